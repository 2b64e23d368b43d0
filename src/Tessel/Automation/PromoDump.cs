using Tessel.Engine;
using Tessel.Flow;
using Tessel.Persistence;

namespace Tessel.Automation;

/// <summary>
/// The dump's "promo" field: whether the pop-up is on screen and sliding in, and the stored
/// showings and clicks. It is there once a start has weighed the promotion (enough starts played).
/// </summary>
public static class PromoDump
{
    public static void Register() => StateDump.Register("promo", Build);

    private static object? Build()
    {
        var notifi = MainCanvas.mainCanvas?.notifiCrt;
        if (notifi is null || notifi.IsDestroyed) return null;
        // Read without creating the keys: a dump changes nothing it reports.
        return new Dictionary<string, object?>
        {
            ["visible"] = notifi.IsShown,
            ["moving"] = notifi.isMovingPromo,
            ["shows"] = Settings.HasKey("show") ? Settings.GetShow : 0,
            ["clicks"] = Settings.HasKey("click") ? Settings.GetClick : 0,
        };
    }
}
