using System.Diagnostics;
using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Play;

namespace Tessel.Automation;

/// <summary>
/// The game playing itself through the player's own input: the planner chooses where the tray's
/// pieces go, and each landing is a drag of the real pointer, as the script's "drag" does. At a game
/// over it taps "try again" on the game-over screen; a game that reaches the landing cap is ended by
/// the pause menu's restart; a full-screen ad and the promotion's pop-up are closed as a player
/// closes them. It runs frame by frame until the number of games asked for have ended; a game that
/// was over before it began is not one of them.
/// </summary>
public sealed class AutoplayDriver
{
    private static readonly ContextLocal<AutoplayDriver?> Running = new();

    /// <summary>The autoplay that runs now, or ran last, in this engine; null before the first.</summary>
    public static AutoplayDriver? Latest { get => Running.Value; private set => Running.Value = value; }

    private readonly ILandingPlanner _planner;
    private readonly int _games;
    private readonly int _cap;
    private readonly AutoplayPace _pace;
    private readonly PieceBits[] _tray = new PieceBits[3];
    private readonly Landing[] _plan = new Landing[3];
    private int _planCount;
    private int _planNext;
    private int _landingsThisGame;
    private int _missed;

    /// <summary>The game on screen at the start was already over (an earlier autoplay ended it): it is not this run's to count.</summary>
    private bool _overBefore;

    /// <summary>Drags in a row that may fail to land before a headless run gives up.</summary>
    private const int MissLimit = 20;

    /// <param name="planner">who chooses the landings</param>
    /// <param name="games">games to end before the run stops</param>
    /// <param name="cap">landings after which a game is ended by a restart; 0 for no cap</param>
    /// <param name="pace">how fast to go: full speed headless, watchable in the window</param>
    public AutoplayDriver(ILandingPlanner planner, int games, int cap, AutoplayPace pace)
    {
        _planner = planner;
        _games = games;
        _cap = cap;
        _pace = pace;
    }

    public AutoplaySummary Summary { get; } = new();

    /// <summary>The script's "autoplay GAMES [LANDINGS]": the tray planner plays, then the summary goes to <paramref name="output"/>.</summary>
    public static IEnumerable<object?> Play(int games, int cap, AutoplayPace pace, TextWriter output)
    {
        var driver = new AutoplayDriver(new TrayPlanner(), games, cap, pace);
        foreach (var frame in driver.Run()) yield return frame;
        output.WriteLine(driver.Summary);
        output.Flush();
    }

    /// <summary>Plays until the games have ended; yields once for every frame to run.</summary>
    /// <exception cref="ScriptException">the game stops answering (headless only)</exception>
    public IEnumerable<object?> Run()
    {
        Latest = this;
        // The dump's "autoplay" field comes with the first autoplay of a run.
        StateDump.Register("autoplay", () => Latest?.Summary.ToDump());
        GameRegistry.AutoplayRunning = true;
        _overBefore = MainState.state != MainState.State.Ingame && !PromoShown;
        try
        {
            while (Summary.Games < _games)
            {
                foreach (var frame in Step()) yield return frame;
            }
        }
        finally
        {
            GameRegistry.AutoplayRunning = false;
        }
    }

