using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>Asks for the player's ad consent through the house consent module and opens the privacy options.</summary>
public sealed class ConsentController : Component
{
    /// <summary>Hashed identifiers of the devices the consent module treats as test devices.</summary>
    public List<string> listTestDevice = new();

    public HouseConsent consent = null!;

    public ConsentStatus Status => consent.Status;

    /// <summary>Updates the consent information and shows the consent form if it is required; <paramref name="done"/> gets an error's text or null.</summary>
    public void GatherConsent(Action<string?> done)
    {
        Log.Info("Gathering consent.");
        var request = new ConsentRequest(false, DebugGeography.Eea, listTestDevice);
        consent.Update(request, error =>
        {
            if (error is not null)
            {
                done(error);
                return;
            }

            if (CanRequestAds())
            {
                done(null);
                return;
            }

            consent.LoadAndShowConsentFormIfRequired(done);
        });
    }

    public bool CanRequestAds() => consent.CanRequestAds;

    /// <summary>The privacy button: opens the privacy options form.</summary>
    public void ShowPrivacyButton() => ShowPrivacyOptionsForm(error =>
    {
        if (error is not null) Log.Error("Failed to show consent privacy form with error: " + error);
        else Log.Info("Privacy form opened successfully.");
    });

    public void ShowPrivacyOptionsForm(Action<string?> done)
    {
        Log.Info("Showing privacy options form.");
        consent.ShowPrivacyOptionsForm(done);
    }

    /// <summary>Makes the consent module forget the stored consent.</summary>
    public void ResetConsentInformation() => consent.Reset();
}
