using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>
/// A full-screen house ad, an interstitial or an app-open card, marked "Ad", with a close control.
/// The game clock stands still while it is shown; the back key closes it as the close control does.
/// </summary>
public sealed class AdCard : Component
{
    public Image skin = null!;
    public Label line = null!;
    public Label kind = null!;
    public string interstitialTitle = "", appOpenTitle = "";

    private HouseAd? _ad;
    private float _timeScale = 1f;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Show(HouseAd ad, Sprite sprite)
    {
        if (IsOpen) Close();
        _ad = ad;
        skin.Sprite = sprite;
        line.Text = ad.Line;
        kind.Text = ad.Kind == AdKind.AppOpen ? appOpenTitle : interstitialTitle;
        _timeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        GameObject.SetActive(true);
        GameObject.Transform.SetAsLastSibling();
        GameRegistry.Current.Panels.Opened(() => IsOpen, Close, holdsPlay: true);
    }

    /// <summary>The close control: the card goes and the game clock runs on.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        GameObject.SetActive(false);
        Time.TimeScale = _timeScale;
        var ad = _ad;
        _ad = null;
        ad?.RaiseClosed();
    }
}
