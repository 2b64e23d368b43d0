/*
 * Swaps scenes by destroying the active scene's root objects and building the next from its
 * definition; the persistent scene is left alone. Load and LoadAsync only record a request, which
 * ProcessPending later carries out through Activate, the plain load first. Even an asynchronous
 * load builds nothing until it is activated.
 */
namespace Tessel.Engine;

/// <summary>The scenes of one engine: the active one, the persistent one and the loads asked for; <see cref="SceneManager"/> is its door.</summary>
internal sealed class SceneLoader
{
    private readonly EngineContext _context;
    private Scene? _building;
    private SceneDefinition? _pendingLoad;
    private SceneLoadOperation? _pendingAsync;

    internal SceneLoader(EngineContext context) => _context = context;

    public Scene Active { get; private set; } = new("Empty");

    public Scene Persistent { get; } = new("Persistent");

    public Scene SceneForNewObjects => _building ?? Active;

    public void Load(SceneDefinition definition) => _pendingLoad = definition;

    public SceneLoadOperation LoadAsync(SceneDefinition definition)
    {
        var op = new SceneLoadOperation(definition, _context.Clock.FrameCount);
        _pendingAsync = op;
        return op;
    }

    public void MoveToPersistent(GameObject go)
    {
        // Detached first, so that no tree spans two scenes; Move then takes the whole subtree
        // along.
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        Move(go, Persistent);

        static void Move(GameObject o, Scene persistent)
        {
            o.Scene.Remove(o);
            o.Scene = persistent;
            persistent.Add(o);
            foreach (var child in o.Transform.Children) Move(child.GameObject, persistent);
        }
    }

    /// <summary>Runs pending loads; called by the frame loop before any update.</summary>
    public void ProcessPending()
    {
        if (_pendingLoad is { } def)
        {
            // Cleared before activating, so a load requested while the scene builds or wakes is
            // kept for the next call.
            _pendingLoad = null;
            Activate(def);
        }

        if (_pendingAsync is { } op)
        {
            // Requested on frame 10, it is ready from frame 11.
            if (_context.Clock.FrameCount > op.StartFrame && op.Progress < 0.9f) op.Progress = 0.9f;
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _pendingAsync = null;
                Activate(op.Definition);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
    }

    public void Activate(SceneDefinition definition)
    {
        // Walks a copy, since RootObjects reads the live list lazily and objects may leave it
        // during the loop.
        foreach (var go in Active.RootObjects.ToArray()) GameObject.Destroy(go);
        _context.Runtime.Compact();
        var scene = new Scene(definition.Name);
        _building = scene;
        Active = scene;
        _context.Runtime.BeginDefer();
        try
        {
            definition.Build(scene);
        }
        finally
        {
            _building = null;
            // Wakes the new components even if Build throws; an unmatched BeginDefer would leave
            // later ones queued.
            _context.Runtime.EndDefer();
        }
    }
}
