using Tessel.Engine;

namespace Tessel.Promo;

/// <summary>Sits on each copy of the pop-up and hands its buttons to the <see cref="NotifiCrt"/> that made it.</summary>
public sealed class PromoScript : Component
{
    /// <summary>The pop-up's main panel, the part that slides in.</summary>
    public RectTransform mainRect = null!;

    public NotifiCrt notifiCrt = null!;

    public void Click1() => notifiCrt.Click1();

    public void Click2() => notifiCrt.Click2();

    public void Close() => notifiCrt.Close();
}
