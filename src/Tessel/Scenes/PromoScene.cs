using System.Numerics;
using Tessel.Art;
using Tessel.Engine;
using Tessel.Platform;
using Tessel.Promo;

namespace Tessel.Scenes;

/// <summary>
/// Builds the promotion on the main canvas: the <see cref="NotifiCrt"/> over the whole screen, and
/// the pop-up template it copies at each showing, a card that rises from below the screen with the
/// promoted game's icon and name, a play button and a close button.
/// </summary>
public static class PromoScene
{
    public static NotifiCrt Build(Transform canvas, GameArt art)
    {
        var root = GameObject.CreateUI("NotifiCrt", canvas).RectTransform!;
        root.Stretch();
        var notifi = root.GameObject.AddComponent<NotifiCrt>();
        notifi.delayShow = 0.3f;
        notifi.durationMove = 0.45f;
        notifi.startPos = new Vector2(0, -2000);
        notifi.targetPos = new Vector2(0, 20);
        // Out fast, a touch past its place, then settling back.
        notifi.ac = new Curve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.75f, 1.03f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        notifi.waitClose = 0.1f;
        notifi.promotedLink = GameLinks.PromotedApp;
        notifi.promoPrefab = new Template("PromoPopup", () => Popup(art));
        return notifi;
    }

    private static GameObject Popup(GameArt art)
    {
        var root = PlayScreens.Backdrop("PromoPopup", null, art, Color.FromHex("#0E1238C0"));
        var script = root.GameObject.AddComponent<PromoScript>();
        var mid = new Vector2(0.5f, 0.5f);

        var card = PlayScreens.Rect("PromoPanel", root, mid, Vector2.Zero, new Vector2(900, 1040));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Sprite = art.Panel;
        cardImage.Color = Color.FromHex("#2B3391");
        script.mainRect = card;

        PlayScreens.Text("Title", card, mid, new Vector2(-20, 425), new Vector2(700, 100), "Try our new game!", 68, PlayScreens.Soft);
        var close = PlayScreens.Picture("Close", card, mid, new Vector2(385, 455), new Vector2(84, 84), art.Close, PlayScreens.Soft);
        Quiet(PlayScreens.Press(close, "promoclose", script.Close));

        var icon = PlayScreens.Picture("Icon", card, mid, new Vector2(0, 155), new Vector2(380, 380), art.PromoIcon);
        Quiet(PlayScreens.Press(icon, "promo1", script.Click1));
        var name = PlayScreens.Text("Name", card, mid, new Vector2(0, -100), new Vector2(820, 120), "Tessel Hex", 96, PlayScreens.Gold);
        name.Bold = true;
        var line = PlayScreens.Text("Line", card, mid, new Vector2(0, -195), new Vector2(820, 70), "Hexagon blocks, the same calm puzzle", 44, PlayScreens.Soft);
        line.Font = GameFonts.Text;

        var play = PlayScreens.Plate("Play", card, new Vector2(0, -365), new Vector2(600, 160), art.Button, Color.FromHex("#4CC45A"));
        PlayScreens.Text("Label", play.RectTransform!, mid, Vector2.Zero, new Vector2(560, 130), "Play free", 68);
        Quiet(PlayScreens.Press(play, "promo2", script.Click2));
        return root.GameObject;
    }

    // The pop-up plays the click itself, and only for a tap it takes.
    private static void Quiet(Effects.OnClickCanvasButton button) => button.playSound = false;
}
