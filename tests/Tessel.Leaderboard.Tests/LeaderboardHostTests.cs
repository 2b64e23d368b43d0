/*
 * Starts the real host through LeaderboardHost.StartAsync, with a true socket instead of the
 * in-memory test server. One test follows it from start through a request to stop, the other gives
 * it damaged files and expects the start to fail.
 */
using System.Net;

namespace Tessel.Leaderboard.Tests;

public sealed class LeaderboardHostTests
{
    [Fact]
    public async Task The_host_answers_on_loopback_with_its_sqlite_file_and_stops()
    {
        using var folder = new TempFolder();
        string file = folder.File("boards.db");
        using var client = new HttpClient();

        await using (var host = await LeaderboardHost.StartAsync(file))
        {
            Assert.Equal(IPAddress.Loopback.ToString(), host.BaseAddress.Host);
            using var response = await client.PostAsync(new Uri(host.BaseAddress, LeaderboardHost.GetTopPath),
                new FormUrlEncodedContent([KeyValuePair.Create("device_id", "local"), KeyValuePair.Create("bestscore", "7")]));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.True(File.Exists(file));

            await host.StopAsync();
            // With the listener gone the connection is refused, which HttpClient reports as
            // HttpRequestException.
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(new Uri(host.BaseAddress, "healthz")));
        }
    }

    // The game shows its leaderboard offline with this message; its own start goes on.
    [Theory]
    [InlineData(".player-id-secret", "")]
    [InlineData("", "not a database, only a few words")]
    public async Task A_damaged_store_file_refuses_the_start_naming_the_file(string suffix, string content)
    {
        using var folder = new TempFolder();
        string boards = folder.File("boards.db");
        // An empty suffix damages the database file itself, the other one the secret file beside
        // it.
        File.WriteAllText(boards + suffix, content);

        var refused = await Assert.ThrowsAsync<Leaderboard.Stores.StoreFileDamagedException>(() => LeaderboardHost.StartAsync(boards));

        // The trailing space pins the whole path: without it, "boards.db" would also match a
        // message that names "boards.db.player-id-secret".
        Assert.Contains(boards + suffix + " ", refused.Message, StringComparison.Ordinal);
    }
}
