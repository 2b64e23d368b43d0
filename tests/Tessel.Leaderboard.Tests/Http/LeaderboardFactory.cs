using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

/// <summary>The service on a fresh SQLite file, with a clock the test sets.</summary>
internal sealed class LeaderboardFactory(params (string Key, string Value)[] settings) : WebApplicationFactory<Program>
{
    private readonly TempFolder folder = new();

    public ManualClock Clock { get; } = new(ManualClock.Wednesday);

    public async Task<ResponseGetTop> GetTopAsync(HttpClient client, string deviceId, int bestScore)
    {
        using var response = await client.PostAsync(LeaderboardHost.GetTopPath, Form(("device_id", deviceId), ("bestscore", bestScore.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<ResponseGetTop>())!;
    }

    public static async Task<HttpResponseMessage> UpdateNameAsync(HttpClient client, string deviceId, string name) =>
        await client.PutAsJsonAsync(LeaderboardHost.UpdateNamePath, new Dictionary<string, string> { ["device_id"] = deviceId, ["name"] = name });

    public static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => KeyValuePair.Create(f.Key, f.Value)));

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("Leaderboard:Store", "sqlite:" + folder.File("leaderboard.db"));
        // Tests other than the rate limiter's own send far less than this.
        builder.UseSetting("Leaderboard:RateLimit:TokenLimit", "100000");
        foreach (var (key, value) in settings)
        {
            builder.UseSetting(key, value);
        }

        builder.ConfigureTestServices(services => services.AddSingleton<TimeProvider>(Clock));
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        folder.Dispose();
    }
}
