/*
 * Registers a callback that reads the current ad layer each time it is called, so values are never
 * cached here.
 */
using Tessel.Ads;
using Tessel.Engine;

namespace Tessel.Automation;

/// <summary>The dump's "ads" field, while the house ads run (not with them off).</summary>
public static class AdsDump
{
    public static void Register()
    {
        // Tested only at registration, not inside the callback.
        if (!AdsSettings.Run.Enabled) return;
        // Null without a current layer; one form serves both purposes, so consentForm and
        // privacyForm are never both true.
        StateDump.Register("ads", () => HouseAds.Current is not { } layer ? null : new Dictionary<string, object?>
        {
            ["banner"] = layer.banner.Shown,
            ["interstitials"] = layer.InterstitialsShown,
            ["appOpens"] = layer.AppOpensShown,
            ["consentForm"] = layer.form.IsOpen && !layer.form.IsPrivacyForm,
            ["privacyForm"] = layer.form.IsOpen && layer.form.IsPrivacyForm,
            ["card"] = layer.card.IsOpen,
            ["consent"] = layer.consent.Status.ToString(),
        });
    }
}