    private IEnumerable<object?> Step()
    {
        var main = MainObjControl.main;
        if (main is null || main.IsDestroyed || MainCanvas.mainCanvas is null)
        {
            yield return null;
            yield break;
        }

        if (Shown(AdClose))
        {
            foreach (var f in Click(AdClose)) yield return f;
            yield break;
        }

        if (PromoShown)
        {
            foreach (var f in ClosePromo()) yield return f;
            yield break;
        }

        if (MainState.state != MainState.State.Ingame)
        {
            if (!_overBefore) EndGame(false);
            _overBefore = false;
            if (Summary.Games < _games)
            {
                foreach (var f in TryAgain()) yield return f;
            }

            yield break;
        }

        _overBefore = false;
        if (_cap > 0 && _landingsThisGame >= _cap)
        {
            EndGame(true);
            foreach (var f in Restart(main)) yield return f;

            yield break;
        }

        foreach (var f in WaitFor(() => Ready(main) || MainState.state != MainState.State.Ingame, "a tray to play")) yield return f;
        if (MainState.state != MainState.State.Ingame) yield break;
        if (_planNext >= _planCount || !StillFits(main, _plan[_planNext])) Decide(main);
        if (_planCount == 0)
        {
            // Nothing fits: the game-over test is on its way.
            yield return null;
            yield break;
        }

        var landing = _plan[_planNext];
        // A landing empties the slot's block list; the last of a tray is followed at once by a new deal in new lists.
        var blocks = main.pattemSelect.listBlock[landing.Slot];
        foreach (var f in DragCommand.Run(landing.Slot, landing.Row, landing.Col, _pace.GlideFrames)) yield return f;
        if (blocks.Count == 0)
        {
            _planNext++;
            _landingsThisGame++;
            _missed = 0;
            Summary.Landed();
        }
        else
        {
            // The drag did not land (the game changed under it): plan again, but not for ever.
            _planCount = 0;
            if (++_missed >= MissLimit && _pace.GivesUp)
                throw new ScriptException(0, $"autoplay: {MissLimit} drags in a row did not land (slot {landing.Slot} to cell {landing.Row}, {landing.Col})");
        }

        foreach (var f in Pause(_pace.SecondsBetweenLandings)) yield return f;
    }

    private static bool Ready(MainObjControl main)
    {
        var tray = main.pattemSelect;
        if (MainState.state != MainState.State.Ingame || tray.state != PattemSelect.State.WaitSelect) return false;
        if (main.planeViewCrt.state != PlaneView.State.Free || GameRegistry.Current.Panels.HoldsPlay) return false;
        for (var i = 0; i < 3; i++)
        {
            if (tray.statePattem[i] != PattemSelect.StatePattem.Null) return true;
        }

        return false;
    }

    private static bool StillFits(MainObjControl main, Landing landing) =>
        main.pattemSelect.statePattem[landing.Slot] != PattemSelect.StatePattem.Null &&
        !main.grid.InvalidPoint(main.pattemSelect.listBlock[landing.Slot], landing.Row, landing.Col);

