using System.Collections.Concurrent;
using System.Reflection;

namespace Tessel.Engine;

/// <summary>
/// Keeps every component's lifecycle: which are awake, live, started, and which take part in the
/// per-frame update. Creation inside a scene build or a template is batched so that a whole tree
/// exists before any of it wakes.
/// </summary>
internal sealed class Runtime
{
    // Which types override the per-frame calls never changes: one table serves every engine.
    private static readonly ConcurrentDictionary<Type, (bool update, bool late)> Overrides = new();
    private readonly Routines _routines;
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _all = new();
    private int _deferDepth;
    private long _creationIndex;
    private bool _listsDirty;

    // The copies a walk over an object tree reads (see PropagateActive), kept between walks.
    private Component[] _walkComponents = new Component[64];
    private int _walkComponentsTop;
    private Transform[] _walkKids = new Transform[64];
    private int _walkKidsTop;

    internal Runtime(Routines routines) => _routines = routines;

    /// <summary>Every component that exists, in creation order.</summary>
    internal IReadOnlyList<Component> AllComponents => _all;

    internal long NextCreationIndex() => ++_creationIndex;

    /// <summary>Delays waking new components until the matching <see cref="EndDefer"/>.</summary>
    internal void BeginDefer() => _deferDepth++;

    /// <summary>Ends a batch; when the outermost batch ends every queued component wakes in creation order.</summary>
    internal void EndDefer()
    {
        if (--_deferDepth > 0) return;
        _deferDepth = 0;
        while (_pendingAwake.Count > 0)
        {
            var batch = _pendingAwake.ToArray();
            _pendingAwake.Clear();
            foreach (var c in batch) Wake(c);
        }
    }

    internal void Register(Component c)
    {
        _all.Add(c);
        var type = c.GetType();
        if (!Overrides.TryGetValue(type, out var overrides)) Overrides[type] = overrides = ScanOverrides(c);
        var (update, late) = overrides;
        if (update) _updateList.Add(c);
        if (late) _lateList.Add(c);
        if (_deferDepth > 0) _pendingAwake.Add(c);
        else Wake(c);
    }

    private void Wake(Component c)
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
    internal void RefreshLive(Component c)
    {
        if (c.IsDestroyed) return;
        var shouldBeLive = c.Enabled && c.GameObject.ActiveInHierarchy;
        if (shouldBeLive && !c.Awoken) return; // wakes with its batch
        if (shouldBeLive == c.Live) return;
        c.Live = shouldBeLive;
        if (shouldBeLive)
        {
            c.CallOnEnable();
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
        else
        {
            // Hiding the object stops its routines; switching the component off does not.
            if (!c.GameObject.ActiveInHierarchy) _routines.StopAll(c);
            c.CallOnDisable();
        }
    }

    internal void PropagateActive(GameObject go, bool active)
    {
        // The calls below may add or remove components and children, so each level walks a copy.
        // Pools show and hide objects all through play, so the copies are kept: each level takes
        // the next stretch of one array and gives it back on its way out. A deeper level may grow
        // the array, so every read goes through the field.
        var components = go.Components;
        var count = components.Count;
        var start = Reserve(ref _walkComponents, ref _walkComponentsTop, count);
        for (var i = 0; i < count; i++) _walkComponents[start + i] = components[i];
        try
        {
            for (var i = 0; i < count; i++) PropagateActiveTo(_walkComponents[start + i], active);
        }
        finally
        {
            Array.Clear(_walkComponents, start, count);
            _walkComponentsTop = start;
        }

        var children = go.Transform.Children;
        var childCount = children.Count;
        var first = Reserve(ref _walkKids, ref _walkKidsTop, childCount);
        for (var i = 0; i < childCount; i++) _walkKids[first + i] = children[i];
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                var kid = _walkKids[first + i].GameObject;
                if (kid.ActiveSelf) PropagateActive(kid, active);
            }
        }
        finally
        {
            Array.Clear(_walkKids, first, childCount);
            _walkKidsTop = first;
        }
    }

    /// <summary>Takes the next <paramref name="count"/> places of a walk's array; where they start.</summary>
    private static int Reserve<T>(ref T[] walk, ref int top, int count)
    {
        var start = top;
        if (start + count > walk.Length) Array.Resize(ref walk, Math.Max(walk.Length * 2, start + count));
        top = start + count;
        return start;
    }

    private void PropagateActiveTo(Component c, bool active)
    {
        if (active && !c.Awoken)
        {
            if (_deferDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); }
            else Wake(c);
        }
        else RefreshLive(c);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live)
        {
            c.Live = false;
            _routines.StopAll(c);
            c.CallOnDisable();
        }

        c.IsDestroyed = true;
        if (c.Awoken) c.CallOnDestroy();
        _listsDirty = true;
    }

    /// <summary>Runs <see cref="Component.Start"/> for every live component that has not started.</summary>
    internal void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.Live) continue;
                c.Started = true;
                c.CallStart();
            }
        }
    }

    internal void RunUpdates()
    {
        // Called directly, not through a delegate: these two loops run every component every frame.
        var list = _updateList;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Live && c.Started && !c.Idle) c.CallUpdate();
        }
    }

    internal void RunLateUpdates()
    {
        var list = _lateList;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.Live && c.Started && !c.Idle) c.CallLateUpdate();
        }
    }

    /// <summary>Sends the background (true) or foreground (false) notification to every component.</summary>
    internal void SendApplicationPause(bool paused)
    {
        foreach (var c in _all.ToArray())
        {
            if (!c.IsDestroyed && c.Awoken) c.CallOnApplicationPause(paused);
        }
    }

    /// <summary>Drops destroyed components from the lists; run between frames.</summary>
    internal void Compact()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _updateList.RemoveAll(static c => c.IsDestroyed);
        _lateList.RemoveAll(static c => c.IsDestroyed);
        _all.RemoveAll(static c => c.IsDestroyed);
    }

    // Component keeps the methods of every component type (its annotation), so the scan finds them in a trimmed build too.
    private static (bool, bool) ScanOverrides(Component c)
    {
        var t = c.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var update = t.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        var late = t.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (update, late);
    }
}
