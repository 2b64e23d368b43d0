using System.Globalization;
using System.Runtime.InteropServices;
using Tessel.Art;
using Tessel.Automation;
using Tessel.Engine;
using Tessel.Scenes;

namespace Tessel.Benchmarks.Window;

/// <summary>
/// `window leaderboard [LANG]`: the main thread's CPU per frame in the real window while the
/// leaderboard opens for the first time (its text in the chosen language, names in Arabic,
/// Hebrew, Japanese and Latin from the game's own service, first-use shaping, fonts and texture
/// uploads included). A saved game that cannot go on brings the game-over screen at once; the
/// leaderboard is opened through its control. Each frame is timed from the start of its input to
/// the end of its drawing on the main thread's own CPU clock (the wait for the next frame and the
/// buffer swap are not the game's work and are left out). Prints the worst frame and the median.
/// </summary>
internal static class LeaderboardOpenBench
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    public static int Run(string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("tessel-lbbench-").FullName;
        try
        {
            // Every cell but the last taken and a 2×2 piece in the tray: nothing fits, the game is over.
            var board = string.Concat(Enumerable.Range(1, 63).Select(i => $"{i % 6}-")) + "9-";
            File.WriteAllText(Path.Combine(dir, "prefs.json"),
                $$"""{"timeplay": 3, "best": 500, "continue": 1, "continuedata": "{{board}}+420+O1-0+++9"}""");
            SeedPlayers(Path.Combine(dir, "leaderboard.db")).GetAwaiter().GetResult();
            var options = Options.Parse(["--data-dir", dir, "--size", "540x960"], out var error) ?? throw new InvalidOperationException(error);
            using var host = new WindowHost("Tessel", options.Size);
            host.Preload([SceneArt.Current.Atlas]);
            GameBoot.Configure(options);
            var timed = new CpuTimedRenderer(host.Renderer);
            EngineLoop.Renderer = timed;
            var samples = new List<(long frame, double ms, bool open, double draw)>();
            var opened = -1L;
            host.BeforeFrame = () =>
            {
                timed.FrameStart = ThreadCpu();
                if (timed.LastFrameMs is { } ms) samples.Add((host.Frames, ms, opened >= 0, timed.LastDrawMs));
                if (opened < 0 && Core.MainState.state == Core.MainState.State.GameOver && GameControls.Find("leaderboard") is { } button)
                {
                    opened = host.Frames;
                    Input.FeedMouseButton(true, button.WorldCenter);
                    Input.FeedMouseButton(false, button.WorldCenter);
                }

                if (opened >= 0 && host.Frames > opened + 240) host.RequestStop();
                if (host.Frames > 60 * 60) host.RequestStop();
            };
            GameBoot.OpenFirstScene();
            host.Run();
            GameBoot.Shutdown();
            if (opened < 0)
            {
                Console.Error.WriteLine("the leaderboard never opened");
                return 1;
            }

            var during = samples.Where(s => s.open).ToList();
            var worst = during.MaxBy(s => s.ms);
            var median = WindowBench.Median(during.Select(s => s.ms).ToList());
            var before = WindowBench.Median(samples.Where(s => !s.open && s.frame > 30).Select(s => s.ms).ToList());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"leaderboard open ({Environment.GetEnvironmentVariable("LANG") ?? "C"}): worst frame {worst.ms:0.00} ms of main-thread CPU (frame {worst.frame - opened} after the click, {worst.draw:0.00} ms of it drawing), median {median:0.00} ms over {during.Count} frames; game-over screen before it: median {before:0.00} ms"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Players with names in several scripts, in the service the game will host on this folder.</summary>
    private static async Task SeedPlayers(string database)
    {
        string[] names = ["محمد العربي", "שלום עולם", "山田太郎", "李小龍", "Zoë", "Abcdefghijklmnopqrstuvwxyzabcdefghijklmn", "สมชาย ใจดี", "Ана"];
        await using var service = await Tessel.Leaderboard.LeaderboardHost.StartAsync(database);
        using var http = new HttpClient { BaseAddress = service.BaseAddress };
        for (var i = 0; i < names.Length; i++)
        {
            var id = $"{i:x32}";
            using var top = await http.PostAsync("/api/leaderboards/getTop", new FormUrlEncodedContent([new("device_id", id), new("bestscore", $"{9000 - i * 700}")]));
            using var body = new StringContent(System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["device_id"] = id, ["name"] = names[i] }),
                System.Text.Encoding.UTF8, "application/json");
            using var rename = await http.PutAsync("/api/leaderboards/updateName", body);
        }
    }

    private static double ThreadCpu()
    {
        ClockGetTime(ThreadCpuClock, out var ts);
        return ts.Seconds * 1000.0 + ts.Nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private sealed class CpuTimedRenderer(RaylibRenderer inner) : IRenderer
    {
        public double FrameStart { get; set; } = double.NaN;

        public double? LastFrameMs { get; private set; }

        /// <summary>Of the last frame, the part spent drawing.</summary>
        public double LastDrawMs { get; private set; }

        public void Render()
        {
            var drawStart = ThreadCpu();
            inner.Render();
            var end = ThreadCpu();
            LastDrawMs = end - drawStart;
            if (!double.IsNaN(FrameStart)) LastFrameMs = end - FrameStart;
        }
    }
}
