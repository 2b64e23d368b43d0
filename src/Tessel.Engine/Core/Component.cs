using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tessel.Engine;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>. The engine calls, in this order:
/// <see cref="Awake"/> when the object first becomes active, <see cref="OnEnable"/> every time it
/// becomes active and enabled, <see cref="Start"/> once before its first update (after every
/// object of the scene exists), <see cref="Update"/> and <see cref="LateUpdate"/> every frame,
/// <see cref="OnApplicationPause"/> when the app goes to or comes back from the background,
/// <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// </summary>
// The engine looks up which per-frame calls a component type overrides, so a trimmed build keeps their methods.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The object's transform as an interface rectangle (null for world objects).</summary>
    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>Whether the component itself is switched on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Before it is attached there is nothing to refresh: attaching brings it in line.
            if (GameObject is not null) GameObject.Context.Runtime.RefreshLive(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>True while the engine considers the component on (between OnEnable and OnDisable).</summary>
    internal bool Live { get; set; }

    /// <summary>
    /// Set by a component while its <see cref="Update"/> and <see cref="LateUpdate"/> would do
    /// nothing at all (a particle system with no particle and nothing to emit): the engine then
    /// skips the calls.
    /// </summary>
    internal bool Idle { get; set; }

    /// <summary>Called once, when the object is first active.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called when the component becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called once before the first update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while active and enabled.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called every frame after every update and routine step.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Called when the component stops being active and enabled.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called when the component is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called with true when the app goes to the background and false when it returns.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>
    /// Starts a routine on this component; its first step runs at once. The routine stops when
    /// the object is hidden or destroyed, or through the returned handle.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Context.Routines.Start(this, routine);

    /// <summary>
    /// Starts a routine on this component that nothing stops or waits for by its handle (it still
    /// stops with its object): the engine keeps its bookkeeping in a pool, so starting it allocates
    /// nothing once the pool has grown to the routines running at once. Its first step runs at once.
    /// </summary>
    public void LaunchRoutine(IEnumerator routine) => GameObject.Context.Routines.Launch(this, routine);

    /// <summary>Stops one routine of this component; null and finished routines are ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines() => GameObject.Context.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>() where T : class => GameObject.GetComponentInChildren<T>();

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}
