using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>One board's top list as a read found it, asked for with <paramref name="Size"/> entries.</summary>
internal sealed record SqliteTopList(int Size, IReadOnlyList<PlayerScore> Entries)
{
    /// <summary>
    /// Whether <paramref name="score"/> could change the list: a list shorter than its size takes
    /// any score, a full one a score at least its lowest (an equal score enters by device id).
    /// </summary>
    public bool Reaches(int score) => Entries.Count < Size || score >= Entries[^1].score;

    /// <summary>Whether the device is on the list, so that a new name of it shows there.</summary>
    public bool Holds(string deviceId)
    {
        foreach (var entry in Entries)
        {
            if (string.Equals(entry.id, deviceId, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
