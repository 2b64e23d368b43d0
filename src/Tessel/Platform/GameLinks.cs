namespace Tessel.Platform;

/// <summary>
/// The addresses the game opens or shares: its store page, the privacy policy and the promoted
/// app. Each can be changed without a rebuild through an environment variable of the same name.
/// </summary>
public static class GameLinks
{
    /// <summary>The app store's web address.</summary>
    public static string StoreAddress => Read("TESSEL_STORE_ADDRESS", "https://play.google.com").TrimEnd('/');

    /// <summary>This app's page in the store (shared at game over, opened by the rate button).</summary>
    public static string StoreLink => $"{StoreAddress}/store/apps/details?id={Uri.EscapeDataString(Engine.App.Identifier)}";

    /// <summary>The promoted game's page in the store, opened from the promotion pop-up.</summary>
    public static string PromotedApp => Read("TESSEL_PROMOTED_APP", $"{StoreAddress}/store/apps/details?id=com.tessel.hex");

    /// <summary>The privacy-policy page.</summary>
    public static string PrivacyPolicy => Read("TESSEL_PRIVACY_POLICY", "https://tessel.example/privacy");

    private static string Read(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return Uri.TryCreate(v, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri.AbsoluteUri
            : fallback;
    }
}