    private void Decide(MainObjControl main)
    {
        var tray = main.pattemSelect;
        for (var i = 0; i < 3; i++) _tray[i] = tray.statePattem[i] == PattemSelect.StatePattem.Null ? PieceBits.None : PieceBits.From(tray.listBlock[i]);
        var board = BoardBits.Of(main.grid);
        var started = Stopwatch.GetTimestamp();
        _planCount = _planner.Plan(board, _tray, _plan);
        Summary.Decided(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        _planNext = 0;
    }

    private void EndGame(bool capped)
    {
        Summary.GameEnded(GameRegistry.Current.Score.Score, capped);
        _landingsThisGame = 0;
        _planCount = 0;
    }

    /// <summary>From the game-over sequence to the next game, through the screen's "try again".</summary>
    private IEnumerable<object?> TryAgain()
    {
        var canvas = MainCanvas.mainCanvas;
        for (var attempt = 0; MainState.state != MainState.State.Ingame; attempt++)
        {
            GiveUpAfter(attempt, "try again");
            // Only once the screen has fully come in: a tap while the score panel still fades out leaves it hidden in the next game.
            foreach (var f in WaitFor(() => MainState.state == MainState.State.Ingame ||
                                            (MainState.state == MainState.State.GameOver && !canvas.lostScript.pressed && !canvas.inGameScript.group.GameObject.ActiveSelf),
                         "the game-over screen")) yield return f;
            if (MainState.state == MainState.State.Ingame) yield break;
            foreach (var f in Pause(_pace.SecondsBetweenLandings)) yield return f;
            foreach (var f in Click("tryagain")) yield return f;
            foreach (var f in WaitFor(() => MainState.state == MainState.State.Ingame, "the next game", RetrySeconds, quiet: true)) yield return f;
        }
    }

    /// <summary>Ends the game in play with the pause menu's restart, confirmed.</summary>
    private IEnumerable<object?> Restart(MainObjControl main)
    {
        var pause = MainCanvas.mainCanvas.pauseScript;
        var dialog = MainCanvas.mainCanvas.confirm;
        var dealer = main.nextViewerCtr;
        for (var attempt = 0; dealer.count != 0; attempt++)
        {
            GiveUpAfter(attempt, "the restart");
            foreach (var f in WaitFor(() => !pause.isFading && main.planeViewCrt.state == PlaneView.State.Free && !dialog.IsOpen, "the pause button")) yield return f;
            if (!pause.isViewPause) foreach (var f in Click("pause")) yield return f;
            foreach (var f in WaitFor(() => pause.isViewPause && !pause.isFading, "the pause menu", RetrySeconds, quiet: true)) yield return f;
            if (!pause.isViewPause) continue;
            foreach (var f in Click("restart")) yield return f;
            foreach (var f in WaitFor(() => dialog.IsOpen, "the restart question", RetrySeconds, quiet: true)) yield return f;
            if (!dialog.IsOpen) continue;
            foreach (var f in Click("confirmyes")) yield return f;
            // The new game begins at the dark peak of the fade, with no tray dealt yet.
            foreach (var f in WaitFor(() => dealer.count == 0, "the new game", RetrySeconds, quiet: true)) yield return f;
        }
    }

    private const double RetrySeconds = 5;
    private const int Attempts = 5;

    private void GiveUpAfter(int attempt, string what)
    {
        if (attempt >= Attempts && _pace.GivesUp) throw new ScriptException(0, $"autoplay: {what} did not go through in {Attempts} attempts (state {MainState.state})");
    }

    /// <summary>How long, in game time, the autoplay waits for the game before it gives up (headless).</summary>
    public const double StuckSeconds = 120;

    private IEnumerable<object?> WaitFor(Func<bool> done, string what, double seconds = StuckSeconds, bool quiet = false)
    {
        var end = Time.TimeTicks + Time.ToTicks(seconds);
        while (!done())
        {
            // A full-screen ad stands over play and the screens: close it, as a player does.
            if (Shown(AdClose))
            {
                foreach (var f in Click(AdClose)) yield return f;
                continue;
            }

            // The promotion's pop-up holds play where the first tray of a start is dealt: close it, as a player does.
            if (PromoShown)
            {
                foreach (var f in ClosePromo()) yield return f;
                continue;
            }

            if (Time.TimeTicks >= end)
            {
                if (quiet) yield break;
                if (_pace.GivesUp) throw new ScriptException(0, $"autoplay: waited {seconds:0} s of game time for {what} (state {MainState.state})");
                end = Time.TimeTicks + Time.ToTicks(seconds);
            }

            yield return null;
        }
    }

    private static IEnumerable<object?> Pause(double seconds)
    {
        if (seconds <= 0) yield break;
        var end = Time.TimeTicks + Time.ToTicks(seconds);
        while (Time.TimeTicks < end) yield return null;
    }

    private const string AdClose = "adclose";

    private static bool PromoShown => MainCanvas.mainCanvas?.notifiCrt is { } promo && !promo.IsDestroyed && promo.IsShown;

    /// <summary>Closes the promotion's pop-up with its close button once it has slid in (its buttons do nothing before).</summary>
    private IEnumerable<object?> ClosePromo()
    {
        var promo = MainCanvas.mainCanvas.notifiCrt;
        foreach (var f in WaitUntil(() => !promo.isMovingPromo || !promo.IsShown, RetrySeconds)) yield return f;
        foreach (var f in Pause(_pace.SecondsBetweenLandings)) yield return f;
        foreach (var f in Click(PromoClose)) yield return f;
        foreach (var f in WaitUntil(() => !promo.IsShown, RetrySeconds)) yield return f;
    }

    /// <summary>Frames until <paramref name="done"/> or <paramref name="seconds"/> of game time, whichever comes first; nothing closed meanwhile.</summary>
    private static IEnumerable<object?> WaitUntil(Func<bool> done, double seconds)
    {
        var end = Time.TimeTicks + Time.ToTicks(seconds);
        while (!done() && Time.TimeTicks < end) yield return null;
    }

    private const string PromoClose = "promoclose";

    private static bool Shown(string control) => GameControls.Find(control) is { } rt && rt.GameObject.ActiveInHierarchy;

    private static IEnumerable<object?> Click(string control)
    {
        if (GameControls.Find(control) is not { } rt || !rt.GameObject.ActiveInHierarchy)
        {
            yield return null;
            yield break;
        }

        var at = rt.WorldCenter;
        Input.FeedMouse(at, true);
        yield return null;
        Input.FeedMouse(at, false);
        yield return null;
    }
}
