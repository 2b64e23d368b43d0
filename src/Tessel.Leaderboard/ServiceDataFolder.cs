namespace Tessel.Leaderboard;

/// <summary>
/// Where the stand-alone service keeps its boards when no store is named: a data folder of its
/// own, never the folder it was started from (which may be a source tree).
/// </summary>
internal static class ServiceDataFolder
{
    /// <summary>$XDG_DATA_HOME/tessel-leaderboard, else ~/.local/share/tessel-leaderboard.</summary>
    public static string Path
    {
        get
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            {
                return System.IO.Path.Combine(xdg, "tessel-leaderboard");
            }

            // Not verified: a home folder not made yet still names where the data folder goes.
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            return System.IO.Path.Combine(home, ".local", "share", "tessel-leaderboard");
        }
    }

    /// <summary>The boards' file in <see cref="Path"/>.</summary>
    public static string BoardsFile => System.IO.Path.Combine(Path, "leaderboard.db");
}
