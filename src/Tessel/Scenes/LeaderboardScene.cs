/*
 * Assembles the whole leaderboard under one backdrop and returns the LeaderBoard component that
 * runs it. Build makes the card, then calls one helper per section; each helper creates its
 * objects and stores in lb the references and limits the screen works with. List has to run before
 * OwnRow, because OwnRow writes its settings through lb.au, which List's result fills. Row builds
 * both the list's rows and the player's own, so a change to its columns reaches both. Overlay and
 * NoInternet come last, which draws them over the other sections, and both start inactive.
 */
using System.Numerics;
using Tessel.Art;
using Tessel.Automation;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Leaderboard;

namespace Tessel.Scenes;

/// <summary>
/// Builds the leaderboard screen over the game-over screen: its card, tabs, headers, ranking list,
/// own row, name field, loading overlay and no-internet panel, with every tuning value, and names
/// its controls for scripts.
/// </summary>
internal static class LeaderboardScene
{
    private static readonly Vector2 Mid = new(0.5f, 0.5f);
    private static readonly Color Gold = Color.FromHex("#FFC94A");
    private static readonly Color Soft = Color.FromHex("#FFFFFFB3");
    private static readonly Color Card = Color.FromHex("#2B3391");

    /// <summary>Height of one row of the list, canvas units.</summary>
    private const float RowHeight = 100;

    /// <summary>Width of the list and its rows.</summary>
    private const float ListWidth = 960;

    public static LeaderBoard Build(Transform canvas, GameArt art)
    {
        var root = PlayScreens.Backdrop("LeaderboardPanel", canvas, art, Color.FromHex("#0A0D2CF2"));
        var lb = root.GameObject.AddComponent<LeaderBoard>();
        // Covers the whole screen, backdrop included; the loading overlay gets a second group of
        // its own, so the two can fade separately.
        lb.cg = root.GameObject.AddComponent<CanvasGroup>();
        lb.timeloading = 6f;
        lb.minTimeLoading = 0.6f;
        lb.timeFlashNoInternet = 2.5f;
        lb.buttonSelect = art.TabOn;
        lb.buttonUnSelect = art.TabOff;
        lb.HelveticaFont = GameFonts.Text;

        var card = Rect("Card", root, new Vector2(0, 0), new Vector2(1010, 1580));
        Tint(card, art.Panel, Card);

        Picture("Trophy", card, new Vector2(0, 700), new Vector2(110, 110), art.Cup, Gold);
        var close = Picture("CloseButton", card, new Vector2(420, 700), new Vector2(100, 100), art.Close, Soft);
        Press(close, "lbclose", lb.CloseLeaderBorad);

        Tabs(lb, card, art);

        // The headers' x values, -361 and 330, repeat those of the place and score in Row; move
        // them together or the columns no longer line up.
        lb.rankLabelText = Text("RankHeader", card, new Vector2(-361, 455), new Vector2(220, 60), "Rank", 40, Soft);
        lb.scoreLabelText = Text("ScoreHeader", card, new Vector2(330, 455), new Vector2(260, 60), "Score", 40, Soft);
        lb.scoreLabelRect = lb.scoreLabelText.RectTransform!;

        lb.au = List(lb, card, art);
        OwnRow(lb, card, art);
        NameField(lb, card, art);
        Overlay(lb, card, art);
        NoInternet(lb, card, art);
        return lb;
    }

