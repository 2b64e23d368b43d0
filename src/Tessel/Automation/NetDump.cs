using Tessel.Engine;
using Tessel.Leaderboard;

namespace Tessel.Automation;

/// <summary>
/// The dump field "net": the web requests in flight and the leaderboard service the game hosts
/// (up, and where it answers); "service" is null when the game uses a service elsewhere.
/// </summary>
public static class NetDump
{
    public static void Register() => StateDump.Register("net", () => new Dictionary<string, object?>
    {
        ["inFlight"] = WebRequest.InFlight,
        ["service"] = LeaderboardService.Hosted is { } hosted ? new Dictionary<string, object?> { ["up"] = hosted.Up, ["url"] = hosted.Url } : null,
    });
}
