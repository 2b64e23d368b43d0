using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Tessel.Engine;

namespace Tessel.Leaderboard;

/// <summary>
/// The leaderboard service that the game hosts itself when no other is named: on a free loopback
/// port, its boards in <c>leaderboard.db</c> in the data folder. It starts when the game first needs
/// it (the first leaderboard request, or the script's <c>net</c>), not before: a player who never
/// opens the leaderboard never pays the memory of the web server and its libraries. It starts off
/// the main thread, so it never holds up a frame; a request made meanwhile waits for it. A service
/// that cannot start is logged once and the leaderboard stays offline; it is stopped at exit.
/// </summary>
public sealed class LeaderboardService
{
    /// <summary>The file of the boards, in the data folder.</summary>
    public const string DatabaseFile = "leaderboard.db";

    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(10);
    private static readonly ContextLocal<LeaderboardService?> hosted = new();

    private readonly string _databasePath;
    private readonly CancellationTokenSource _stop = new();
    private Task<IAsyncDisposable?>? _start;
    private bool _stopped;

    private LeaderboardService(string databasePath) => _databasePath = databasePath;

    /// <summary>The service this game hosts; null when the game uses another service.</summary>
    public static LeaderboardService? Hosted => hosted.Value;

    /// <summary>True once the service answers at <see cref="Url"/>.</summary>
    public bool Up { get; private set; }

    /// <summary>Where the service answers (no trailing slash); null until it is up.</summary>
    public string? Url { get; private set; }

    /// <summary>Why the service did not start; null unless it failed.</summary>
    public string? Failure { get; private set; }

    /// <summary>The service has started or failed to.</summary>
    public bool Settled => Up || Failure is not null;

    /// <summary>Something has needed the service, so it is starting, up or failed.</summary>
    public bool Needed => _start is not null;

    /// <summary>
    /// Points the client at the service at <paramref name="url"/>; without one, the game hosts the
    /// service with its boards in <paramref name="dataFolder"/>, started by <see cref="Need"/>.
    /// </summary>
    public static void Use(string? url, string dataFolder)
    {
        hosted.Value?.Stop();
        hosted.Value = null;
        if (url is not null)
        {
            ServerConfig.BaseAddress = url;
            return;
        }

        hosted.Value = new LeaderboardService(Path.Combine(dataFolder, DatabaseFile));
    }

    /// <summary>Starts the service on a worker unless it was started (or stopped) already; on the main thread.</summary>
    public void Need()
    {
        if (_stopped || _start is not null) return;
        var mainThread = MainThread.Queue;
        var token = _stop.Token;
        using var noFlow = ExecutionContext.SuppressFlow();
        _start = Task.Run(async () =>
        {
            try
            {
                var (service, url) = await StartHost(_databasePath, token).ConfigureAwait(false);
                mainThread.Post(() =>
                {
                    Up = true;
                    Url = url;
                    ServerConfig.BaseAddress = url;
                });
                return service;
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return null;
            }
            catch (Exception e)
            {
                mainThread.Post(() =>
                {
                    Failure = e.Message;
                    Log.Warning($"the leaderboard service did not start ({e.Message}); the leaderboard stays offline");
                });
                return null;
            }
        });
    }

    // Apart, so the service's libraries load on the worker that starts it, never on the main thread.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<(IAsyncDisposable service, string url)> StartHost(string databasePath, CancellationToken token)
    {
        // The game's standard output carries its dumps, and its own log says what went wrong.
        var host = await LeaderboardHost.StartAsync(databasePath, logging => logging.ClearProviders(), token).ConfigureAwait(false);
        return (host, host.BaseAddress.ToString().TrimEnd('/'));
    }

    /// <summary>Stops the service (a start still under way is called off); waits a few seconds at most.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        Up = false;
        _stop.Cancel();
        try
        {
            if (_start is not null && _start.Wait(StopWait) && _start.Result is { } service) service.DisposeAsync().AsTask().Wait(StopWait);
        }
        catch (AggregateException e)
        {
            Log.Warning($"the leaderboard service did not stop cleanly ({e.InnerException?.Message})");
        }
    }
}