    /// <summary>
    /// Makes three tabs 300 wide at steps of 320, leaving 20 between them, and gives lb each tab's
    /// face image and label so that it can restyle the chosen one.
    /// </summary>
    private static void Tabs(LeaderBoard lb, RectTransform card, GameArt art)
    {
        (Image image, Label label) Tab(string name, float x, string text, string control, Action select)
        {
            // The press springs the button; the face inside it carries the chosen tab's larger scale.
            var button = Rect(name, card, new Vector2(x, 575), new Vector2(300, 120));
            // Alpha 0 hides this image but leaves it able to take the press; the visible face
            // above it has raycasts off, so the press reaches the outer button that Press acts on.
            var hit = button.GameObject.AddComponent<Image>();
            hit.Sprite = art.White;
            hit.Color = Color.White.WithAlpha(0);
            var face = Rect("Face", button, Vector2.Zero, new Vector2(300, 120));
            var image = face.GameObject.AddComponent<Image>();
            image.Sprite = art.TabOff;
            image.RaycastTarget = false;
            var label = Text("Label", face, new Vector2(0, 0), new Vector2(280, 104), text, 52, Color.White);
            label.Bold = true;
            Press(hit, control, select);
            return (image, label);
        }

        (lb.imgToday, lb.todayText) = Tab("TabToday", -320, "TODAY", "tabtoday", lb.SelectToday);
        (lb.imgThisWeek, lb.thisWeekText) = Tab("TabWeek", 0, "THIS WEEK", "tabweek", lb.SelectThisWeek);
        (lb.imgAlltime, lb.allTimeText) = Tab("TabAll", 320, "ALL TIME", "taball", lb.SelectAllTime);
        lb.todayRect = lb.todayText.RectTransform!;
        lb.thisWeekRect = lb.thisWeekText.RectTransform!;
        lb.allTimeRect = lb.allTimeText.RectTransform!;
        // The week tab's text is the longest of the scene's own: it is narrowed a little to fit.
        lb.thisWeekRect.LocalScale = new Vector3(0.9f, 1, 1);
    }

    private static AddUser List(LeaderBoard lb, RectTransform card, GameArt art)
    {
        var window = Rect("ListWindow", card, new Vector2(0, 10), new Vector2(ListWidth, 820));
        var windowImage = window.GameObject.AddComponent<Image>();
        windowImage.Sprite = art.White;
        windowImage.Color = Color.White.WithAlpha(0); // catches drags and the wheel over the list
        var scroll = window.GameObject.AddComponent<ScrollView>();
        scroll.Viewport = window;

        // Anchored and pivoted at its top edge, the content grows downward as its height is raised
        // from 0. Fifty rows of 100 units need 5000, while the window is 820 high, so about eight
        // show at once.
        var content = GameObject.CreateUI("ListContent", window).RectTransform!;
        content.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(ListWidth, 0);
        scroll.Content = content;
        // The scrolled content goes into viewPortRect, not the fixed window; y 0 is where its top
        // meets the window's top.
        lb.viewPortRect = content;
        lb.defaultViewPortY = 0;

        var au = content.GameObject.AddComponent<AddUser>();
        au.screen = lb;
        au.row = 50;
        au.col = 1;
        au.rowHeight = RowHeight;
        au.listPadding = 36;
        au.color1 = Color.FromHex("#343EA6");
        au.color2 = Color.FromHex("#2A3290");
        au.colorTop = [Gold, Color.FromHex("#DCE3F2"), Color.FromHex("#E8965A")];
        // Shares x -361 with the place number in Row and has to move with it.
        au.kingPosition = new Vector2(-361, 49);
        au.item = new Template("Row", () => Row(art, 1, ListWidth, RowHeight).GameObject);
        au.kingPrefab = new Template("Crown", () =>
        {
            var crown = GameObject.CreateUI("Crown").RectTransform!;
            crown.SizeDelta = new Vector2(58, 58);
            var image = crown.GameObject.AddComponent<Image>();
            image.Sprite = art.Crown;
            image.PreserveAspect = true;
            // Drags that begin on the crown pass through to the window's image, which does the
            // catching for the list.
            image.RaycastTarget = false;
            return crown.GameObject;
        });

        var shaker = window.GameObject.AddComponent<CupShaker>();
        shaker.delayStart = 0.4f;
        shaker.delayBetweenCup = 0.18f;
        shaker.delayNextShake = 2.4f;
        shaker.duration = 0.12f;
        // Equal and opposite angles, so the swing is centred on upright: 28 degrees from end to
        // end.
        shaker.fromAngle = 14f;
        shaker.toAngle = -14f;
        au.cupShaker = shaker;
        return au;
    }

