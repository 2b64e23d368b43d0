using System.Numerics;
using Tessel.Art;
using Tessel.Automation;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Persistence;
using static Tessel.Scenes.PlayScreens;

namespace Tessel.Scenes;

/// <summary>
/// Builds the statistics screen and the keeper behind it: a card over a dimmed screen with three
/// big numbers (games, best, mean), three rows (total score, longest combo, time played), a row of
/// six tiles for the lines cleared at once, and the close button.
/// </summary>
public static class StatsScreen
{
    private static readonly Color Gold = Color.FromHex("#FFC94A");
    private static readonly Color Soft = Color.FromHex("#FFFFFFB3");
    private static readonly Color Tile = Color.FromHex("#3A43A8");

    public static StatsScript Build(Transform canvas, GameArt art, StatsKeeper keeper)
    {
        var root = Backdrop("StatsPanel", canvas, art, Color.FromHex("#0E1238E6"));
        var script = root.GameObject.AddComponent<StatsScript>();
        script.keeper = keeper;
        script.onOpened = StatsDump.Register;
        var mid = new Vector2(0.5f, 0.5f);

        var card = Plate("Card", root, new Vector2(0, 90), new Vector2(920, 1300), art.Panel, Color.FromHex("#2B3391")).RectTransform!;
        Text("Title", card, mid, new Vector2(0, 555), new Vector2(800, 110), "Statistics", 84);

        var big = new (string caption, float x)[] { ("Games", -285), ("Best", 0), ("Mean", 285) };
        var bigValues = new Label[big.Length];
        for (var i = 0; i < big.Length; i++)
        {
            var tile = Plate(big[i].caption, card, new Vector2(big[i].x, 345), new Vector2(265, 230), art.PanelSmall, Tile).RectTransform!;
            bigValues[i] = Text("Value", tile, mid, new Vector2(0, 25), new Vector2(250, 120), "0", 84, i == 1 ? Gold : Color.White);
            Text("Caption", tile, mid, new Vector2(0, -68), new Vector2(250, 60), big[i].caption, 42, Soft);
        }

        script.gamesText = bigValues[0];
        script.bestText = bigValues[1];
        script.meanText = bigValues[2];

        Label Row(string caption, float y)
        {
            var row = Rect(caption, card, mid, new Vector2(0, y), new Vector2(820, 96));
            Text("Caption", row, mid, new Vector2(-90, 0), new Vector2(640, 90), caption, 52, Soft).Alignment = TextAlignment.Left;
            var value = Text("Value", row, mid, new Vector2(110, 0), new Vector2(600, 90), "0", 58);
            value.Alignment = TextAlignment.Right;
            return value;
        }

        script.totalText = Row("Total score", 150);
        script.comboText = Row("Longest combo", 50);
        script.timeText = Row("Time played", -50);

        Text("LinesCaption", card, mid, new Vector2(0, -175), new Vector2(820, 80), "Lines cleared at once", 50, Soft);
        var lines = new Label[PlayerStats.LineBuckets];
        for (var i = 0; i < lines.Length; i++)
        {
            var tile = Plate($"Lines{i + 1}", card, new Vector2(-335 + 134 * i, -320), new Vector2(120, 170), art.PanelSmall, Tile).RectTransform!;
            var head = i == lines.Length - 1 ? $"{i + 1}+" : $"{i + 1}";
            Text("Count", tile, mid, new Vector2(0, 36), new Vector2(112, 70), head, 44, Gold);
            lines[i] = Text("Value", tile, mid, new Vector2(0, -32), new Vector2(112, 70), "0", 48);
        }

        script.linesTexts = lines;

        var close = Plate("Close", card, new Vector2(0, -530), new Vector2(480, 140), art.Button, Color.FromHex("#4A55C0"));
        Text("Label", close.RectTransform!, mid, Vector2.Zero, new Vector2(440, 120), "Close", 60);
        Press(close, "statsclose", script.Close);

        root.GameObject.SetActive(false);
        return script;
    }

    /// <summary>
    /// Makes <paramref name="image"/> a button that opens the screen, named "stats" for scripts. The
    /// pause menu and the game-over screen each have one; the name goes to whichever is shown now.
    /// </summary>
    internal static void Opener(Image image, Action open)
    {
        var other = GameControls.Find("stats");
        Press(image, "stats", open);
        if (other is null) return;
        var rt = image.RectTransform!;
        GameControls.Register("stats", () => rt.GameObject.ActiveInHierarchy && CanvasGroup.EffectiveAlpha(rt.GameObject) > 0 ? rt : other);
    }
}
