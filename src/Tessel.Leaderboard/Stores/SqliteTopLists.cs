namespace Tessel.Leaderboard.Stores;

/// <summary>
/// The top lists the readers last found, per board, kept until a write reaches them. Nearly every
/// score lands far below the top, so most answers read only the device's own places.
/// </summary>
/// <remarks>
/// Every board has a version. The writer opens each board its batch reaches (or whose list it
/// cannot see) before its commit, which moves the version, and closes it after, which moves it
/// again: no list is kept while a board is open or under a version taken before, so no list read
/// before a commit outlives it, and a reader that took a list and then read places checks that the
/// version is still the one it took, so lists and places always come from one moment.
/// </remarks>
internal sealed class SqliteTopLists
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, (long Version, SqliteTopList? List, bool Open)> boards = new(StringComparer.Ordinal);
    private long lastVersion;

    /// <summary>The board's version and its kept list when that list has <paramref name="size"/> entries asked for.</summary>
    public (long Version, SqliteTopList? List) Take(string board, int size)
    {
        lock (gate)
        {
            if (!boards.TryGetValue(board, out var kept))
            {
                kept = (++lastVersion, null, false);
                boards[board] = kept;
            }

            return (kept.Version, kept.List is { } list && list.Size == size ? list : null);
        }
    }

    /// <summary>Whether no write has reached the board since <paramref name="version"/> was taken.</summary>
    public bool IsCurrent(string board, long version)
    {
        lock (gate)
        {
            return boards.TryGetValue(board, out var kept) && kept.Version == version;
        }
    }

    /// <summary>Keeps a list read under <paramref name="version"/>, unless a write has reached the board since or is about to.</summary>
    public void Keep(string board, long version, SqliteTopList list)
    {
        lock (gate)
        {
            if (boards.TryGetValue(board, out var kept) && kept.Version == version && !kept.Open)
            {
                boards[board] = (version, list, false);
            }
        }
    }

    /// <summary>Whether a score on the board could change its list; true when no list is kept.</summary>
    public bool Reaches(string board, int score)
    {
        lock (gate)
        {
            return !boards.TryGetValue(board, out var kept) || kept.List is not { } list || list.Reaches(score);
        }
    }

    /// <summary>The boards where a new name of the device could show: its list holds the device, or no list is kept.</summary>
    public IReadOnlyList<string> Showing(string deviceId)
    {
        lock (gate)
        {
            var showing = new List<string>();
            foreach (var (board, kept) in boards)
            {
                if (kept.List is not { } list || list.Holds(deviceId))
                {
                    showing.Add(board);
                }
            }

            return showing;
        }
    }

    /// <summary>Drops the board's list and keeps none until <see cref="Close"/>: a commit that may change it is coming.</summary>
    public void Open(string board)
    {
        lock (gate)
        {
            boards[board] = (++lastVersion, null, true);
        }
    }

    /// <summary>After the commit: drops whatever was read meanwhile and lets lists be kept again.</summary>
    public void Close(string board)
    {
        lock (gate)
        {
            boards[board] = (++lastVersion, null, false);
        }
    }

    /// <summary>Drops every list, as when finished days and weeks are deleted.</summary>
    public void DropAll()
    {
        lock (gate)
        {
            boards.Clear();
        }
    }
}
