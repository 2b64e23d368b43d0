/*
 * Checks that a rename shows on the boards where the player stands, and that a device without a
 * score cannot be renamed. Both tests go through HTTP and read names back from a later standing.
 */
using System.Net.Http.Json;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class UpdateNameTests : IDisposable
{
    private readonly LeaderboardFactory service = new();
    private readonly HttpClient client;

    public UpdateNameTests() => client = service.CreateClient();

    public void Dispose() => service.Dispose();

    [Fact]
    public async Task A_new_name_answers_ok_and_shows_on_every_board()
    {
        await service.GetTopAsync(client, "a", 30);
        // b scores a day earlier and so stands on the weekly and all-time boards but not on
        // today's.
        service.Clock.Now = ManualClock.Wednesday.AddDays(-1);
        await service.GetTopAsync(client, "b", 40);
        service.Clock.Now = ManualClock.Wednesday;

        // The outer spaces must be trimmed while the inner one and the emoji stay.
        using var response = await LeaderboardFactory.UpdateNameAsync(client, "b", "  Bea 🐝 ");
        var standing = await service.GetTopAsync(client, "a", 30);

        Assert.Equal(new ResponseUpdateName(0, "ok"), await response.Content.ReadFromJsonAsync<ResponseUpdateName>());
        Assert.Equal("Bea 🐝", standing.topAllTime[0].name);
        Assert.Equal("Bea 🐝", standing.topThisWeek[0].name);
        Assert.Equal("a", Scores.Ids(standing.topTopday));
        Assert.Equal("Bea 🐝", (await service.GetTopAsync(client, "b", 0)).myScore.name);
    }

    [Fact]
    public async Task A_device_that_never_scored_cannot_be_named()
    {
        using var response = await LeaderboardFactory.UpdateNameAsync(client, "fresh", "Newcomer");

        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("no score", (await response.Content.ReadFromJsonAsync<ResponseUpdateName>())!.message);
        // The first score brings the default name, so the refused name was not kept for later.
        Assert.Equal(Leaderboard.PlayerNames.DefaultFor("fresh"), (await service.GetTopAsync(client, "fresh", 5)).myScore.name);
    }
}
