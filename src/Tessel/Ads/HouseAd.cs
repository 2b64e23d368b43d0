namespace Tessel.Ads;

/// <summary>One house ad: a card of one of the game's skins with a line of text.</summary>
public sealed class HouseAd
{
    public HouseAd(AdKind kind, string unit, int number, int skin, string line)
    {
        Kind = kind;
        Unit = unit;
        Number = number;
        Skin = skin;
        Line = line;
    }

    public AdKind Kind { get; }

    /// <summary>The ad unit it was loaded for.</summary>
    public string Unit { get; }

    public int Number { get; }

    public int Skin { get; }

    public string Line { get; }

    public bool IsLoaded { get; internal set; }

    public bool IsDestroyed { get; private set; }

    public bool WasShown { get; internal set; }

    /// <summary>A full-screen ad shows once, while it is not destroyed.</summary>
    public bool CanShow => IsLoaded && !IsDestroyed && !WasShown;

    /// <summary>How the house layer describes the ad in the log.</summary>
    public string Response => $"house {Kind} #{Number} for {Unit}";

    /// <summary>A banner loaded / failed to load (with the error's text).</summary>
    public event Action? Loaded;
    public event Action<string>? LoadFailed;

    /// <summary>A full-screen ad was closed / could not be shown (with the error's text).</summary>
    public event Action? Closed;
    public event Action<string>? FailedToShow;

    public void Destroy() => IsDestroyed = true;

    internal void RaiseLoaded() => Loaded?.Invoke();

    internal void RaiseLoadFailed(string error) => LoadFailed?.Invoke(error);

    internal void RaiseClosed() => Closed?.Invoke();

    internal void RaiseFailedToShow(string error) => FailedToShow?.Invoke(error);
}
