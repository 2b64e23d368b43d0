using System.Net;
using Tessel.Leaderboard.Http;

namespace Tessel.Leaderboard;

/// <summary>
/// The leaderboard service running inside another process, on a loopback port of its own choosing
/// and with the boards in one SQLite file.
/// </summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private LeaderboardHost(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the service answers, e.g. "http://127.0.0.1:41234/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The path of the score request below <see cref="BaseAddress"/>.</summary>
    public static string GetTopPath => LeaderboardEndpoints.GetTopPath;

    /// <summary>The path of the rename request below <see cref="BaseAddress"/>.</summary>
    public static string UpdateNamePath => LeaderboardEndpoints.UpdateNamePath;

    /// <summary>
    /// Starts the service on 127.0.0.1 and a free port, keeping the boards in
    /// <paramref name="sqlitePath"/> (created when missing). Only warnings and errors are logged.
    /// </summary>
    public static Task<LeaderboardHost> StartAsync(string sqlitePath, CancellationToken cancellationToken = default) =>
        StartAsync(sqlitePath, _ => { }, cancellationToken);

    /// <summary>
    /// As <see cref="StartAsync(string, CancellationToken)"/>, with the service's logging set by
    /// <paramref name="logging"/> (a program that owns its console clears the providers).
    /// </summary>
    public static async Task<LeaderboardHost> StartAsync(string sqlitePath, Action<ILoggingBuilder> logging, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(logging);
        ArgumentException.ThrowIfNullOrEmpty(sqlitePath);
        var hosting = new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory };
        var app = LeaderboardApp.Build(hosting, builder =>
        {
            builder.Configuration["Leaderboard:Store"] = "sqlite:" + sqlitePath;
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            logging(builder.Logging);
        });

        try
        {
            await LeaderboardApp.StartAsync(app, cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        return new LeaderboardHost(app, new Uri(app.Urls.First() + "/"));
    }

    /// <summary>Stops answering, letting requests in flight finish.</summary>
    public Task StopAsync(CancellationToken cancellationToken = default) => app.StopAsync(cancellationToken);

    /// <summary>Stops the service if it runs and releases the store.</summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
