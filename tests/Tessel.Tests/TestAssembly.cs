// The engine and the game keep their state in statics (the frame loop, the registries), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
