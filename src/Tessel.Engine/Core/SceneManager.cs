namespace Tessel.Engine;

/// <summary>
/// Loads and replaces scenes. Objects marked to survive live in a scene of their own that is
/// never unloaded. A load asked for during a frame happens at the start of the next one.
/// </summary>
public static class SceneManager
{
    private static Scene _active = new("Empty");
    private static Scene _persistent = new("Persistent");
    private static Scene? _building;
    private static SceneDefinition? _pendingLoad;
    private static SceneLoadOperation? _pendingAsync;

    /// <summary>The scene being played.</summary>
    public static Scene ActiveScene => _active;

    /// <summary>The scene that keeps objects across scene changes.</summary>
    public static Scene PersistentScene => _persistent;

    internal static Scene SceneForNewObjects => _building ?? _active;

    internal static void Reset()
    {
        _active = new Scene("Empty");
        _persistent = new Scene("Persistent");
        _building = null;
        _pendingLoad = null;
        _pendingAsync = null;
    }

    /// <summary>Replaces the active scene at the start of the next frame.</summary>
    public static void LoadScene(SceneDefinition definition) => _pendingLoad = definition;

    /// <summary>Replaces the active scene at once (used by hosts to open the first scene).</summary>
    public static void LoadSceneNow(SceneDefinition definition) => Activate(definition);

    /// <summary>Starts loading a scene in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(SceneDefinition definition)
    {
        var op = new SceneLoadOperation(definition, Time.FrameCount);
        _pendingAsync = op;
        return op;
    }

    /// <summary>Every object of the active and persistent scenes, persistent ones first.</summary>
    public static IEnumerable<GameObject> AllObjects => _persistent.Objects.Concat(_active.Objects);

    internal static void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        Move(go);

        static void Move(GameObject o)
        {
            o.Scene.Remove(o);
            o.Scene = _persistent;
            _persistent.Add(o);
            foreach (var child in o.Transform.Children) Move(child.GameObject);
        }
    }

    /// <summary>Runs pending loads; called by the frame loop before any update.</summary>
    internal static void ProcessPending()
    {
        if (_pendingLoad is { } def)
        {
            _pendingLoad = null;
            Activate(def);
        }

        if (_pendingAsync is { } op)
        {
            if (Time.FrameCount > op.StartFrame && op.Progress < 0.9f) op.Progress = 0.9f;
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _pendingAsync = null;
                Activate(op.Definition);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
    }

    private static void Activate(SceneDefinition definition)
    {
        foreach (var go in _active.RootObjects.ToArray()) GameObject.Destroy(go);
        Runtime.Compact();
        var scene = new Scene(definition.Name);
        _building = scene;
        _active = scene;
        Runtime.BeginDefer();
        try
        {
            definition.Build(scene);
        }
        finally
        {
            _building = null;
            Runtime.EndDefer();
        }
    }
}
