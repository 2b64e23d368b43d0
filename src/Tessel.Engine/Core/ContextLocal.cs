using System.Runtime.CompilerServices;

namespace Tessel.Engine;

/// <summary>
/// A value kept once per running engine, the way a thread-local value is kept once per thread:
/// the game's registries (the board-side components, the play events, the score) live in one of
/// these so that two engines in one process never see each other's game.
/// </summary>
/// <remarks>
/// Each local owns a slot index; every <see cref="EngineContext"/> keeps its own value in that
/// slot, in a box made once per context, so reading and writing allocate nothing.
/// </remarks>
/// <typeparam name="T">What is kept.</typeparam>
public sealed class ContextLocal<T>
{
    private readonly int _slot = EngineContext.NewSlot();
    private readonly Func<T>? _create;

    /// <summary>A value that reads as <c>default</c> until it is set.</summary>
    public ContextLocal()
    {
    }

    /// <summary>A value made by <paramref name="create"/> the first time it is read.</summary>
    public ContextLocal(Func<T> create) => _create = create;

    /// <summary>The value of the engine running now (<see cref="EngineContext.Current"/>).</summary>
    public T Value
    {
        get
        {
            var context = EngineContext.Current;
            var boxed = context.Slot(_slot);
            if (boxed is not null) return Unsafe.As<StrongBox<T>>(boxed).Value!;
            if (_create is null) return default!;
            // Made before the slot is looked up again: making it may add other locals' slots.
            var made = new StrongBox<T>(_create());
            context.Slot(_slot) = made;
            return made.Value!;
        }
        set
        {
            ref var boxed = ref EngineContext.Current.Slot(_slot);
            if (boxed is null) boxed = new StrongBox<T>(value);
            else Unsafe.As<StrongBox<T>>(boxed).Value = value;
        }
    }
}
