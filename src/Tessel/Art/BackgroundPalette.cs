using Tessel.Engine;

namespace Tessel.Art;

/// <summary>The colours of the play screen: the background gradient (top, middle band, bottom) and the board's own.</summary>
public sealed record BackgroundPalette(Color Top, Color Middle, Color Bottom, Color Board, Color Cell)
{
    /// <summary>Deep blue to violet, the board a darker glass over it.</summary>
    public static readonly BackgroundPalette Default = new(
        Color.FromHex("#4A63D8"),
        Color.FromHex("#3A45B0"),
        Color.FromHex("#2A237A"),
        Color.FromHex("#161A4ACC"),
        Color.FromHex("#FFFFFF14"));
}
