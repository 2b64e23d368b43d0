using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Automation;

/// <summary>
/// The dump's "stats" field: whether the statistics screen is open, and the player's statistics as
/// they stand now. It is there from the first opening of the screen in a run on.
/// </summary>
public static class StatsDump
{
    public static void Register() => StateDump.Register("stats", Build);

    private static object? Build()
    {
        var screen = MainCanvas.mainCanvas?.stats;
        if (screen is null || screen.IsDestroyed) return null;
        var stats = screen.keeper.Stats;
        return new Dictionary<string, object?>
        {
            ["visible"] = screen.IsOpen,
            ["gamesPlayed"] = stats.GamesPlayed,
            ["totalScore"] = stats.TotalScore,
            ["best"] = stats.Best,
            ["linesByCount"] = stats.LinesByCount,
            ["longestCombo"] = stats.LongestCombo,
            ["secondsPlayed"] = stats.StoredSeconds,
        };
    }
}
