// The engine keeps its clock, scenes and input in statics, as a game engine does: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
