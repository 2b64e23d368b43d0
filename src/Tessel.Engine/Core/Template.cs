namespace Tessel.Engine;

/// <summary>
/// Builds fresh copies of an object tree with its components and values. The copy's components
/// wake only once the whole tree exists, as a loaded scene's do.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Makes a new copy in the current engine, optionally under <paramref name="parent"/> (local values kept).</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var runtime = EngineContext.Current.Runtime;
        runtime.BeginDefer();
        try
        {
            var go = _build();
            if (parent is not null) go.Transform.SetParent(parent, false);
            return go;
        }
        finally
        {
            runtime.EndDefer();
        }
    }
}
