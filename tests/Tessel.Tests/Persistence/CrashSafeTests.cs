using System.Text.Json;

namespace Tessel.Tests.Persistence;

/// <summary>A game survives the ways a desktop program ends: signals, and a quit right after a best.</summary>
public sealed class CrashSafeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-crash-").FullName;

    public CrashSafeTests() => File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"timeplay": 1}""");

    public void Dispose() => Directory.Delete(_dir, true);

    // Seed 5 lands all three pieces of its first tray at these cells, then deals a fresh tray.
    private const string ThreeLandings = "wait 1\ndrag 0 0 0\nwait 1\ndrag 1 0 4\nwait 1\ndrag 2 5 2\nwait 1\n";

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    [InlineData(1)] // SIGHUP
    public void A_stop_signal_saves_the_game_and_the_next_start_resumes_it_exactly(int signal)
    {
        var before = Path.Combine(_dir, "before.json");
        using (var game = GameProcess.Start(["--headless", "--seed", "5", "--data-dir", _dir, "--script", "-"],
                   ThreeLandings + $"dump {before}\nwait 1000000\n"))
        {
            WaitForFile(before);
            game.Signal(signal);
            var (status, _, stderr) = game.WaitForExit();
            Assert.True(status == 0, $"exit {status}: {stderr}");
        }

        var (again, stdout, err) = GameProcess.Run(["--headless", "--data-dir", _dir, "--script", "-"], "wait 1\ndump -\n");
        Assert.True(again == 0, err);
        var was = Read(before);
        var now = JsonDocument.Parse(stdout).RootElement;
        Assert.Equal(12, was.GetProperty("score").GetInt32());
        Assert.Equal(Game(was), Game(now));
    }

    // The game holds its folder (the lock has its process number) and waits for its script on
    // standard input: it is past the runtime's own start and has begun nothing yet.
    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    [InlineData(1)] // SIGHUP
    public void A_stop_signal_while_the_game_is_still_starting_exits_0_and_keeps_the_settings(int signal)
    {
        using (var game = GameProcess.Start(["--headless", "--data-dir", _dir, "--script", "-"], keepInputOpen: true))
        {
            var lockFile = Path.Combine(_dir, "tessel.lock");
            Assert.True(SpinWait.SpinUntil(() => new FileInfo(lockFile) is { Exists: true, Length: > 0 }, TimeSpan.FromSeconds(60)),
                "the game never took its data folder");
            game.Signal(signal);
            var (status, _, stderr) = game.WaitForExit();
            Assert.True(status == 0, $"exit {status}: {stderr}");
        }

        Assert.Equal("""{"timeplay": 1}""", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }

    /// <summary>
    /// A landing has settled once the game has put it on disk: settings are written off the main
    /// thread, a few milliseconds after the landing, and headless play runs far faster than that.
    /// </summary>
    private void WaitUntilStored(JsonElement dump)
    {
        var want = dump.GetProperty("prefs").GetProperty("continuedata").GetString();
        var prefs = Path.Combine(_dir, "prefs.json");
        Assert.True(SpinWait.SpinUntil(() => TryRead(prefs) is { } stored && stored.TryGetProperty("continuedata", out var text) && text.GetString() == want,
            TimeSpan.FromSeconds(30)), "the landing never reached the disk");
    }

    [Fact]
    public void A_kill_right_after_a_landing_has_settled_resumes_from_that_landing()
    {
        var dumps = Enumerable.Range(1, 3).Select(i => Path.Combine(_dir, $"after{i}.json")).ToArray();
        var script = "wait 1\ndrag 0 0 0\nwait 0.5\ndump " + dumps[0] + "\ndrag 1 0 4\nwait 0.5\ndump " + dumps[1] +
                     "\ndrag 2 5 2\nwait 0.5\ndump " + dumps[2] + "\nwait 1000000\n";
        using (var game = GameProcess.Start(["--headless", "--seed", "5", "--data-dir", _dir, "--script", "-"], script))
        {
            WaitForFile(dumps[2]);
            WaitUntilStored(Read(dumps[2]));
            game.Kill();
        }

        var (again, stdout, err) = GameProcess.Run(["--headless", "--data-dir", _dir, "--script", "-"], "wait 1\ndump -\n");
        Assert.True(again == 0, err);
        var now = Game(JsonDocument.Parse(stdout).RootElement);
        Assert.Equal(Game(Read(dumps[2])), now);
        Assert.Empty(Directory.GetFiles(_dir, ".*.tmp"));
    }

    [Fact]
    public void Quitting_a_tenth_of_a_second_after_a_new_best_keeps_the_best()
    {
        var (status, _, stderr) = GameProcess.Run(["--headless", "--seed", "5", "--data-dir", _dir, "--script", "-"],
            "wait 1\ndrag 0 0 0\nwait 0.1\nquit\n");
        Assert.True(status == 0, stderr);
        var prefs = Read(Path.Combine(_dir, "prefs.json"));
        Assert.Equal(4, prefs.GetProperty("best").GetInt32());
    }

    /// <summary>What a resumed game must give back: board, score, best and each slot's piece.</summary>
    private static string Game(JsonElement dump) => string.Join(" | ",
        dump.GetProperty("board").GetRawText(),
        dump.GetProperty("score").GetInt32(),
        dump.GetProperty("prefs").GetProperty("best").GetInt32(),
        string.Join(",", dump.GetProperty("tray").EnumerateArray().Select(t =>
            t.GetProperty("state").GetString() == "Null" ? "-" : $"{t.GetProperty("type").GetString()}/{t.GetProperty("rotation").GetInt32()}")));

    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    /// <summary>The file read as JSON, or none while it is missing or only partly written.</summary>
    private static JsonElement? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? Read(path) : null;
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            return null;
        }
    }

    /// <summary>Waits until the running game has written <paramref name="path"/> whole (it parses).</summary>
    private static void WaitForFile(string path) =>
        Assert.True(SpinWait.SpinUntil(() => TryRead(path) is not null, TimeSpan.FromSeconds(60)), $"{path} never written");
}
