using Tessel.Engine;

namespace Tessel.Ads;

/// <summary>The banner: a strip along the bottom of the window with a skin, a line and the "Ad" mark.</summary>
public sealed class BannerStrip : Component
{
    public Image skin = null!;
    public Label line = null!;

    /// <summary>Counts every change of showing, so the screen fitting knows when to make room again.</summary>
    public int Version { get; private set; }

    public bool Shown => GameObject.ActiveSelf;

    /// <summary>The strip's height in window pixels while it is shown, else 0.</summary>
    public float PixelHeight
    {
        get
        {
            if (!Shown) return 0f;
            var corners = GameObject.RectTransform!.GetWorldCorners();
            return corners.Max(c => c.Y) - corners.Min(c => c.Y);
        }
    }

    public void Show(HouseAd ad, Sprite sprite)
    {
        skin.Sprite = sprite;
        line.Text = ad.Line;
        if (Shown) return;
        GameObject.SetActive(true);
        Version++;
    }

    public void Hide()
    {
        if (!Shown) return;
        GameObject.SetActive(false);
        Version++;
    }
}
