using Tessel.Engine;

namespace Tessel.Effects;

/// <summary>
/// Fades a sliding element in as it leaves its closed place and out as it returns, so nothing of
/// it shows at the screen's edge while it is closed, whatever the screen's width.
/// </summary>
public sealed class SlideFade : Component
{
    public CanvasGroup group = null!;

    /// <summary>How far the element slides (to the left) when fully open.</summary>
    public float distance = 1f;

    /// <summary>The share of the slide over which it fades in.</summary>
    public float fadeShare = 0.35f;

    protected override void LateUpdate()
    {
        var moved = -RectTransform!.AnchoredPosition.X;
        group.Alpha = Math.Clamp(moved / (distance * fadeShare), 0f, 1f);
        // Half-shown controls take no clicks: nothing invisible can be pressed.
        group.BlocksRaycasts = group.Alpha >= 1f;
    }
}
