using System.Runtime;
using Tessel.Art;
using Tessel.Automation;
using Tessel.Engine;
using Tessel.Platform;
using Tessel.Scenes;

namespace Tessel;

/// <summary>Starts Tessel: reads the command line, opens the data folder and runs a host.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // Caught before anything else, so that a stop at any moment of the start ends the program with 0.
        using var signals = StopSignals.Catch();
        StartMarks.Mark("main");
        var options = Options.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"tessel: {error}");
            return 2;
        }

        if (options.Answer is { } answer)
        {
            Console.Out.WriteLine(answer);
            return 0;
        }

        if (options.DataDirProblem() is { } badFolder)
        {
            Console.Error.WriteLine($"tessel: {badFolder}");
            return 2;
        }

        if (!options.Headless && WindowHost.WhyNoDisplay() is { } noDisplay) return NoWindow(noDisplay);

        // What the window's first frames need but not the window itself is made while the window opens.
        var art = options.Headless ? null : WarmUp();
        var dataDir = Path.GetFullPath(options.DataDir);
        using var folderLock = Platform.DataFolderLock.TryTake(dataDir, out var inUse, out var lockProblem);
        if (folderLock is null)
        {
            Console.Error.WriteLine(inUse
                ? $"tessel: another Tessel is already running on the data folder {dataDir}; close it first, or start with --data-dir DIR"
                : $"tessel: the data folder {dataDir} could not be locked against a second game ({lockProblem}); start with --data-dir DIR");
            return 1;
        }

        if (folderLock.Notice is { } lockNotice) Console.Error.WriteLine($"tessel: {lockNotice}");
        if (folderLock.ReadOnly) Console.Error.WriteLine($"tessel: the data folder {dataDir} cannot be written: this game plays, but keeps nothing (no best score, no saved game) until it can");

        List<ScriptLine>? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            string text;
            if (!(scriptPath == "-" ? ScriptRunner.TryReadInput(Console.In, out text, out var problem) : ScriptRunner.TryReadFile(scriptPath, out text, out problem)))
            {
                Console.Error.WriteLine($"tessel: option --script: cannot read '{scriptPath}': {problem}");
                return 2;
            }

            try
            {
                script = ScriptRunner.Parse(text);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"tessel: script {e.Message}");
                return 3;
            }
        }

        return options.Headless ? RunHeadless(options, script ?? [], signals) : RunWindow(options, script, art!, signals);
    }

    /// <summary>The window cannot be had: what is wrong and how to go on, on one line; exit 4.</summary>
    private static int NoWindow(string why)
    {
        Console.Error.WriteLine($"tessel: {why}; start with --headless to play without a window, or set DISPLAY to a running X server");
        return 4;
    }

    private static int RunWindow(Options options, List<ScriptLine>? script, Task<GameArt> art, StopSignals signals)
    {
        WindowHost host;
        try
        {
            host = new WindowHost("Tessel", options.Size);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            return NoWindow(e.Message);
        }

        using (host)
        {
            signals.Playing(host.RequestStop);
            // The set-up needs the window's engine but not the art, which may still be drawing.
            GameBoot.Configure(options);
            StartMarks.Mark("game configured");
            var atlas = art.Result.Atlas;
            StartMarks.Mark("art taken");
            // The atlas is only drawn, never read: the card's copy is enough once it is up.
            host.Preload([atlas], keepPixels: false);
            StartMarks.Mark("atlas uploaded");
            var hooks = GameBoot.Hooks;
            hooks.Screenshot = path => host.Screenshot(Path.GetFullPath(path), ok =>
            {
                if (!ok) Log.Error($"screenshot not written: {path}");
            });
            var status = 0;
            var autoplay = GameBoot.AutoplayFor(options);
            var autoplaySteps = autoplay?.Run().GetEnumerator();
            if (script is not null || autoplaySteps is not null)
            {
                var runner = new ScriptRunner(script ?? [], hooks);
                var steps = runner.Steps().GetEnumerator();
                var running = script is not null;
                host.BeforeFrame = () =>
                {
                    // The autoplay owns the pointer for as long as the window is open.
                    autoplaySteps?.MoveNext();
                    host.ScriptOwnsPointer = autoplaySteps is not null || (running && runner.PointerUsed);
                    if (!running) return;
                    try
                    {
                        running = steps.MoveNext();
                    }
                    catch (ScriptException e)
                    {
                        Console.Error.WriteLine($"tessel: script {e.Message}");
                        status = 3;
                        running = false;
                        host.RequestStop();
                        return;
                    }

                    host.ScriptOwnsPointer = autoplaySteps is not null || (running && runner.PointerUsed);
                    if (runner.QuitRequested) host.RequestStop();
                };
            }

            if (Environment.GetEnvironmentVariable(StartReportVariable) == "1") ReportFirstFrame(host);
            GameBoot.OpenFirstScene();
            StartMarks.Mark("loading scene built");
            try
            {
                host.Run();
            }
            catch (Exception e)
            {
                return Crashed(e);
            }

            if (autoplay is not null) Console.Out.WriteLine(autoplay.Summary);
            GameBoot.Shutdown();
            return status;
        }
    }

    // The art and the fonts, each on a worker of its own; the fonts' first measure loads the line breaking rules too.
    private static Task<GameArt> WarmUp()
    {
        _ = Task.Run(static () =>
        {
            GameFonts.Measurer.Measure("Tessel 0123456789", GameFonts.Rounded, 64, 0);
            StartMarks.Mark("fonts ready");
        });
        return Task.Run(static () =>
        {
            var art = SceneArt.Current;
            StartMarks.Mark("art drawn");
            WindowHost.PrepareUpload(art.Atlas);
            StartMarks.Mark("atlas made ready for the card");
            return art;
        });
    }

    /// <summary>With this set to 1, the window prints when its first frame was on screen and the memory peak until then.</summary>
    private const string StartReportVariable = "TESSEL_START_REPORT";

    // One line on standard error once the first frame is shown: seconds since the process started, and its peak resident MiB.
    private static void ReportFirstFrame(WindowHost host)
    {
        var before = host.BeforeFrame;
        host.BeforeFrame = () =>
        {
            if (host.Frames == 1)
            {
                using var me = System.Diagnostics.Process.GetCurrentProcess();
                Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"first-frame {(DateTime.Now - me.StartTime).TotalSeconds:0.000} {me.PeakWorkingSet64 / 1048576.0:0}"));
                Console.Error.Write(StartMarks.Report());
            }

            before?.Invoke();
        };
    }

    /// <summary>
    /// A fault the game did not expect: it is logged whole, the game in play is saved if it can
    /// be (a player never loses a game to a bug), and the program exits 1.
    /// </summary>
    private static int Crashed(Exception e)
    {
        Log.Error($"the game stopped on an unexpected error: {e}");
        try
        {
            EngineLoop.SendApplicationPause(true);
        }
        catch (Exception again)
        {
            Log.Error($"the game could not be saved after the error: {again.Message}");
        }

        GameBoot.Shutdown();
        return 1;
    }

    private static readonly TimeSpan RealTimeFrameLength = TimeSpan.FromSeconds(1.0 / 60);

    private static int RunHeadless(Options options, List<ScriptLine> script, StopSignals signals)
    {
        // No player waits on a headless frame, so the collector may work in batch: no background
        // full collections, and none made on a timer while the old generation is small and still.
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        var (w, h) = options.Size ?? (1080, 1920);
        var host = new HeadlessHost(w, h);
        signals.Playing();
        GameBoot.Configure(options);
        var hooks = GameBoot.Hooks;
        var runner = new ScriptRunner(script, hooks);
        var autoplay = GameBoot.AutoplayFor(options);
        using var autoplaySteps = autoplay?.Run().GetEnumerator();
        GameBoot.OpenFirstScene();
        try
        {
            var frameStart = System.Diagnostics.Stopwatch.StartNew();
            foreach (var step in runner.Steps())
            {
                // Waiting on the network runs at the window's pace, not as fast as frames go.
                if (step == ScriptRunner.RealTimeFrame && frameStart.Elapsed < RealTimeFrameLength) Thread.Sleep(RealTimeFrameLength - frameStart.Elapsed);
                frameStart.Restart();
                autoplaySteps?.MoveNext();
                host.Frame();
                if (App.QuitRequested) break; // the game itself asked to quit (the pause menu's exit)
                if (signals.Requested) break; // a stop signal ends the game as a close of the window does
            }
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"tessel: script {e.Message}");
            GameBoot.Shutdown();
            return 3;
        }
        catch (Exception e)
        {
            return Crashed(e);
        }

        if (!runner.QuitRequested) EngineLoop.SendApplicationPause(true);
        if (autoplay is not null) Console.Out.WriteLine(autoplay.Summary);
        GameBoot.Shutdown();
        return 0;
    }
}