    /// <summary>One row: the background, the place, the name (wrapping within <paramref name="nameLines"/> lines) and the score.</summary>
    private static PlayerData Row(GameArt art, int nameLines, float width, float height)
    {
        var rt = GameObject.CreateUI("Row").RectTransform!;
        // Hung from the top centre, so a row's y is measured from the top of the content. Taking 8
        // off the height leaves a gap between rows: 100 gives 92, and the own row's 128 gives 120.
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.SizeDelta = new Vector2(width, height - 8);
        var data = rt.GameObject.AddComponent<PlayerData>();
        data.img = rt.GameObject.AddComponent<Image>();
        data.img.Sprite = art.PanelSmall;
        data.img.RaycastTarget = false;
        // Measured about their centres, the columns don't overlap: place -426 to -296, name -285
        // to 185, score 210 to 450, all within the 960-wide row's -480 to 480.
        data.countTxt = Text("Place", rt, new Vector2(-361, -6), new Vector2(130, 70), "", 46, Color.White);
        data.countTxt.Bold = true;
        data.nameTxt = Text("Name", rt, new Vector2(-50, 0), new Vector2(470, nameLines * 52), "", 40, Color.White);
        data.nameTxt.Font = GameFonts.Text;
        data.nameTxt.Alignment = TextAlignment.Left;
        data.nameTxt.Wrap = true;
        data.scoreTxt = Text("Score", rt, new Vector2(330, 0), new Vector2(240, 70), "", 46, Gold);
        data.scoreTxt.Bold = true;
        data.scoreTxt.Alignment = TextAlignment.Right;
        return data;
    }

    /// <summary>
    /// Turns a list row into the player's fixed row beneath the list. lb.au must already be set,
    /// since the limits are stored there.
    /// </summary>
    private static void OwnRow(LeaderBoard lb, RectTransform card, GameArt art)
    {
        var own = Row(art, 2, ListWidth, 128);
        var rt = own.RectTransform!;
        rt.SetParent(card, false);
        // Row anchors to the parent's top; the own row is placed from the card's centre, so the
        // anchors change before the position is set.
        rt.SetAnchors(Mid, Mid);
        rt.AnchoredPosition = new Vector2(0, -480);
        own.img.Color = Color.FromHex("#4A55CC");
        own.GameObject.Name = "";
        var border = Rect("PlaceFrame", rt, new Vector2(-361, 0), new Vector2(110, 72));
        Tint(border, art.PanelSmall, Gold);
        // Added after Row's texts, the frame would cover the place number; as first sibling it is
        // drawn behind it.
        border.SetAsFirstSibling();
        own.countTxt.RectTransform!.AnchoredPosition = new Vector2(-361, 0);
        own.countTxt.FontSize = 40;
        own.countTxt.Color = Color.FromHex("#4A2E00");
        // Wider than the frame's upper limit of 200, so a long place number isn't held to the 130
        // units a list row gives it.
        own.countTxt.RectTransform.SizeDelta = new Vector2(220, 70);
        lb.au.mainPlayer = own;
        lb.au.borderNumberMainPlayerRect = border;
        lb.au.minBorderNumber = 110;
        lb.au.maxBorderNumber = 200;
        lb.au.bonusBorderNumber = 36;
    }

