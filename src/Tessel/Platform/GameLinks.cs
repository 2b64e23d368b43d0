namespace Tessel.Platform;

/// <summary>
/// The addresses the game opens or shares: its store page, the privacy policy and the promoted
/// app. Each can be changed without a rebuild through an environment variable of the same name.
/// </summary>
public static class GameLinks
{
    /// <summary>This app's store page (shared at game over, opened by the rate button).</summary>
    public static string StorePage => Read("TESSEL_STORE_PAGE", "https://tessel.example/app");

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
