namespace Tessel.Engine;

/// <summary>
/// Whether an interface control is on screen for a script: shown, not faded out, not shrunk to
/// nothing, not off the screen, and able to react. The dump's <c>controls</c> list and the script's <c>click</c>
/// use this one rule, so a control a click is refused on is never in the list, and the other way round.
/// </summary>
public static class ControlOnScreen
{
    /// <summary>The control's rectangle in window pixels from the top-left (x, y, width, height), or null when it is not on screen.</summary>
    public static int[]? Rect(RectTransform rt)
    {
        var go = rt.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy || CanvasGroup.EffectiveAlpha(go) <= 0f) return null;
        // A control that would not react to a click now (its group switched off while it moves in) is not there for a script either.
        if (!EventSystem.IsInteractable(go) || go.GetComponent<Button>() is { Interactable: false }) return null;
        var corners = rt.GetWorldCorners();
        var left = corners.Min(c => c.X);
        var right = corners.Max(c => c.X);
        var bottom = corners.Min(c => c.Y);
        var top = corners.Max(c => c.Y);
        if (right - left < 1f || top - bottom < 1f) return null;
        if (right <= 0 || left >= Screen.Width || top <= 0 || bottom >= Screen.Height) return null;
        var x = (int)MathF.Round(left);
        var y = (int)MathF.Round(Screen.Height - top);
        return [x, y, (int)MathF.Round(right) - x, (int)MathF.Round(Screen.Height - bottom) - y];
    }
}
