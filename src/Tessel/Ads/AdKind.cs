namespace Tessel.Ads;

/// <summary>The three kinds of house ad.</summary>
public enum AdKind
{
    Banner,
    Interstitial,
    AppOpen,
}
