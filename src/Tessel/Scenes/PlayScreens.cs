using System.Numerics;
using Tessel.Art;
using Tessel.Automation;
using Tessel.Core;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Scenes;

/// <summary>
/// Builds the screens of the play scene on the main canvas: the pause menu, the game-over screen,
/// the toast and the confirmation dialog, with their layout and tuning values, and names their
/// controls for scripts.
/// </summary>
public static class PlayScreens
{
    internal static readonly Color Gold = Color.FromHex("#FFC94A");
    internal static readonly Color Soft = Color.FromHex("#FFFFFFB3");
    private static readonly Color Light = Color.FromHex("#FFFFFFD9");

    internal static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).RectTransform!;
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    internal static Label Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string text, float fontSize, Color? color = null)
    {
        var label = Rect(name, parent, anchor, pos, size).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Font = GameFonts.Rounded;
        label.Color = color ?? Color.White;
        return label;
    }

    internal static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Sprite sprite, Color? color = null)
    {
        var image = Rect(name, parent, anchor, pos, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A shape of <paramref name="sprite"/> in one colour, centred on its parent; it takes clicks.</summary>
    internal static Image Plate(string name, Transform parent, Vector2 pos, Vector2 size, Sprite sprite, Color color)
    {
        var image = Rect(name, parent, new Vector2(0.5f, 0.5f), pos, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>A screen over everything below it: a tinted full-screen backdrop that takes every click.</summary>
    internal static RectTransform Backdrop(string name, Transform? canvas, GameArt art, Color tint)
    {
        var root = GameObject.CreateUI(name, canvas).RectTransform!;
        root.Stretch();
        var back = root.GameObject.AddComponent<Image>();
        back.Sprite = art.White;
        back.Color = tint;
        return root;
    }

    /// <summary>A pressable control with its press animation; <paramref name="control"/> names it for scripts.</summary>
    internal static OnClickCanvasButton Press(Image image, string control, Action action)
    {
        var button = image.GameObject.AddComponent<OnClickCanvasButton>();
        PressTuning.Set(button);
        button.onClick.Add(action);
        var rt = image.RectTransform!;
        GameControls.Register(control, () => rt);
        return button;
    }

    /// <summary>A short name under a pause menu icon; it moves and grows with its icon and takes its clicks.</summary>
    private static void Caption(Image icon, string text)
    {
        var label = Text("Caption", icon.RectTransform!, new Vector2(0.5f, 0.5f), new Vector2(0, -66), new Vector2(140, 44), text, 32, Light);
        label.Bold = true;
    }

    /// <summary>
    /// The pause menu drops below the top bar, under its pause button and clear of the score: a bar
    /// slides in from the right with the sound, restart, statistics, rate and quit buttons, each named
    /// under its icon. Restarting and quitting ask first.
    /// </summary>
    public static PauseScript PauseMenu(Transform topBar, GameArt art, ConfirmDialog confirm, StatsScript stats)
    {
        // The icons' row stands below the score's label (which ends 83 below the bar's middle).
        var root = Rect("PausePanel", topBar, new Vector2(0.5f, 0.5f), new Vector2(452, -140), Vector2.Zero);
        var script = root.GameObject.AddComponent<PauseScript>();
        script.targetSlide = 700;

        // Open, the pill reaches from the quit button's left to just past the pause button.
        var bar = Rect("Bar", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var pill = Rect("Pill", bar, new Vector2(0.5f, 0.5f), new Vector2(script.targetSlide - 302, -24), new Vector2(725, 152));
        var pillImage = pill.GameObject.AddComponent<Image>();
        pillImage.Sprite = art.Panel;
        pillImage.Color = Color.FromHex("#1B2160F2");
        pillImage.RaycastTarget = false;
        script.slideRect = bar;
        var fade = bar.GameObject.AddComponent<SlideFade>();
        fade.group = bar.GameObject.AddComponent<CanvasGroup>();
        fade.group.Alpha = 0;

        var glow = Rect("Slide2", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        script.slide2Rect = glow;

        var icon = new Vector2(84, 84);
        var sound = Picture("SoundButton", root, new Vector2(0.5f, 0.5f), Vector2.Zero, icon, art.SoundOn);
        var restart = Picture("RestartButton", root, new Vector2(0.5f, 0.5f), Vector2.Zero, icon, art.Restart);
        Caption(sound, "Sound");
        Caption(restart, "Restart");
        script.soundIgame1 = sound;
        script.soundOn = art.SoundOn;
        script.soundOff = art.SoundOff;
        script.soundRect = sound.RectTransform!;
        script.restartRect = restart.RectTransform!;
        script.soundButton = Press(sound, "sound", script.SoundClick);
        script.restartButton = Press(restart, "restart", () => confirm.Ask("Restart this game?", "Its score is lost.", "Restart", script.Restart));
        foreach (var b in new[] { script.soundButton, script.restartButton })
        {
            b.resetScale = false;
            b.resetScalePause = false;
        }

        // The sound switch plays its own click, heard only when sound was just switched on.
        script.soundButton.playSound = false;

        // Statistics, rate and quit ride on the bar, further along it.
        var statsIcon = Picture("StatsButton", bar, new Vector2(0.5f, 0.5f), new Vector2(script.targetSlide - 295, 0), icon, art.Stats);
        Caption(statsIcon, "Stats");
        StatsScreen.Opener(statsIcon, () =>
        {
            if (script.isViewPause && !script.isFading) stats.Open();
        });
        var rate = Picture("RateButton", bar, new Vector2(0.5f, 0.5f), new Vector2(script.targetSlide - 440, 0), icon, art.Star, Gold);
        Caption(rate, "Rate");
        Press(rate, "rate", script.RateClick);
        var exit = Picture("ExitButton", bar, new Vector2(0.5f, 0.5f), new Vector2(script.targetSlide - 585, 0), new Vector2(72, 72), art.Close);
        Caption(exit, "Quit");
        Press(exit, "exit", () => confirm.Ask("Quit?", "Your game is saved.", "Quit", script.Exit));

        script.posButtonSound = 120;
        script.posButtonRestart = 120;
        script.targetButtonSound = -5;
        script.targetButtonRestart = -150;
        fade.distance = script.targetSlide;
        fade.fadeShare = 0.35f;
        script.fixSlide2 = 100;
        script.durationGo = 0.28f;
        script.durationButtonReturn = 0.18f;
        script.waitReady = 0.05f;
        script.acGo = new Curve(new Keyframe(0, 0, 0, 2.4f), new Keyframe(1, 1, 0, 0));
        script.slideReturnAc = Curve.EaseInOut(0, 0, 1, 1);
        sound.RectTransform!.LocalScale = Vector3.Zero;
        restart.RectTransform!.LocalScale = Vector3.Zero;
        sound.RectTransform.AnchoredPosition = new Vector2(script.posButtonSound, 0);
        restart.RectTransform.AnchoredPosition = new Vector2(script.posButtonRestart, 0);
        return script;
    }

    /// <summary>
    /// The confirmation dialog over every screen: a dimmed backdrop that takes every click, and a card
    /// with the question, a line under it, and the two answers.
    /// </summary>
    public static ConfirmDialog Confirm(Transform canvas, GameArt art)
    {
        var root = Backdrop("ConfirmDialog", canvas, art, Color.FromHex("#0E1238B3"));
        var dialog = root.GameObject.AddComponent<ConfirmDialog>();
        var mid = new Vector2(0.5f, 0.5f);

        var card = Plate("Card", root, new Vector2(0, 80), new Vector2(860, 500), art.Panel, Color.FromHex("#2B3391")).RectTransform!;
        dialog.question = Text("Question", card, mid, new Vector2(0, 130), new Vector2(780, 100), "", 72);
        dialog.detail = Text("Detail", card, mid, new Vector2(0, 40), new Vector2(780, 70), "", 46, Soft);
        dialog.detail.Font = GameFonts.Text;

        var answer = new Vector2(350, 130);
        var no = Plate("No", card, new Vector2(-195, -130), answer, art.Button, Color.FromHex("#4A55C0"));
        Text("Label", no.RectTransform!, mid, Vector2.Zero, new Vector2(320, 110), "Cancel", 56);
        Press(no, "confirmno", dialog.No);
        var yes = Plate("Yes", card, new Vector2(195, -130), answer, art.Button, Gold);
        dialog.yesLabel = Text("Label", yes.RectTransform!, mid, Vector2.Zero, new Vector2(320, 110), "", 56, Color.FromHex("#5A3300"));
        Press(yes, "confirmyes", dialog.Yes);

        root.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>The game-over screen: final score, best score with its cup, new-best badge, try again, the leaderboard, the statistics and share.</summary>
    public static LostScript GameOver(Transform canvas, GameArt art, Toast toast, StatsScript stats)
    {
        var root = Backdrop("GameOverPanel", canvas, art, Color.FromHex("#0E1238D9"));
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var script = root.GameObject.AddComponent<LostScript>();
        script.group = group;
        script.toast = toast;
        script.waitLose = 1f;
        script.waitAd = 3.2f;
        script.waitSwitch = 0.25f;
        script.waitCountStep = 0.03f;
        script.waitOverBest = 0.15f;
        script.waitTryAgain = 0.15f;
        var mid = new Vector2(0.5f, 0.5f);

        var card = Rect("Card", root, mid, new Vector2(0, 170), new Vector2(860, 900));
        var cardImage = card.GameObject.AddComponent<Image>();
        cardImage.Sprite = art.Panel;
        cardImage.Color = Color.FromHex("#2B3391");
        cardImage.RaycastTarget = false;

        Text("Title", card, mid, new Vector2(0, 340), new Vector2(760, 110), "Game over", 84, Soft);
        Text("ScoreCaption", card, mid, new Vector2(0, 200), new Vector2(600, 70), "Score", 52, Soft);
        script.scoreText = Text("FinalScore", card, mid, new Vector2(0, 70), new Vector2(760, 200), "0", 180);
        var bestRow = Rect("BestRow", card, mid, new Vector2(0, -140), new Vector2(760, 100));
        script.cupRect = Picture("Cup", bestRow, mid, new Vector2(-130, 0), new Vector2(76, 76), art.Cup, Gold).RectTransform!;
        script.cupPositions = [-130, -130, -145, -165, -190, -215, -240, -265, -295];
        script.cupXLong = -325;
        script.bestText = Text("BestScore", bestRow, mid, new Vector2(25, 0), new Vector2(400, 100), "0", 76, Gold);
        script.bestText.Alignment = TextAlignment.Center;

        var badge = Rect("NewBest", card, mid, new Vector2(0, -290), new Vector2(560, 110));
        var badgeImage = badge.GameObject.AddComponent<Image>();
        badgeImage.Sprite = art.Button;
        badgeImage.Color = Gold;
        badgeImage.RaycastTarget = false;
        Picture("Crown", badge, mid, new Vector2(-190, 4), new Vector2(80, 80), art.Crown, Color.FromHex("#7A4B00"));
        Text("NewBestText", badge, mid, new Vector2(40, 0), new Vector2(400, 100), "New best!", 60, Color.FromHex("#5A3300"));
        script.newObj = badge.GameObject;
        badge.GameObject.SetActive(false);

        var again = Rect("TryAgain", root, mid, new Vector2(0, -480), new Vector2(560, 150));
        var againImage = again.GameObject.AddComponent<Image>();
        againImage.Sprite = art.Button;
        againImage.Color = Color.FromHex("#4CC45A");
        Picture("Icon", again, mid, new Vector2(-170, 0), new Vector2(72, 72), art.Restart).RaycastTarget = false;
        Text("Label", again, mid, new Vector2(40, 0), new Vector2(380, 120), "Play again", 64);
        Press(againImage, "tryagain", script.TryAgainButton);

        var board = Picture("LeaderboardButton", root, mid, new Vector2(-180, -650), new Vector2(110, 110), art.Leaderboard, Gold);
        Press(board, "leaderboard", script.LeaderboardButton);
        var statsButton = Picture("StatsButton", root, mid, new Vector2(0, -650), new Vector2(110, 110), art.Stats);
        StatsScreen.Opener(statsButton, () =>
        {
            if (MainState.state == MainState.State.GameOver) stats.Open();
        });
        var share = Picture("Share", root, mid, new Vector2(180, -650), new Vector2(110, 110), art.Share);
        Press(share, "share", script.shareText);
        return script;
    }

    /// <summary>The small message at the bottom of the screen.</summary>
    public static Toast Toast(Transform canvas, GameArt art)
    {
        var root = Rect("Toast", canvas, new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(760, 110));
        var back = root.GameObject.AddComponent<Image>();
        back.Sprite = art.Panel;
        back.Color = Color.FromHex("#000000B3");
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var label = Text("Text", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 100), "", 44);
        label.Font = GameFonts.Text;
        var toast = root.GameObject.AddComponent<Toast>();
        toast.group = group;
        toast.label = label;
        toast.fade = 0.2f;
        toast.hold = 1.6f;
        return toast;
    }
}
