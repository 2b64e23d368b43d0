using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

/// <summary>The service on a fresh SQLite file (unless the settings name another store), with a clock the test sets.</summary>
internal sealed class LeaderboardFactory(params (string Key, string Value)[] settings) : WebApplicationFactory<Program>
{
    private readonly TempFolder folder = new();

    public ManualClock Clock { get; } = new(ManualClock.Wednesday);

    public CapturedLog Log { get; } = new();

    public string DatabaseFile => folder.File("leaderboard.db");

    /// <summary>
    /// The ids <paramref name="viewer"/> is shown for the devices in <paramref name="ids"/>: its
    /// own as it is, every other one masked.
    /// </summary>
    public string Shown(string viewer, string ids)
    {
        var mask = Services.GetRequiredService<Leaderboard.Http.PlayerIdMask>();
        return string.Join(" ", ids.Split(' ').Select(id => id == viewer ? id : mask.Masked(id)));
    }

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
        builder.UseSetting("Leaderboard:Store", "sqlite:" + DatabaseFile);
        // Tests other than the rate limiter's own send far less than this.
        builder.UseSetting("Leaderboard:RateLimit:TokenLimit", "100000");
        foreach (var (key, value) in settings)
        {
            builder.UseSetting(key, value);
        }

        builder.ConfigureTestServices(services => services.AddSingleton<TimeProvider>(Clock));
        builder.ConfigureLogging(logging => logging.AddProvider(Log));
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        folder.Dispose();
    }
}
