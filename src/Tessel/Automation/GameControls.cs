using Tessel.Engine;

namespace Tessel.Automation;

/// <summary>The interface controls a script can click by name; each screen registers its own.</summary>
public static class GameControls
{
    private static readonly ContextLocal<Dictionary<string, Func<RectTransform?>>> Registered =
        new(() => new Dictionary<string, Func<RectTransform?>>(StringComparer.Ordinal));

    private static readonly ContextLocal<List<string>> Order = new(() => new List<string>());

    private static Dictionary<string, Func<RectTransform?>> Controls => Registered.Value;

    /// <summary>Names a control; the provider gives the control in the current scene.</summary>
    public static void Register(string name, Func<RectTransform?> control)
    {
        if (!Controls.ContainsKey(name)) Order.Value.Add(name);
        Controls[name] = control;
    }

    /// <summary>Every name registered in this engine, in the order it was first named.</summary>
    public static IReadOnlyList<string> Names => Order.Value;

    /// <summary>The control of a name, or null when the name or its control is unknown now.</summary>
    public static RectTransform? Find(string name)
    {
        if (!Controls.TryGetValue(name, out var provider)) return null;
        var rt = provider();
        return rt is null || rt.GameObject.IsDestroyed ? null : rt;
    }

    /// <summary>
    /// The controls on screen now (<see cref="ControlOnScreen"/>), in the order they were named, each
    /// with its rectangle in window pixels from the top-left.
    /// </summary>
    public static List<(string name, int[] rect)> Visible()
    {
        var list = new List<(string, int[])>();
        foreach (var name in Order.Value)
        {
            if (Find(name) is { } rt && ControlOnScreen.Rect(rt) is { } rect) list.Add((name, rect));
        }

        return list;
    }

    public static void Reset()
    {
        Controls.Clear();
        Order.Value.Clear();
    }
}
