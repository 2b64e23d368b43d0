using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tessel.Engine;
using Tessel.Leaderboard;

namespace Tessel.Benchmarks.Leaderboard;

/// <summary>
/// The game's own leaderboard client against a running service: N getTop calls through
/// <see cref="ServerCommunication"/> (its web request, the answer handed to the main thread and
/// read into the game's record), each alternating with a bare HttpClient POST of the same body:
/// <c>leaderboard client URL [N] [PLAYERS]</c>. The ids are player-000000 … as load.sh fills them.
/// The headless engine runs a frame as soon as an answer waits, so the figures hold no wait for a
/// frame, only the client's own work.
/// </summary>
internal static class LeaderboardClientBench
{
    private const int MaxScore = 1_000_000;
    private const int WarmUp = 50;

    public static int Run(string[] args)
    {
        if (args.Length < 1 || !Uri.TryCreate(args[0], UriKind.Absolute, out _))
        {
            Console.Error.WriteLine("usage: leaderboard client URL [N] [PLAYERS]");
            return 2;
        }

        int count = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000;
        int players = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10_000;
        string folder = Directory.CreateTempSubdirectory("tessel-bench-client-").FullName;
        try
        {
            return Measure(args[0].TrimEnd('/'), count, players, folder);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static int Measure(string url, int count, int players, string folder)
    {
        var host = new HeadlessHost();
        App.DataFolder = folder;
        Log.EchoToStandardError = false;
        ServerConfig.BaseAddress = url;
        using var raw = new HttpClient();
        var random = new Random(4242);
        var game = new List<double>();
        var bare = new List<double>();
        int failures = 0;
        for (int i = 0; i < WarmUp + count; i++)
        {
            string id = "player-" + random.Next(players).ToString("D6", CultureInfo.InvariantCulture);
            int score = random.Next(MaxScore);

            long start = Stopwatch.GetTimestamp();
            if (!ThroughGame(host, id, score))
            {
                failures++;
            }

            double throughGame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            if (!Bare(raw, url, id, score))
            {
                failures++;
            }

            double throughBare = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i >= WarmUp)
            {
                game.Add(throughGame);
                bare.Add(throughBare);
            }
        }

        Console.WriteLine($"{count} getTop calls each way against {url}, {players} players, alternating, {failures} failed");
        Print("the game's client (ServerCommunication)", game);
        Print("a bare HttpClient POST of the same body", bare);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game client / bare: median {Percentile(game, 50) / Percentile(bare, 50):F2}, p99 {Percentile(game, 99) / Percentile(bare, 99):F2}"));
        return failures == 0 ? 0 : 1;
    }

    private static bool ThroughGame(HeadlessHost host, string id, int score)
    {
        bool? ok = null;
        ServerCommunication.Instance!.GetTopPlayer(new BodyGetTop(id, score), answer => ok = answer is not null, _ => ok = false);
        var wall = Stopwatch.StartNew();
        // The request leaves in the first frame; each later frame is run once its answer waits.
        host.Frame();
        while (ok is null && wall.Elapsed < TimeSpan.FromSeconds(15))
        {
            SpinWait.SpinUntil(() => host.Context.MainThread.Pending > 0, TimeSpan.FromMilliseconds(50));
            host.Frame();
        }

        return ok == true;
    }

    private static bool Bare(HttpClient client, string url, string id, int score)
    {
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(
            "device_id=" + id + "&bestscore=" + score.ToString(CultureInfo.InvariantCulture)));
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        using var response = client.PostAsync(url + "/api/leaderboards/getTop", content).GetAwaiter().GetResult();
        return response.IsSuccessStatusCode && response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Length > 0;
    }

    private static double Percentile(List<double> milliseconds, double p) =>
        new LatencySample("", [.. milliseconds], 0, TimeSpan.FromSeconds(1)).Percentile(p);

    private static void Print(string name, List<double> milliseconds) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: median {Percentile(milliseconds, 50):F3} ms, p99 {Percentile(milliseconds, 99):F3} ms, max {milliseconds.Max():F3} ms"));
}
