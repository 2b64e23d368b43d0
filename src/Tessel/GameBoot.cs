using Tessel.Art;
using Tessel.Automation;
using Tessel.Engine;
using Tessel.Leaderboard;
using Tessel.Scenes;

namespace Tessel;

/// <summary>What every host does to start the game: data folder, log, store, seed, dump fields, the leaderboard service, first scene.</summary>
internal static class GameBoot
{
    private static readonly ContextLocal<ScriptHooks> CurrentHooks = new(() => new ScriptHooks());

    public static ScriptHooks Hooks { get => CurrentHooks.Value; private set => CurrentHooks.Value = value; }

    /// <summary>Opens the data folder and the services in it; call once the host has made its engine (the current one).</summary>
    public static void Configure(Options options)
    {
        var dir = Path.GetFullPath(options.DataDir);
        App.DataFolder = dir;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tessel: data folder not usable ({e.Message}); settings will not be kept");
        }

        Log.OpenFile(dir);
        AtomicFile.SweepTemporaryFiles(Path.Combine(dir, "device-id"));
        Prefs.Store = new KeyValueStore(Path.Combine(dir, "prefs.json"), Persistence.Settings.Check, writeBehind: true);
        GameRandom.Seed(options.Seed);
        GameFonts.Install();
        Leaderboard.LanguageChoice.Forced = options.Language;
        Ads.AdsSettings.Run = options.Ads;
        StateDump.Reset();
        GameDump.Register();
        GameControls.Reset();
        // The loading scene's privacy link, then the main scene's privacy button.
        GameControls.Register("privacy", () => LoadingScene.PrivacyControl is { GameObject.IsDestroyed: false } link ? link : AdsScene.PrivacyButton);
        LeaderboardService.Use(options.LeaderboardUrl, dir);
        Hooks = new ScriptHooks
        {
            FindControl = GameControls.Find,
            Drag = (slot, row, col) => DragCommand.Run(slot, row, col),
            Autoplay = (games, cap, output) => AutoplayDriver.Play(games, cap, Pace(options), output),
            ServicesSettled = () => (LeaderboardService.Hosted?.Settled ?? true) && ServerCommunication.RequestsWaitingForService == 0,
            StartServices = () => LeaderboardService.Hosted?.Need(),
        };
    }

    /// <summary>With <c>--autoplay</c>, the game's own play for the host to step before every frame, endless; else null.</summary>
    public static AutoplayDriver? AutoplayFor(Options options) =>
        options.Autoplay ? new AutoplayDriver(new Board.TrayPlanner(), int.MaxValue, 0, Pace(options)) : null;

    private static AutoplayPace Pace(Options options) => options.Headless ? AutoplayPace.FullSpeed : AutoplayPace.Watchable(options.AutoplaySpeed);

    /// <summary>The program starts in the loading scene, which hands over to the main scene.</summary>
    public static void OpenFirstScene() => SceneManager.LoadSceneNow(LoadingScene.Definition);

    /// <summary>Opens the main scene directly (tests of play that need no loading bar).</summary>
    public static void OpenMainScene() => SceneManager.LoadSceneNow(MainScene.Definition);

    /// <summary>The hosted leaderboard stops, the last settings and analytics reach the disk, then the log closes.</summary>
    public static void Shutdown()
    {
        LeaderboardService.Hosted?.Stop();
        Prefs.Store.Flush();
        Analytics.OrvaneAnalytics.Instance.Close();
        Log.CloseFile();
    }
}
