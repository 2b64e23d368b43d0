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

    /// <summary>The control of a name, or null when the name or its control is unknown now.</summary>
    public static RectTransform? Find(string name)
    {
        if (!Controls.TryGetValue(name, out var provider)) return null;
        var rt = provider();
        return rt is null || rt.GameObject.IsDestroyed ? null : rt;
    }

    /// <summary>
    /// The controls on screen now, in the order they were named, each with its rectangle in window
    /// pixels from the top-left: shown, not faded out, not shrunk to nothing and not off the screen.
    /// </summary>
    public static List<(string name, int[] rect)> Visible()
    {
        var list = new List<(string, int[])>();
        foreach (var name in Order.Value)
        {
            var rt = Find(name);
            if (rt is null || !rt.GameObject.ActiveInHierarchy || CanvasGroup.EffectiveAlpha(rt.GameObject) <= 0f) continue;
            var corners = rt.GetWorldCorners();
            var left = corners.Min(c => c.X);
            var right = corners.Max(c => c.X);
            var bottom = corners.Min(c => c.Y);
            var top = corners.Max(c => c.Y);
            if (right - left < 1f || top - bottom < 1f) continue;
            if (right <= 0 || left >= Screen.Width || top <= 0 || bottom >= Screen.Height) continue;
            var x = (int)MathF.Round(left);
            var y = (int)MathF.Round(Screen.Height - top);
            list.Add((name, [x, y, (int)MathF.Round(right) - x, (int)MathF.Round(Screen.Height - bottom) - y]));
        }

        return list;
    }

    public static void Reset()
    {
        Controls.Clear();
        Order.Value.Clear();
    }
}
