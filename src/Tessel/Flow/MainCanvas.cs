using System.Collections;
using Tessel.Ads;
using Tessel.Core;
using Tessel.Effects;
using Tessel.Engine;
using Tessel.Leaderboard;
using Tessel.Persistence;
using Tessel.Play;
using Tessel.Promo;

namespace Tessel.Flow;

/// <summary>
/// The screen registry and the start of every game: prepares everything once when the scene
/// starts, decides between the tutorial and normal play, and begins a game with
/// <see cref="Reset"/> (a restored saved game or a tray dealt shortly after).
/// </summary>
public sealed class MainCanvas : Component
{
    private static readonly ContextLocal<MainCanvas> Current = new();

    public static MainCanvas mainCanvas { get => Current.Value; set => Current.Value = value; }

    public static MainCanvas Main => mainCanvas;

    public InGameScript inGameScript = null!;
    public LostScript lostScript = null!;
    public PauseScript pauseScript = null!;
    public FaderControl faderScript = null!;
    public LeaderBoard lb = null!;

    /// <summary>The promotion pop-up and its schedule.</summary>
    public NotifiCrt notifiCrt = null!;

    /// <summary>The statistics screen, with the keeper that counts the games.</summary>
    public StatsScript stats = null!;

    /// <summary>The question asked before a restart or quitting.</summary>
    public ConfirmDialog confirm = null!;

    /// <summary>How long after a new game begins its first tray is dealt.</summary>
    public float loadPattemDelaySeconds = 0.3f;

    /// <summary>Game time after start beyond which a new game asks for the banner.</summary>
    public float bannerAfterSeconds = 15.0f;

    private bool _promoChecked;

    protected override void Awake()
    {
        mainCanvas = this;
    }

    protected override void Start()
    {
        Preload();
        Reset(false);
    }

    public void Preload()
    {
        MainState.state = MainState.State.Ingame;
        CheckPreloadTutorial();
        MainObjControl.main.Preload();
        if (MainState.typePlay == MainState.TypePlay.Tutorial) MainObjControl.main.tutorial.Show();
        inGameScript.Preload();
        lostScript.Preload();
        pauseScript.CheckSound();
        lb.Preload();
    }

    /// <summary>The very first start of the main scene plays the tutorial; every start counts.</summary>
    public void CheckPreloadTutorial()
    {
        var count = Settings.GetTimePlay;
        MainState.typePlay = count == 0 ? MainState.TypePlay.Tutorial : MainState.TypePlay.Normal;
        Settings.SetTimePlay(count + 1);
    }

    /// <summary>Brings screens and play back to the start of a game and begins it.</summary>
    public void Reset(bool isSetIngameState)
    {
        stats.keeper.NewGame();
        if (isSetIngameState) MainState.state = MainState.State.Ingame;
        inGameScript.group.Alpha = 1;
        inGameScript.Reset();
        pauseScript.CheckClosePauseNow();
        lostScript.pressed = false;
        lb.Reset();
        MainObjControl.main.planeViewCrt.Reset();
        MainObjControl.main.nextViewerCtr.Reset();
        EffectGrid();
        if (Time.TimeSinceStart > bannerAfterSeconds) AdsController.Instance?.ShowBanner();
    }

    /// <summary>Begins the game's content: nothing in the tutorial, else the saved game or a fresh deal.</summary>
    public void EffectGrid()
    {
        if (MainState.typePlay != MainState.TypePlay.Normal) return;
        if (Settings.GetContinue != 0 && MainObjControl.main.grid.LoadDataSave()) return;
        StartRoutine(loadPattemDelay());
    }

    private IEnumerator loadPattemDelay()
    {
        yield return Wait.Seconds(loadPattemDelaySeconds);
        MainObjControl.main.nextViewerCtr.GetNewPattems();
        CheckPromoOnce();
    }

    /// <summary>The promotion is weighed once a start, over the first tray dealt in normal play.</summary>
    private void CheckPromoOnce()
    {
        if (_promoChecked || MainState.typePlay != MainState.TypePlay.Normal || MainState.state != MainState.State.Ingame) return;
        _promoChecked = true;
        notifiCrt.Checkpromo();
    }
}
