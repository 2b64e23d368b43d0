namespace Tessel.Engine;

/// <summary>
/// A scene object: a transform, an active flag, a layer and a set of components found by type.
/// Objects are created in the current engine, in the scene that is being built or else in the
/// active scene, and belong to that engine for good.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object with a plain transform.</summary>
    public GameObject(string name = "GameObject") : this(name, false)
    {
    }

    private GameObject(string name, bool ui)
    {
        Name = name;
        Context = EngineContext.Current;
        Transform = ui ? new RectTransform(this) : new Transform(this);
        Scene = Context.Scenes.SceneForNewObjects;
        Scene.Add(this);
        CreationIndex = Context.Runtime.NextCreationIndex();
    }

    /// <summary>Creates an interface object, whose transform is a <see cref="RectTransform"/>.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, true);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Creates an object as a child of <paramref name="parent"/>.</summary>
    public static GameObject Create(string name, Transform? parent)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go;
    }

    public string Name { get; set; }

    /// <summary>The layer, 0..31, which collision masks select.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            _layer = value;
            // A collider's layer decides which particles bounce on it.
            if (Transform.ColliderWatch is { } engine) engine.ColliderChanges++;
        }
    }

    public Transform Transform { get; }

    /// <summary>The transform as an interface rectangle, or null for a world object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The engine the object was made in.</summary>
    internal EngineContext Context { get; }

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Order of creation, which breaks drawing ties.</summary>
    public long CreationIndex { get; }

    /// <summary>Whether the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf) return false;
            }

            return true;
        }
    }

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        c.GameObject = this;
        _components.Add(c);
        Context.Runtime.Register(c);
    }

    /// <summary>Removes one component: it is disabled, destroyed and dropped from the object.</summary>
    public void RemoveComponent(Component component)
    {
        if (!_components.Remove(component)) return;
        Context.Runtime.DestroyComponent(component);
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object.</summary>
    public IEnumerable<T> GetComponents<T>() where T : class => _components.OfType<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and below, depth first.</summary>
    public List<T> GetComponentsInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;

        static void Collect(GameObject go, List<T> into)
        {
            into.AddRange(go.GetComponents<T>());
            foreach (var child in go.Transform.Children) Collect(child.GameObject, into);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }

        return null;
    }

    /// <summary>Shows or hides the object; hiding stops the routines of its components.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActiveInHierarchy)
    {
        var now = ActiveInHierarchy;
        if (now == wasActiveInHierarchy) return;
        Context.Runtime.PropagateActive(this, now);
    }

    /// <summary>Destroys the object and everything below it: components are disabled, then destroyed.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        foreach (var child in go.Transform.Children.ToArray()) Destroy(child.GameObject);
        foreach (var c in go._components) go.Context.Runtime.DestroyComponent(c);
        go.IsDestroyed = true;
        go.Transform.DetachForDestroy();
        go.Scene.Remove(go);
    }

    /// <summary>Keeps the object (a root) alive across scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.Context.Scenes.MoveToPersistent(go);

    public override string ToString() => Name;
}
