namespace Tessel.Engine;

/// <summary>Something drawn in the world, ordered by <see cref="SortingOrder"/> and then by creation.</summary>
public abstract class Renderer : Component
{
    private Material? _shared;
    private Material? _own;

    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This renderer's own material: reading it makes a private copy of the shared one.</summary>
    public Material? Material
    {
        get
        {
            if (_own is null && _shared is not null)
            {
                _own = _shared.Clone();
                _shared = _own;
            }

            return _own;
        }
        set
        {
            _shared = value;
            _own = value;
        }
    }
}