    /// <summary>
    /// Builds the name as separate siblings: a visible frame, an invisible input over it and the
    /// pencil. The frame can change width without altering the 640-wide area that takes presses.
    /// </summary>
    private static void NameField(LeaderBoard lb, RectTransform card, GameArt art)
    {
        var frame = Rect("NameFrame", card, new Vector2(0, -640), new Vector2(360, 104));
        Tint(frame, art.PanelSmall, Color.FromHex("#1B2160"));
        lb.rectViewRect = frame;

        var input = Rect("NameInput", card, new Vector2(0, -640), new Vector2(640, 96));
        var hit = input.GameObject.AddComponent<Image>();
        hit.Sprite = art.White;
        hit.Color = Color.White.WithAlpha(0);
        var field = input.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 20;
        var text = Text("Text", input, Vector2.Zero, new Vector2(640, 90), "", 48, Color.White);
        text.Font = GameFonts.Text;
        field.TextComponent = text;
        lb.userEditName = field;
        lb.textInputRect = input;
        field.OnValueChanged += lb.OnNameEdit;
        field.OnEndEdit += lb.OnNameChange;

        // Spans x 90 to 170, inside the input's -320 to 320, so it is made after the input to lie
        // on top of it.
        var edit = Rect("EditButton", card, new Vector2(130, -640), new Vector2(80, 80));
        var editImage = edit.GameObject.AddComponent<Image>();
        editImage.Sprite = art.White;
        editImage.Color = Color.White.WithAlpha(0);
        var pencil = Picture("Pencil", edit, Vector2.Zero, new Vector2(64, 64), art.Pencil, Gold);
        pencil.RaycastTarget = false;
        lb.editIcon = pencil.GameObject;
        lb.editRect = edit;
        // The pencil, like the name itself, starts the edit.
        edit.GameObject.AddComponent<Button>().OnClick.Add(field.ActivateInputField);
        GameControls.Register("nameedit", () => input);
        // This 130 and the 360 below repeat the x of the edit button and the width of the frame as
        // built; change each pair together.
        lb.minEditButtonX = 130;
        lb.bonusEditPos = 60;
        lb.bonusRectView = 190;
        lb.minSizeEditText = 360;
        lb.maxSizeEditText = 900;
    }

    private static void Overlay(LeaderBoard lb, RectTransform card, GameArt art)
    {
        // Reaches from y 430 down to -730, covering the list, own row and name field; the tabs,
        // whose lower edge is 515, and the close button stay uncovered.
        var overlay = Rect("LoadingOverlay", card, new Vector2(0, -150), new Vector2(ListWidth + 20, 1160));
        Tint(overlay, art.Panel, Color.FromHex("#1B2160E6"));
        lb.cgFade = overlay.GameObject.AddComponent<CanvasGroup>();
        lb.fadePanel = overlay.GameObject;
        var spinner = Picture("Spinner", overlay, new Vector2(0, 160), new Vector2(140, 140), art.Spinner, Gold);
        spinner.GameObject.AddComponent<RotateZ>().speed = 320f;
        overlay.GameObject.SetActive(false);
    }

    private static void NoInternet(LeaderBoard lb, RectTransform card, GameArt art)
    {
        // Made after the overlay, so the message is drawn above it when both are active.
        var panel = Rect("NoInternet", card, new Vector2(0, 40), new Vector2(760, 330));
        Tint(panel, art.Panel, Color.FromHex("#141A52F2"));
        Picture("Sign", panel, new Vector2(0, 60), new Vector2(130, 130), art.NoSignal, Color.FromHex("#FF8A7A"));
        var text = Text("Text", panel, new Vector2(0, -80), new Vector2(700, 70), "No internet connection", 46, Color.White);
        text.Font = GameFonts.Text;
        lb.noInternetObj = panel.GameObject;
        lb.noInternetText = text;
        panel.GameObject.SetActive(false);
    }

    // The screens' own builders, centred on the parent.
    private static RectTransform Rect(string name, Transform parent, Vector2 pos, Vector2 size) => PlayScreens.Rect(name, parent, Mid, pos, size);

    private static Label Text(string name, Transform parent, Vector2 pos, Vector2 size, string text, float fontSize, Color color) =>
        PlayScreens.Text(name, parent, Mid, pos, size, text, fontSize, color);

    private static Image Picture(string name, Transform parent, Vector2 pos, Vector2 size, Sprite sprite, Color color) =>
        PlayScreens.Picture(name, parent, Mid, pos, size, sprite, color);

    /// <summary>A shape in one colour that lets clicks through.</summary>
    private static void Tint(RectTransform rt, Sprite sprite, Color color)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
    }

    /// <summary>A pressable control; its action plays its own click (a tab only when it changes).</summary>
    private static void Press(Image image, string control, Action action) => PlayScreens.Press(image, control, action).playSound = false;
}
