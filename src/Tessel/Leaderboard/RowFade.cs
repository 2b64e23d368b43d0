using Tessel.Engine;

namespace Tessel.Leaderboard;

/// <summary>
/// Keeps the scrolled rows inside the list's window: the interface draws no clip, so a row fades
/// out over one row's height as it leaves the window at the top or the bottom.
/// </summary>
public sealed class RowFade : Component
{
    public RectTransform window = null!;
    public RectTransform content = null!;

    protected override void LateUpdate()
    {
        var frame = window.GetWorldCorners();
        float top = frame[1].Y, bottom = frame[0].Y;
        foreach (var child in content.Children)
        {
            if (child is not RectTransform rt || rt.GameObject.GetComponent<CanvasGroup>() is not { } row) continue;
            var corners = rt.GetWorldCorners();
            float rowTop = corners[1].Y, rowBottom = corners[0].Y;
            var height = Math.Max(1e-3f, rowTop - rowBottom);
            var outside = Math.Max(rowTop - top, 0) + Math.Max(bottom - rowBottom, 0);
            row.Alpha = Math.Clamp(1 - outside / height, 0, 1);
        }
    }
}
