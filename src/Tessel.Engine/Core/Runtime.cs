using System.Collections.Concurrent;
using System.Reflection;

namespace Tessel.Engine;

/// <summary>
/// Keeps every component's lifecycle: which are awake, live, started, and which take part in the
/// per-frame update. Creation inside a scene build or a template is batched so that a whole tree
/// exists before any of it wakes.
/// </summary>
internal static class Runtime
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> Overrides = new();
    private static readonly List<Component> UpdateList = new();
    private static readonly List<Component> LateList = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Component> PendingAwake = new();
    private static readonly List<Component> All = new();
    private static int _deferDepth;
    private static long _creationIndex;
    private static bool _listsDirty;

    /// <summary>Every component that exists, in creation order.</summary>
    internal static IReadOnlyList<Component> AllComponents => All;

    internal static long NextCreationIndex() => ++_creationIndex;

    internal static void Reset()
    {
        UpdateList.Clear();
        LateList.Clear();
        PendingStart.Clear();
        PendingAwake.Clear();
        All.Clear();
        _deferDepth = 0;
        _creationIndex = 0;
    }

    /// <summary>Delays waking new components until the matching <see cref="EndDefer"/>.</summary>
    internal static void BeginDefer() => _deferDepth++;

    /// <summary>Ends a batch; when the outermost batch ends every queued component wakes in creation order.</summary>
    internal static void EndDefer()
    {
        if (--_deferDepth > 0) return;
        _deferDepth = 0;
        while (PendingAwake.Count > 0)
        {
            var batch = PendingAwake.ToArray();
            PendingAwake.Clear();
            foreach (var c in batch) Wake(c);
        }
    }

    internal static void Register(Component c)
    {
        All.Add(c);
        var (update, late) = Overrides.GetOrAdd(c.GetType(), ScanOverrides);
        if (update) UpdateList.Add(c);
        if (late) LateList.Add(c);
        if (_deferDepth > 0) PendingAwake.Add(c);
        else Wake(c);
    }

    private static void Wake(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.CallAwake();
        }

        RefreshLive(c);
    }

    /// <summary>Brings the component's live state in line with its enabled flag and its object.</summary>
    internal static void RefreshLive(Component c)
    {
        if (c.IsDestroyed) return;
        var shouldBeLive = c.Enabled && c.GameObject.ActiveInHierarchy;
        if (shouldBeLive && !c.Awoken) return; // wakes with its batch
        if (shouldBeLive == c.Live) return;
        c.Live = shouldBeLive;
        if (shouldBeLive)
        {
            c.CallOnEnable();
            if (!c.Started && !PendingStart.Contains(c)) PendingStart.Add(c);
        }
        else
        {
            // Hiding the object stops its routines; switching the component off does not.
            if (!c.GameObject.ActiveInHierarchy) Routines.StopAll(c);
            c.CallOnDisable();
        }
    }

    internal static void PropagateActive(GameObject go, bool active)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (active)
            {
                if (!c.Awoken)
                {
                    if (_deferDepth > 0) { if (!PendingAwake.Contains(c)) PendingAwake.Add(c); }
                    else Wake(c);
                }
                else RefreshLive(c);
            }
            else RefreshLive(c);
        }

        foreach (var child in go.Transform.Children.ToArray())
        {
            if (child.GameObject.ActiveSelf) PropagateActive(child.GameObject, active);
        }
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live)
        {
            c.Live = false;
            Routines.StopAll(c);
            c.CallOnDisable();
        }

        c.IsDestroyed = true;
        if (c.Awoken) c.CallOnDestroy();
        _listsDirty = true;
    }

    /// <summary>Runs <see cref="Component.Start"/> for every live component that has not started.</summary>
    internal static void RunStarts()
    {
        while (PendingStart.Count > 0)
        {
            var batch = PendingStart.ToArray();
            PendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.Live) continue;
                c.Started = true;
                c.CallStart();
            }
        }
    }

    internal static void RunUpdates() => RunList(UpdateList, static c => c.CallUpdate());

    internal static void RunLateUpdates() => RunList(LateList, static c => c.CallLateUpdate());

    private static void RunList(List<Component> list, Action<Component> call)
    {
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Live && c.Started) call(c);
        }
    }

    /// <summary>Sends the background (true) or foreground (false) notification to every component.</summary>
    internal static void SendApplicationPause(bool paused)
    {
        foreach (var c in All.ToArray())
        {
            if (!c.IsDestroyed && c.Awoken) c.CallOnApplicationPause(paused);
        }
    }

    /// <summary>Drops destroyed components from the lists; run between frames.</summary>
    internal static void Compact()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        UpdateList.RemoveAll(static c => c.IsDestroyed);
        LateList.RemoveAll(static c => c.IsDestroyed);
        All.RemoveAll(static c => c.IsDestroyed);
    }

    private static (bool, bool) ScanOverrides(Type t)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var update = t.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        var late = t.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (update, late);
    }
}
