/*
 * Checks how the leaderboard address is chosen and what that choice does to a running game. The
 * first test calls the option parser directly and feeds it a made-up environment. The later ones
 * start a headless game through a shared helper, which returns the "net" part of the game's dump
 * and the data folder used. From these they read whether the game hosts its own service, which
 * shows both in the dump and as a database file on disk.
 */
using System.Text.Json;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>Which leaderboard service a game uses: the one it hosts, or one named on the command line or in the environment.</summary>
public sealed class LeaderboardAddressTests
{
    [Theory]
    [InlineData(new string[0], null, null, null)]
    [InlineData(new[] { "--leaderboard-url", "https://scores.example.org/" }, null, "https://scores.example.org", null)]
    [InlineData(new[] { "--leaderboard-url", "http://example.org" }, null, "http://example.org", null)]
    [InlineData(new string[0], "https://env.example.org", "https://env.example.org", null)]
    [InlineData(new[] { "--leaderboard-url", "https://option.example.org" }, "https://env.example.org", "https://option.example.org", null)]
    [InlineData(new[] { "--leaderboard-url", "ftp://127.0.0.1" }, null, null, "option --leaderboard-url: 'ftp://127.0.0.1' is not an http or https address")]
    [InlineData(new string[0], "scores", null, "environment TESSEL_LEADERBOARD_URL: 'scores' is not an http or https address")]
    [InlineData(new[] { "--help" }, "scores", null, null)]
    public void The_option_wins_over_the_environment_and_only_the_form_is_checked_there(string[] args, string? environment, string? url, string? error)
    {
        // The lookup answers for one variable name only and gives null for others, so the
        // machine's real environment cannot change the result.
        var options = Options.Parse(args, out var said, name => name == Options.LeaderboardUrlVariable ? environment : null);
        Assert.Equal(error, said);
        Assert.Equal(url, options?.LeaderboardUrl);
    }

    [Fact]
    public void The_help_names_the_environment_variable() => Assert.Contains("TESSEL_LEADERBOARD_URL", Options.HelpText, StringComparison.Ordinal);

    /// <summary>
    /// Runs the game to its end on a fresh temporary folder, with the extra arguments placed after
    /// the fixed ones. The folder must outlive the run because callers look for the database in it,
    /// so deleting it is left to them.
    /// </summary>
    private static JsonElement NetAfterWaiting(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, out string dataDir)
    {
        dataDir = Directory.CreateTempSubdirectory("tessel-lb-game-").FullName;
        var (status, stdout, stderr) = GameProcess.Run(["--headless", "--data-dir", dataDir, "--script", "-", .. args], "frames 2\nnet\ndump -\n", environment);
        Assert.True(status == 0, stderr);
        return JsonDocument.Parse(stdout).RootElement.GetProperty("net");
    }

    [Fact]
    public void By_default_the_game_hosts_the_service_on_loopback_with_its_boards_in_the_data_folder()
    {
        var net = NetAfterWaiting([], null, out var dataDir);
        try
        {
            Assert.Equal(0, net.GetProperty("inFlight").GetInt32());
            Assert.True(net.GetProperty("service").GetProperty("up").GetBoolean());
            // The port is matched as any run of digits, so the test depends on no particular
            // number.
            Assert.Matches(@"^http://127\.0\.0\.1:\d+$", net.GetProperty("service").GetProperty("url").GetString());
            Assert.True(File.Exists(Path.Combine(dataDir, LeaderboardService.DatabaseFile)));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }

    public static TheoryData<string[], Dictionary<string, string?>?> Elsewhere => new()
    {
        { ["--leaderboard-url", "http://example.org"], null },
        { [], new Dictionary<string, string?> { [Options.LeaderboardUrlVariable] = "https://scores.invalid" } },
    };

    [Theory]
    [MemberData(nameof(Elsewhere))]
    public void A_service_named_elsewhere_hosts_nothing(string[] args, Dictionary<string, string?>? environment)
    {
        var net = NetAfterWaiting(args, environment, out var dataDir);
        try
        {
            // The dump keeps the "service" property and sets it to JSON null; GetProperty would
            // throw if it were absent.
            Assert.Equal(JsonValueKind.Null, net.GetProperty("service").ValueKind);
            Assert.False(File.Exists(Path.Combine(dataDir, LeaderboardService.DatabaseFile)));
        }
        finally
        {
            Directory.Delete(dataDir, true);
        }
    }
}
