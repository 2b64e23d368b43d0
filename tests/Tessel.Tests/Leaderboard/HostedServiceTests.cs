/*
 * Drives the leaderboard client through its callbacks while the service starts, or fails to start,
 * in the same process. LeaderboardService.Use decides whether anything is hosted, and the start
 * waits until a fetch or a direct Need asks for it. Its outcome reaches the game through work run
 * on the main thread, so the tests must keep running frames for anything to progress. The hosted
 * service and the log are shared static state, so each test calls Use before reading Hosted, and
 * the failure tests empty the log before the start.
 */
using Tessel.Engine;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>The client against the real service, hosted in the test's process as the game hosts it.</summary>
public sealed class HostedServiceTests : IDisposable
{
    /// <summary>
    /// Only a starting address: once the service is up, the first test expects
    /// ServerConfig.BaseAddress to be the service's own URL.
    /// </summary>
    private readonly ClientWorld _world = new("https://127.0.0.1");

    public void Dispose() => _world.Dispose();

    /// <summary>Starts the hosted service and runs frames until it has started or failed (waiting on its real start, thirty seconds at most).</summary>
    private void RunUntilSettled()
    {
        // Asks for the start without sending a request, so no client callback is noted in Calls.
        LeaderboardService.Hosted!.Need();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!LeaderboardService.Hosted!.Settled && wall.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Sleeps up to 20 ms or until main-thread work is pending, then the frame runs it;
            // without the frame Settled might not change.
            SpinWait.SpinUntil(() => _world.Host.Context.MainThread.Pending > 0, TimeSpan.FromMilliseconds(20));
            _world.Host.Frame();
        }
    }

    [Fact]
    public void The_first_fetch_starts_the_service_waits_for_it_and_the_real_service_answers_renames_and_stores_the_boards()
    {
        LeaderboardService.Use(null, _world.Folder);
        var service = LeaderboardService.Hosted!;
        // Play alone never starts it: a player who never opens the leaderboard never pays for the web server.
        _world.Host.Frames(120);
        Assert.False(service.Needed);
        Assert.False(File.Exists(Path.Combine(_world.Folder, LeaderboardService.DatabaseFile)));

        _world.Fetch(bestscore: 321);
        // Both flags are read before another frame runs: the fetch has asked for the start, but
        // its outcome is not in yet.
        Assert.True(service.Needed);
        Assert.False(service.Settled);
        _world.RunUntilCalled();
        Assert.True(service.Up);
        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", service.Url);
        Assert.Equal(service.Url, ServerConfig.BaseAddress);
        var fetched = Assert.Single(_world.Calls);
        // Fetch notes name/score/position, so this is score 321 at place 1; the name before the
        // rename is left open.
        Assert.EndsWith("/321/1", fetched, StringComparison.Ordinal);

        ResponseGetTop? last = null;
        _world.Rename("Ana");
        _world.RunUntilCalled(2);
        // Sends 100, below the earlier 321; the answer must still carry 321, so a lower score does
        // not replace the best.
        _world.Client.GetTopPlayer(new BodyGetTop(MyGameUtils.DEVICE_ID, 100), r => _world.Note("success:" + (last = r)?.posAllTime), e => _world.Note("failure:" + e));
        _world.RunUntilCalled(3);
        Assert.Equal(["success:code 0", "success:1"], _world.Calls.Skip(1));
        Assert.Equal(("Ana", 321), (last!.myScore!.name, last.myScore.score));
        Assert.Equal(MyGameUtils.DEVICE_ID, Assert.Single(last.topAllTime!).id);

        _world.Client.SaveLeaderBoardToCached(last);
        // Changes the cached copy only: the service was told "Ana", and the cache then reads "Bo".
        _world.Client.UpdateNamePlayerInCached("Bo");
        Assert.Equal("Bo", _world.Client.GetLeaderBoardFromCached()!.topAllTime![0].name);

        service.Stop();
        Assert.True(File.Exists(Path.Combine(_world.Folder, LeaderboardService.DatabaseFile)));
    }

    [Theory]
    [InlineData("a folder where the file should be")]
    [InlineData("the file's lock held by another service")]
    public void A_service_that_cannot_start_is_logged_once_and_every_request_fails_at_once(string cause)
    {
        string database = Path.Combine(_world.Folder, LeaderboardService.DatabaseFile);
        // Opened with FileShare.None and kept until the test ends, so the service cannot take the
        // lock while starting.
        using var held = cause.StartsWith("a folder", StringComparison.Ordinal)
            ? null
            : new FileStream(database + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        if (held is null)
        {
            Directory.CreateDirectory(database);
        }

        LeaderboardService.Use(null, _world.Folder);
        // Taking the lines also clears them, so the next take holds only what the start logged.
        Log.TakeRecent();
        RunUntilSettled();
        var service = LeaderboardService.Hosted!;
        Assert.False(service.Up);
        Assert.NotNull(service.Failure);
        var line = Assert.Single(Log.TakeRecent());
        Assert.StartsWith("the leaderboard service did not start (", line, StringComparison.Ordinal);
        Assert.EndsWith("); the leaderboard stays offline", line, StringComparison.Ordinal);
        if (held is not null)
        {
            Assert.Contains(database + ".lock", line, StringComparison.Ordinal);
        }

        _world.Fetch();
        _world.Rename("Ana");
        // Two frames are enough because the failures need no socket; RunUntilCalled would hide a
        // slow answer by waiting for it.
        _world.Host.Frames(2);
        Assert.Equal(2, _world.Calls.Count);
        Assert.All(_world.Calls, c => Assert.StartsWith("failure:the leaderboard service is not running (", c, StringComparison.Ordinal));
        // The start's line was taken above, so this shows the two failed requests added none.
        Assert.Empty(Log.TakeRecent());
        Assert.Equal(0, WebRequest.InFlight);
    }

    // The service refuses to start on store files it cannot trust; the game goes on, offline.
    [Theory]
    [InlineData(".player-id-secret", "")]
    [InlineData("", "not a database, only a few words")]
    public void A_damaged_store_file_is_logged_naming_it_and_the_leaderboard_stays_offline(string suffix, string content)
    {
        // The suffix picks the store file to damage, such as the one ending in .player-id-secret
        // beside the database.
        string damaged = Path.Combine(_world.Folder, LeaderboardService.DatabaseFile) + suffix;
        File.WriteAllText(damaged, content);
        LeaderboardService.Use(null, _world.Folder);
        Log.TakeRecent();
        RunUntilSettled();
        var service = LeaderboardService.Hosted!;
        Assert.False(service.Up);
        var line = Assert.Single(Log.TakeRecent());
        Assert.StartsWith("the leaderboard service did not start (", line, StringComparison.Ordinal);
        Assert.Contains(damaged + " is damaged", line, StringComparison.Ordinal);
        Assert.EndsWith("); the leaderboard stays offline", line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_address_given_hosts_nothing()
    {
        LeaderboardService.Use("https://scores.invalid", _world.Folder);
        _world.Host.Frames(3);
        Assert.Null(LeaderboardService.Hosted);
        // The given address becomes the base of the API URLs, and no request is sent to it here.
        Assert.Equal("https://scores.invalid/api/leaderboards/getTop", ServerConfig.SERVER_API_GET_TOP);
        Assert.False(File.Exists(Path.Combine(_world.Folder, LeaderboardService.DatabaseFile)));
    }
}
