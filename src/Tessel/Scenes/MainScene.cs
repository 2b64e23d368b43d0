using System.Numerics;
using Tessel.Analytics;
using Tessel.Art;
using Tessel.Audio;
using Tessel.Effects;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Leaderboard;
using Tessel.Automation;
using Tessel.Pieces;
using Tessel.Play;

namespace Tessel.Scenes;

/// <summary>
/// Builds the main scene: which objects exist, how they are wired, and every tuning value.
/// </summary>
public static class MainScene
{
    public const string Name = "MainScene";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    // A development build shows no interstitials.
#if DEBUG
    private const bool DevelopmentBuild = true;
#else
    private const bool DevelopmentBuild = false;
#endif

    /// <summary>The synthesised sound table, made once per run.</summary>
    private static readonly Lazy<InputAudio[]> Sounds = new(SoundBank.Table);

    private static void Build(Scene scene)
    {
        MainState.ResetStatics();
        GameRegistry.Begin();

        var art = SceneArt.Current;
        var control = BuildPlayfield();
        var fit = control.camScript;

        var canvasObj = GameObject.CreateUI("MainCanvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        // Fit the reference width; the screen fitting leans towards the height on wide screens.
        canvas.MatchWidthOrHeight = 0f;
        var mainCanvas = canvasObj.AddComponent<MainCanvas>();
        mainCanvas.loadPattemDelaySeconds = 0.3f;
        mainCanvas.bannerAfterSeconds = 15f;
        mainCanvas.faderScript = BuildFader();
        mainCanvas.inGameScript = ScorePanelScene.Build(canvasObj.Transform, art);
        fit.topRect = mainCanvas.inGameScript.rec!;
        fit.cs = canvas;
        var confirm = mainCanvas.confirm = PlayScreens.Confirm(canvasObj.Transform, art);
        var statsKeeper = canvasObj.AddComponent<StatsKeeper>();
        var stats = mainCanvas.stats = StatsScreen.Build(canvasObj.Transform, art, statsKeeper);
        mainCanvas.pauseScript = PlayScreens.PauseMenu(mainCanvas.inGameScript.rec!, art, confirm, stats);
        var toast = PlayScreens.Toast(canvasObj.Transform, art);
        mainCanvas.lostScript = PlayScreens.GameOver(canvasObj.Transform, art, toast, stats);
        mainCanvas.lb = LeaderboardScene.Build(canvasObj.Transform, art);
        if (LanguageChoice.Forced is { } forced) mainCanvas.lb.ForceLanguage(LanguageChoice.FromCode(forced));
        mainCanvas.lb.onOpened = LeaderboardDump.Register;
        mainCanvas.lb.faderScript = mainCanvas.faderScript;
        mainCanvas.notifiCrt = PromoScene.Build(canvasObj.Transform, art);
        mainCanvas.notifiCrt.onConsidered = PromoDump.Register;
        stats.RectTransform!.SetAsLastSibling();
        fit.banner = AdsScene.Controller(art, mainCanvas.lostScript.RectTransform!, DevelopmentBuild).houseAds?.banner;
        toast.RectTransform!.SetAsLastSibling();
        confirm.RectTransform!.SetAsLastSibling();
        mainCanvas.inGameScript.onPause = mainCanvas.pauseScript.PauseGame;
        var pause = mainCanvas.pauseScript;
        fit.pauseFixSlide2 = (() => pause.fixSlide2, v => pause.fixSlide2 = v);

        // The screens answer what happens in play; the tutorial's hand stops before the pause panel closes.
        var events = GameRegistry.Current.Events;
        events.NoMoveLeft += mainCanvas.lostScript.GameOver;
        // After the game-over screen has cleared the stored game, so a kill cannot count the game twice.
        events.NoMoveLeft += statsKeeper.GameOver;
        statsKeeper.planeView = control.planeViewCrt;
        statsKeeper.pause = pause;
        events.PiecePickedUp += control.tutorial.PiecePickedUp;
        events.PiecePickedUp += _ => pause.CheckClosePause();

        // Escape closes the topmost panel; in play with none open it opens the pause menu.
        GameRegistry.Current.Panels.InPlay = pause.BackInPlay;
        canvasObj.AddComponent<BackKey>();

        // Analytics starts once its check succeeds; sharing and rating are reported to it.
        var analytics = AnalyticController.Instance;
        new GameObject("OrvaneInitialization").AddComponent<OrvaneInitialization>().onInitialized = [analytics.Setup];
        mainCanvas.lostScript.onShare = analytics.LogShare;
        pause.onRate = analytics.LogOpenRateLink;

        var audio = new GameObject("MainAudio").AddComponent<MainAudio>();
        audio.listInputAudio = Sounds.Value;
        audio.releaseMargin = 0.05f;
        audio.preload = 2;

        var fps = new GameObject("FPSDisplay").AddComponent<FPSDisplay>();
        fps.sortingOrder = 1000;
        fps.smoothing = 0.1f;
        fps.heightPercent = 2;
    }

    /// <summary>The fader on a canvas of its own above every screen, its cover hidden until a fade.</summary>
    private static FaderControl BuildFader()
    {
        var faderObj = GameObject.CreateUI("FaderCanvas");
        var canvas = faderObj.AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 1f;
        canvas.SortingOrder = 100;
        var fader = faderObj.AddComponent<FaderControl>();
        fader.durationFade = 0.25f;
        fader.durationFadeOut = 0.25f;
        fader.durationSwich = 0.3f;

        var cover = GameObject.CreateUI("FadeCover", faderObj.Transform);
        cover.RectTransform!.Stretch();
        fader.image = cover.AddComponent<Image>();
        fader.image.Color = Color.Black.WithAlpha(0f);
        cover.SetActive(false);
        return fader;
    }

    /// <summary>The board, the pieces and the tray, registered in <see cref="MainObjControl"/>.</summary>
    /// <summary>The world of play: the fitted camera, the board side, the clear particles and the pop-ups.</summary>
    internal static MainObjControl BuildPlayfield()
    {
        var fit = ScreenFitScene.BuildCamera();
        var control = BuildBoardSide(fit.cam, fit.bottomSelect);
        control.camScript = control.cam = fit;
        control.effectCtr = ClearEffectsScene.BuildEffects(SceneArt.Current);
        control.scoreCtr = ClearEffectsScene.BuildScorePopups();
        return control;
    }

    /// <summary>
    /// The world of play without the screens (rules tests and benchmarks): a bare canvas and top bar
    /// stand in for the interface the camera fitting moves.
    /// </summary>
    internal static MainObjControl BuildPlayfieldAlone()
    {
        MainState.ResetStatics();
        GameRegistry.Begin();
        var control = BuildPlayfield();
        var canvas = GameObject.CreateUI("Canvas");
        control.camScript.cs = canvas.AddComponent<Canvas>();
        control.camScript.topRect = GameObject.CreateUI("TopBar", canvas.Transform).RectTransform!;
        return control;
    }

    internal static MainObjControl BuildBoardSide(Camera cam, GameObject bottom)
    {
        var control = new GameObject("MainObjControl").AddComponent<MainObjControl>();
        control.minFrameRate = 60;

        var art = SceneArt.Current;
        var back = new GameObject("BoardBack");
        back.Transform.LocalPosition = new Vector3(3.5f, 3.5f, 0f);
        var backRender = back.AddComponent<SpriteRenderer>();
        backRender.Sprite = art.BoardBackdrop;
        backRender.SortingOrder = -10;
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                var cell = GameObject.Create($"Cell{r}{c}", back.Transform);
                cell.Transform.Position = new Vector3(c, r, 0f);
                var render = cell.AddComponent<SpriteRenderer>();
                render.Sprite = art.EmptyCell;
                render.SortingOrder = -9;
            }
        }

