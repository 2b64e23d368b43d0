using Tessel.Engine;

namespace Tessel.Automation;

/// <summary>The interface controls a script can click by name; each screen registers its own.</summary>
public static class GameControls
{
    private static readonly ContextLocal<Dictionary<string, Func<RectTransform?>>> Registered =
        new(() => new Dictionary<string, Func<RectTransform?>>(StringComparer.Ordinal));

    private static Dictionary<string, Func<RectTransform?>> Controls => Registered.Value;

    /// <summary>Names a control; the provider gives the control in the current scene.</summary>
    public static void Register(string name, Func<RectTransform?> control) => Controls[name] = control;

    /// <summary>The control of a name, or null when the name or its control is unknown now.</summary>
    public static RectTransform? Find(string name)
    {
        if (!Controls.TryGetValue(name, out var provider)) return null;
        var rt = provider();
        return rt is null || rt.GameObject.IsDestroyed ? null : rt;
    }

    public static void Reset() => Controls.Clear();
}
