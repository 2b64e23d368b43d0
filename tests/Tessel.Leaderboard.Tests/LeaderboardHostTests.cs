/*
 * Starts the real host on a fresh SQLite file, sends it one form post over HTTP, then stops it and
 * expects further requests to fail.
 */
using System.Net;

namespace Tessel.Leaderboard.Tests;

public sealed class LeaderboardHostTests
{
    [Fact]
    public async Task The_host_answers_on_loopback_with_its_sqlite_file_and_stops()
    {
        // Declared first, so it is disposed last, after the host that has the database in this
        // folder open.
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
            // The client outlives the host, so this failure comes from the closed port.
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(new Uri(host.BaseAddress, "healthz")));
        }
    }
}