        var colors = new GameObject("ColorControl").AddComponent<ColorControl>();
        colors.sprites = Enumerable.Range(0, 6).Select(i => new SpriteData(null, i)).ToArray();
        colors.preloadSprite = art.SkinLevels.ToArray();

        var creater = new GameObject("PattemCreater").AddComponent<PattemCreater>();
        creater.cubePrefab = new Template("Cube", () =>
        {
            var go = new GameObject("Cube");
            var unit = go.AddComponent<CubeUnit>();
            unit.render = go.AddComponent<SpriteRenderer>();
            unit.durationDrop = 0.12f;
            unit.speedRotateOut = 540f;
            unit.durationOut = 0.3f;
            unit.waitBurst = 0.02f;
            return go;
        });
        creater.pattemDataSave = PattemTable.Create();
        creater.colorControl = colors;

        var grid = new GameObject("Grid").AddComponent<Grid>();
        grid.numberRow = 8;
        grid.numberCol = 8;
        grid.waitDelete = 0.05f;
        grid.waitPerUnit = 0.03f;
        grid.waitPerBurst = 0.03f;
        grid.pattemCreater = creater;
        grid.colorCtr = colors;
        grid.waitUnit = 0.03f;
        grid.durationGrayStep = 0.08f;

        var easeOut = new Curve(new Keyframe(0f, 0f, 0f, 2.2f), new Keyframe(1f, 1f, 0f, 0f));
        var tray = new GameObject("PattemSelect").AddComponent<PattemSelect>();
        tray.camera = cam;
        tray.areaX0 = 0.5f;
        tray.areaX1 = 3.5f;
        tray.areaX2 = 6.5f;
        tray.areaW = 3.0f;
        tray.areaH = 3.2f;
        tray.bottomTrans = bottom.Transform;
        tray.fixYBottom = -3.2f;
        tray.scale = 0.55f;
        tray.duration = 0.18f;
        tray.ac = easeOut;
        tray.durationLight = 0.25f;
        tray.speed = 25f;
        tray.maxDurationHome = 0.37f;
        tray.goHomeAc = easeOut;

