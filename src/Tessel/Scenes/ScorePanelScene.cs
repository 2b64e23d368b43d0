/*
 * Builds the top bar of the play screen under the given canvas and returns the InGameScript that
 * runs it, its references already set. Build stretches a panel over the canvas, hangs the bar from
 * the panel's top edge and makes the score, cup, best score and pause button children of the bar,
 * so they move with it when the bar is placed anew. AddLabel gives both numbers the same look.
 */
using System.Numerics;
using Tessel.Art;
using Tessel.Automation;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Scenes;

/// <summary>The score panel of the play screen: the top bar with the score, the cup and best score, and the pause button.</summary>
internal static class ScorePanelScene
{
    /// <summary>Where the top bar's centre stands below the top edge on an 18:9 screen; the screen fitting moves it.</summary>
    public const float TopBarY = -149f;

    public static InGameScript Build(Transform canvas, GameArt art)
    {
        var panelObj = GameObject.CreateUI("InGamePanel", canvas);
        panelObj.RectTransform!.Stretch();
        var panel = panelObj.AddComponent<InGameScript>();
        panel.waitBeforeCount = 0.2f;
        panel.waitPerStep = 0.08f;
        panel.group = panelObj.AddComponent<CanvasGroup>();

        var bar = GameObject.CreateUI("TopBar", panelObj.Transform).RectTransform!;
        // Both anchors sit on the middle of the top edge, so the offset is measured from there
        // whatever the screen height: a centre at -149 and a height of 200 put the bar 49 to 249
        // units below the edge.
        bar.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        bar.SizeDelta = new Vector2(1080f, 200f);
        bar.AnchoredPosition = new Vector2(0f, TopBarY);
        panel.rec = bar;

        panel.scoreTxt = AddLabel(bar, "Score", new Vector2(0f, -8f), new Vector2(640f, 150f), 120f, TextAlignment.Center, Color.White);

        var cupObj = GameObject.CreateUI("Cup", bar);
        cupObj.RectTransform!.AnchoredPosition = new Vector2(-452f, 52f);
        cupObj.RectTransform.SizeDelta = new Vector2(68f, 68f);
        panel.cup = cupObj.AddComponent<Image>();
        panel.cup.Sprite = art.Cup;
        panel.cup.Color = Color.FromHex("#FFC94A");
        panel.cup.RaycastTarget = false;
        // The cup ends at -452 + 34 = -418 and this label starts at -288 - 120 = -408, a gap of
        // 10; aligned left, a longer number grows away from the cup.
        panel.bestTxt = AddLabel(bar, "Best", new Vector2(-288f, 52f), new Vector2(240f, 70f), 54f, TextAlignment.Left, Color.FromHex("#FFC94A"));

        var pauseObj = GameObject.CreateUI("PauseButton", bar);
        pauseObj.RectTransform!.AnchoredPosition = new Vector2(452f, 52f);
        pauseObj.RectTransform.SizeDelta = new Vector2(96f, 96f);
        pauseObj.AddComponent<Image>().Sprite = art.Pause;
        var pauseButton = pauseObj.AddComponent<OnClickCanvasButton>();
        PressTuning.Set(pauseButton);
        pauseButton.onClick.Add(panel.Pause);
        pauseButton.playSound = false; // the pause menu plays its own click
        var pauseRect = pauseObj.RectTransform;
        // Registers a function that hands back the button's rect, so its place is read at lookup
        // and stays right after the bar has moved.
        GameControls.Register("pause", () => pauseRect);
        return panel;
    }

    private static Label AddLabel(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, TextAlignment alignment, Color color)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = "0";
        label.Font = GameFonts.Rounded;
        label.FontSize = fontSize;
        label.Bold = true;
        label.Alignment = alignment;
        label.Color = color;
        return label;
    }
}
