/*
 * Sends score requests over HTTP to an in-memory host and checks the standing that comes back:
 * field names, places, list order, list length, update time and default names. xUnit builds the
 * class anew for each test, so a test starts with its own host, an empty database and the clock at
 * ManualClock.Wednesday. A standing can be had only by posting a score, so tests read one by
 * posting a score that does not beat the device's best. Tests that need another day or minute move
 * service.Clock before the request it should affect.
 */
using System.Text.Json;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class GetTopTests : IDisposable
{
    private readonly LeaderboardFactory service = new();
    private readonly HttpClient client;

    public GetTopTests() => client = service.CreateClient();

    public void Dispose() => service.Dispose();

    [Fact]
    public async Task The_answer_carries_exactly_the_game_s_field_names()
    {
        using var response = await client.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", "abc"), ("bestscore", "12")));
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());

        // Sequence equality covers order as well as content, so a renamed, added or moved field
        // fails here. The spelling topTopday is part of the wire contract.
        Assert.Equal(
            ["myScore", "posToday", "posThisWeek", "posAllTime", "topTopday", "topThisWeek", "topAllTime"],
            json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(
            ["id", "score", "name", "updateTime"],
            json.RootElement.GetProperty("myScore").EnumerateObject().Select(p => p.Name));
        Assert.Equal(ManualClock.Wednesday.ToUnixTimeMilliseconds(), json.RootElement.GetProperty("topAllTime")[0].GetProperty("updateTime").GetInt64());
    }

    [Fact]
    public async Task Equal_scores_share_a_place_and_list_by_device_id()
    {
        // c is posted before b with the same score, so an order by arrival would put c first and
        // be caught.
        foreach (var (id, score) in Scores.Parse("c:50 a:70 b:50 d:40"))
        {
            await service.GetTopAsync(client, id, score);
        }

        var standing = await service.GetTopAsync(client, "d", 40);
        var tied = await service.GetTopAsync(client, "c", 50);

        // The two 50s share place 2 and use up place 3, so d with 40 is fourth.
        Assert.Equal((4, 4, 4), (standing.posToday, standing.posThisWeek, standing.posAllTime));
        Assert.Equal((2, 2, 2), (tied.posToday, tied.posThisWeek, tied.posAllTime));
        Assert.Equal(service.Shown("d", "a b c d"), Scores.Ids(standing.topAllTime));
    }

    [Fact]
    public async Task A_score_from_yesterday_is_on_this_week_s_and_the_all_time_board_only()
    {
        // A day earlier is a different day of the same week, which separates the daily board from
        // the weekly one.
        service.Clock.Now = ManualClock.Wednesday.AddDays(-1);
        await service.GetTopAsync(client, "yesterday", 90);
        service.Clock.Now = ManualClock.Wednesday;

        var standing = await service.GetTopAsync(client, "today", 10);

        Assert.Equal("today", Scores.Ids(standing.topTopday));
        Assert.Equal(service.Shown("today", "yesterday today"), Scores.Ids(standing.topThisWeek));
        Assert.Equal(service.Shown("today", "yesterday today"), Scores.Ids(standing.topAllTime));
        Assert.Equal((1, 2, 2), (standing.posToday, standing.posThisWeek, standing.posAllTime));
    }

    [Fact]
    public async Task A_lower_score_changes_nothing()
    {
        await service.GetTopAsync(client, "a", 80);
        // A minute passes so that a rewritten updateTime would differ from the first one.
        service.Clock.Now = ManualClock.Wednesday.AddMinutes(1);

        var standing = await service.GetTopAsync(client, "a", 20);

        Assert.Equal((80, ManualClock.Wednesday.ToUnixTimeMilliseconds()), (standing.myScore.score, standing.myScore.updateTime));
        // Single also fails when the lower score was added as a second entry.
        Assert.All(new[] { standing.topTopday, standing.topThisWeek, standing.topAllTime }, list => Assert.Equal(80, Assert.Single(list).score));
    }

    [Fact]
    public async Task A_new_device_is_called_player_and_four_characters()
    {
        var standing = await service.GetTopAsync(client, "3f2a9c0d", 1);

        Assert.Matches("^Player [0-9A-F]{4}$", standing.myScore.name);
        Assert.Equal(standing.myScore.name, (await service.GetTopAsync(client, "3f2a9c0d", 1)).myScore.name);
    }

    [Fact]
    public async Task The_lists_stop_at_their_set_size()
    {
        using var small = new LeaderboardFactory(("Leaderboard:TopListSize", "2"));
        var smallClient = small.CreateClient();
        foreach (var (id, score) in Scores.Parse("a:1 b:2 c:3"))
        {
            await small.GetTopAsync(smallClient, id, score);
        }

        // Repeats a's best of 1, so this only reads the standing.
        var standing = await small.GetTopAsync(smallClient, "a", 1);

        Assert.Equal(small.Shown("a", "c b"), Scores.Ids(standing.topAllTime));
        // The place is counted over all three players, not over the two that are listed.
        Assert.Equal(3, standing.posAllTime);
    }

    [Fact]
    public async Task Health_reports_the_store_reachable()
    {
        using var response = await client.GetAsync("/healthz");

        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
    }
}