        var supply = new GameObject("NextViewerControl").AddComponent<NextViewerControl>();
        supply.pattemTableObj = creater.pattemDataSave;
        supply.pattemSelect = tray;
        supply.pattemCreater = creater;
        supply.grid = grid;

        var help = new GameObject("ShowHelpCtr").AddComponent<ShowHelpCtr>();
        help.groundPrefab = new Template("HelpMarker", () =>
        {
            var go = new GameObject("HelpMarker");
            var render = go.AddComponent<SpriteRenderer>();
            render.Sprite = art.HintMarker;
            render.SortingOrder = -5;
            return go;
        });

        var bars = new GameObject("ColiderCtr").AddComponent<ColiderCtr>();
        bars.blockColiderPrefab = new Template("ColiderBar", () =>
        {
            var go = new GameObject("ColiderBar");
            go.AddComponent<BoxCollider>().Size = new Vector2(1f, 0.08f);
            return go;
        });
        bars.blockSizeX = tray.scale;
        bars.distanceY = tray.scale / 2f;
        bars.blockSizeX_Big = 1f;
        bars.distanceY_Big = 0.5f;
        bars.grid = grid;

        var plane = new GameObject("PlaneView").AddComponent<PlaneView>();
        plane.camera = cam;
        plane.scale = 1f;
        plane.scaleSmall = tray.scale;
        plane.duration = 0.12f;
        plane.acScaleUp = easeOut;
        plane.distanceTouch = 1.7f;
        plane.speedMoveDrop = 40f;
        plane.maxDurationDrop = 0.09f;
        plane.fixCenterX = 1.5f;
        ScreenFitScene.SetFitting(plane);
        plane.pattemSelect = tray;
        tray.dragTarget = plane;

        var shadowObj = new GameObject("GroundView");
        var shadow = shadowObj.AddComponent<GroundView>();
        shadow.vecDown = PattemCreater.ParkingPos;
        shadow.preload = 9;
        shadow.spreadDuration = 0.4f;
        shadow.spreadDelayStart = 0.2f;
        shadow.spreadFromOpacity = 0.1f;
        shadow.spreadToOpacity = 0.28f;
        shadow.groundPrefab = new Template("Shadow", () =>
        {
            var go = new GameObject("Shadow");
            var render = go.AddComponent<SpriteRenderer>();
            render.Sprite = art.Shadow;
            render.Color = Color.White.WithAlpha(0.45f);
            render.SortingOrder = -4;
            return go;
        });

        var hand = new GameObject("Finger");
        var handRender = hand.AddComponent<SpriteRenderer>();
        handRender.Sprite = art.Hand;
        handRender.SortingOrder = 20;
        hand.SetActive(false);
        var tutorial = new GameObject("Tutorial").AddComponent<Tutorial>();
        tutorial.finger = hand;
        tutorial.pattemSelect = tray;
        tutorial.durationMoveShort = 0.25f;
        tutorial.durationScale = 0.15f;
        tutorial.durationMoveUp = 0.8f;
        tutorial.durationMoveDown = 0.45f;
        tutorial.normalScale = new Vector3(0.8f, 0.8f, 1f);
        tutorial.smallScale = new Vector3(0.66f, 0.66f, 1f);
        tutorial.handApproach = new Vector2(0.5f, -0.5f);
        tutorial.pauseHand = 0.1f;
        tutorial.pauseLoop = 0.3f;
        tutorial.waitNextMap = 1.4f;
        tutorial.waitNormalPlay = 0.5f;
        control.tutorial = tutorial;
        grid.nextViewerCtr = supply;
        grid.planeViewCrt = plane;
        grid.coliderCtr = bars;
        supply.helpCtr = help;
        tray.grid = grid;
        tray.pattemCreater = creater;
        tray.coliderCtr = bars;
        plane.groundView = shadow;
        plane.grid = grid;
        plane.nextViewerCtr = supply;
        plane.pattemCreater = creater;
        plane.helpCtr = help;
        plane.coliderCtr = bars;
        plane.tutorial = tutorial;
        tutorial.planeView = plane;
        shadow.colorControl = colors;
        tutorial.grid = grid;
        tutorial.groundView = shadow;
        tutorial.nextViewerCtr = supply;
        tutorial.pattemCreater = creater;
        tutorial.colorControl = colors;

        control.keyPlay = KeyPlayScene.Build(tray, plane, grid, art);
        control.planeViewCrt = plane;
        control.groundView = shadow;
        control.colorControl = colors;
        control.pattemCreater = creater;
        control.nextViewerCtr = supply;
        control.pattemSelect = tray;
        control.grid = grid;
        control.helpCtr = help;
        control.coliderCtr = bars;
        return control;
    }
}
