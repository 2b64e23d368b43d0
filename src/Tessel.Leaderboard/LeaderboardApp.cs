using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.DataProtection.XmlEncryption;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Options;
using Tessel.Leaderboard.Http;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard;

/// <summary>Puts the service together: settings, store, protection and endpoints.</summary>
internal static class LeaderboardApp
{
    private const string ReadyTag = "ready";

    public static WebApplication Build(WebApplicationOptions hosting, Action<WebApplicationBuilder> configure)
    {
        var builder = WebApplication.CreateBuilder(hosting);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        configure(builder);

        var services = builder.Services;
        services.AddOptions<LeaderboardOptions>()
            .Bind(builder.Configuration.GetSection(LeaderboardOptions.Section))
            .PostConfigure(o => o.Store = LeaderboardStores.Resolved(o.Store))
            .Validate(o => LeaderboardStores.IsWellFormed(o.Store), LeaderboardStores.WrongForm)
            .Validate(o => o.TopListSize is >= 1 and <= 1000, "Leaderboard:TopListSize must be from 1 to 1000")
            .Validate(o => o.MaxBodyBytes is >= 256 and <= 1 << 20, "Leaderboard:MaxBodyBytes must be from 256 to 1048576")
            .Validate(o => o.RateLimit.TokenLimit > 0 && o.RateLimit.TokensPerPeriod > 0 && o.RateLimit.ReplenishmentPeriod > TimeSpan.Zero,
                "Leaderboard:RateLimit needs a positive TokenLimit, TokensPerPeriod and ReplenishmentPeriod")
            .Validate(o => o.StoreTimeout > TimeSpan.Zero, "Leaderboard:StoreTimeout must be positive")
            .Validate(o => o.MinBodyBytesPerSecond > 0, "Leaderboard:MinBodyBytesPerSecond must be positive")
            .Validate(o => o.TrustedProxies.All(p => TrustedProxies.TryAdd(new ForwardedHeadersOptions(), p)),
                "Leaderboard:TrustedProxies holds an entry that is neither an IP address nor a network such as 10.0.0.0/8")
            .ValidateOnStart();
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<LeaderboardOptions>>((kestrel, options) =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.Value.MaxBodyBytes;
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(options.Value.MinBodyBytesPerSecond, TimeSpan.FromSeconds(5));
        });

        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(provider => new LeaderboardCalendar(
            provider.GetRequiredService<TimeProvider>(),
            LeaderboardCalendar.FindZone(provider.GetRequiredService<IOptions<LeaderboardOptions>>().Value.TimeZone)));
        services.AddSingleton(provider =>
        {
            var options = provider.GetRequiredService<IOptions<LeaderboardOptions>>().Value;
            return LeaderboardStores.Open(options.Store, options.RedisKeyPrefix, options.StoreTimeout, options.RateLimit, options.NewBoard);
        });
        // A store that keeps the buckets itself shares them between instances; otherwise they
        // live in this process.
        services.AddSingleton<IClientRateLimiter>(provider => provider.GetRequiredService<ILeaderboardStore>() as IClientRateLimiter
            ?? ActivatorUtilities.CreateInstance<LocalClientRateLimiter>(provider));
        services.AddSingleton<PlayerIdMask>();
        services.AddHealthChecks().AddCheck<ReadinessCheck>("ready", tags: [ReadyTag]);
        services.AddAntiforgery();
        // No page of the service issues antiforgery tokens, so its keys need not outlive the process
        // nor land in the user's profile (which matters when the game hosts the service): the
        // key ring made at start stays in memory too, and so needs no encryption at rest.
        services.AddDataProtection().UseEphemeralDataProtectionProvider();
        services.Configure<KeyManagementOptions>(keys =>
        {
            keys.XmlRepository = new KeysInMemory();
            keys.XmlEncryptor = new NullXmlEncryptor();
        });

        var app = builder.Build();
        app.UseExceptionHandler(failed => failed.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return context.Response.WriteAsJsonAsync(
                new ResponseUpdateName((int)ResultCode.StoreUnavailable, "the leaderboard is unavailable, try again later"),
                WireJson.Default.ResponseUpdateName);
        }));
        var proxies = app.Services.GetRequiredService<IOptions<LeaderboardOptions>>().Value.TrustedProxies;
        if (proxies.Length > 0)
        {
            app.UseForwardedHeaders(TrustedProxies.Options(proxies));
        }

        app.UseAntiforgery();
        app.MapLeaderboard();
        // Liveness: the process answers, whatever the store does, so a restart is never asked
        // for a store that a restart would not mend.
        app.MapHealthChecks("/healthz", new HealthCheckOptions { Predicate = _ => false });
        // Readiness: what a request needs works; otherwise 503 and the reason in one line.
        app.MapHealthChecks("/readyz", new HealthCheckOptions
        {
            Predicate = check => check.Tags.Contains(ReadyTag),
            ResponseWriter = WriteReadiness,
        });
        return app;
    }

    // "Healthy", or "Unhealthy: " and the reason of the check, as plain text.
    private static Task WriteReadiness(HttpContext context, HealthReport report)
    {
        context.Response.ContentType = "text/plain; charset=utf-8";
        string? reason = report.Entries.Values.Select(entry => entry.Description).FirstOrDefault(d => !string.IsNullOrEmpty(d));
        return context.Response.WriteAsync(reason is null ? report.Status.ToString() : $"{report.Status}: {reason}");
    }

    /// <summary>
    /// Starts listening, then opens the store: an address in use stops the start before the store
    /// makes a file, and a store that cannot be opened stops it before the first request.
    /// </summary>
    public static async Task StartAsync(WebApplication app, CancellationToken cancellationToken)
    {
        await app.StartAsync(cancellationToken);
        await OpenStoreAsync(app, cancellationToken);
    }

    /// <summary>
    /// Opens the store and reads (or first makes) the id secret beside a SQLite file, so that a
    /// damaged file of either stops the start (<see cref="StoreFileDamagedException"/>) rather than every request.
    /// </summary>
    public static async Task OpenStoreAsync(WebApplication app, CancellationToken cancellationToken)
    {
        // A Redis that does not answer yet is waited for by the requests, not by the start.
        if (app.Services.GetRequiredService<ILeaderboardStore>() is SqliteLeaderboardStore)
        {
            await app.Services.GetRequiredService<PlayerIdMask>().LoadSecretAsync(cancellationToken);
        }
    }
}
