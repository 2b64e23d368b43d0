namespace Tessel.Engine;

/// <summary>
/// A value kept once per running engine, the way a thread-local value is kept once per thread:
/// the game's registries (the board-side components, the play events, the score) live in one of
/// these so that two engines in one process never see each other's game.
/// </summary>
/// <typeparam name="T">What is kept.</typeparam>
public sealed class ContextLocal<T>
{
    private readonly Func<T>? _create;
    private T? _value;
    private bool _hasValue;

    /// <summary>A value that reads as <c>default</c> until it is set.</summary>
    public ContextLocal()
    {
    }

    /// <summary>A value made by <paramref name="create"/> the first time it is read.</summary>
    public ContextLocal(Func<T> create) => _create = create;

    /// <summary>The value of the engine running now.</summary>
    public T Value
    {
        get
        {
            if (!_hasValue && _create is not null)
            {
                _value = _create();
                _hasValue = true;
            }
            return _value!;
        }
        set
        {
            _value = value;
            _hasValue = true;
        }
    }
}
