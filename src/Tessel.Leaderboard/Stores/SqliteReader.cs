/*
 * Answers read questions about one device over a single open connection: whether its boards
 * already hold a score, whether it has an all-time entry, and its standing beside the top lists.
 * The constructor prepares the statements; each call sets parameters on a shared command and runs
 * it, so overlapping calls would mix their values. ReadStanding first tries the lists kept in
 * SqliteTopLists, reading only places, and otherwise reads places and lists together and offers
 * the lists back. Both paths go through Read, which sorts rows into a SqliteOwnStanding.
 */
using Microsoft.Data.Sqlite;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>
/// A kept read connection with its statements compiled once. One request uses it at a time.
/// </summary>
internal sealed class SqliteReader : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand holds;
    private readonly SqliteCommand standing;
    /// <summary>
    /// Takes no $count, unlike standing, because it is run only when all three lists are already
    /// kept.
    /// </summary>
    private readonly SqliteCommand places;
    private readonly SqliteCommand scored;
    private readonly SqliteCommand ping;

    public SqliteReader(string connectionString, TimeSpan timeout)
    {
        connection = SqliteConnections.Open(connectionString, timeout);
        holds = SqliteConnections.Prepare(connection, """
            SELECT COUNT(*) FROM scores
            WHERE board IN ($all, $week, $day) AND device_id = $id AND score >= $score;
            """, "$all", "$week", "$day", "$id", "$score");
        standing = SqliteConnections.Prepare(connection, SqliteLeaderboardStore.StandingSql, "$id", "$all", "$week", "$day", "$count");
        places = SqliteConnections.Prepare(connection, SqliteLeaderboardStore.PlacesSql, "$id", "$all", "$week", "$day");
        scored = SqliteConnections.Prepare(connection, "SELECT COUNT(*) FROM scores WHERE board = $all AND device_id = $id;", "$all", "$id");
        ping = SqliteConnections.Prepare(connection, "SELECT COUNT(*) FROM players WHERE device_id = '';");
    }

    /// <summary>Whether all three boards already hold <paramref name="score"/> or more for the device.</summary>
    public bool HoldsAtLeast(string deviceId, int score, LeaderboardPeriod period)
    {
        var parameters = holds.Parameters;
        parameters["$all"].Value = LeaderboardPeriod.AllTimeKey;
        parameters["$week"].Value = period.WeekKey;
        parameters["$day"].Value = period.DayKey;
        parameters["$id"].Value = deviceId;
        parameters["$score"].Value = score;
        // The table's key is board and device, so each board gives at most one row. With 500, 300
        // and 100 stored, a score of 200 counts 2 and the answer is false.
        return Convert.ToInt64(holds.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 3;
    }

    /// <summary>Whether the device has an entry on the all-time board.</summary>
    public bool HasScore(string deviceId)
    {
        scored.Parameters["$all"].Value = LeaderboardPeriod.AllTimeKey;
        scored.Parameters["$id"].Value = deviceId;
        return Convert.ToInt64(scored.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) > 0;
    }

    /// <summary>
    /// The device's standing as of one moment: its places and the kept top lists when no write
    /// has reached them, otherwise everything in one statement, keeping the lists it read.
    /// </summary>
    public ResponseGetTop ReadStanding(string deviceId, LeaderboardPeriod period, int topCount, SqliteTopLists lists)
    {
        // This order (day, week, all time) is also that of tops and of the lists passed to Answer;
        // change them together.
        string[] boards = [period.DayKey, period.WeekKey, LeaderboardPeriod.AllTimeKey];
        var kept = new (long Version, SqliteTopList? List)[boards.Length];
        for (int i = 0; i < boards.Length; i++)
        {
            // The version matters even when no list comes back: Keep needs one taken before the
            // rows were read.
            kept[i] = lists.Take(boards[i], topCount);
        }

        if (Array.TrueForAll(kept, board => board.List is not null))
        {
            var own = Read(places, deviceId, period, topCount, null);
            // Checked after the places are read: if the writer opened a board meanwhile, say
            // moving version 7 to 8, the places may include a commit the lists lack.
            if (IsCurrent(lists, boards, kept))
            {
                return own.Answer(deviceId, kept[0].List!.Entries, kept[1].List!.Entries, kept[2].List!.Entries);
            }

            for (int i = 0; i < boards.Length; i++)
            {
                // The old versions may have moved, and Keep would refuse lists offered under them.
                kept[i] = lists.Take(boards[i], topCount);
            }
        }

        var tops = new[] { new List<PlayerScore>(topCount), new List<PlayerScore>(topCount), new List<PlayerScore>(topCount) };
        var read = Read(standing, deviceId, period, topCount, tops);
        for (int i = 0; i < boards.Length; i++)
        {
            // A board that a write reached during the read is skipped, while the others can still
            // be kept. The kept lists are the same objects the answer carries, so nothing may
            // alter them afterwards.
            lists.Keep(boards[i], kept[i].Version, new SqliteTopList(topCount, tops[i]));
        }

        return read.Answer(deviceId, tops[0], tops[1], tops[2]);
    }

    /// <summary>
    /// COUNT gives a row even when nothing matches, so only an exception signals failure.
    /// </summary>
    public void Ping() => ping.ExecuteScalar();

    public void Dispose()
    {
        holds.Dispose();
        standing.Dispose();
        places.Dispose();
        scored.Dispose();
        ping.Dispose();
        connection.Dispose();
    }

    /// <summary>
    /// Versions only grow and a dropped board has none, so an equal number proves the board was not
    /// opened, closed or dropped since.
    /// </summary>
    private static bool IsCurrent(SqliteTopLists lists, string[] boards, (long Version, SqliteTopList? List)[] kept)
    {
        for (int i = 0; i < boards.Length; i++)
        {
            if (!lists.IsCurrent(boards[i], kept[i].Version))
            {
                return false;
            }
        }

        return true;
    }

    // Fills tops (day, week, all time) from the rows that carry lists, when the statement has any.
    private static SqliteOwnStanding Read(SqliteCommand command, string deviceId, LeaderboardPeriod period, int topCount, List<PlayerScore>[]? tops)
    {
        var parameters = command.Parameters;
        parameters["$id"].Value = deviceId;
        parameters["$all"].Value = LeaderboardPeriod.AllTimeKey;
        parameters["$week"].Value = period.WeekKey;
        parameters["$day"].Value = period.DayKey;
        if (tops is not null)
        {
            parameters["$count"].Value = topCount;
        }

        // Parts without a row keep their defaults: place 0 and a null name, which Answer replaces.
        var own = new SqliteOwnStanding();
        using var rows = command.ExecuteReader();
        while (rows.Read())
        {
            switch ((StandingPart)rows.GetInt32(0))
            {
                case StandingPart.Name:
                    own.Name = rows.GetString(3);
                    break;
                // Column 5 counts from 0, so a value of 0 becomes place 1.
                case StandingPart.AllTimeEntry:
                    (own.AllTimeScore, own.AllTimeUpdate, own.PosAllTime) = (rows.GetInt32(2), rows.GetInt64(4), rows.GetInt32(5) + 1);
                    break;
                case StandingPart.WeekEntry:
                    own.PosThisWeek = rows.GetInt32(5) + 1;
                    break;
                case StandingPart.DayEntry:
                    own.PosToday = rows.GetInt32(5) + 1;
                    break;
                // The remaining parts must number consecutively from DayTop, in the order of tops:
                // DayTop + 2 fills the all-time list. Rows are added as they arrive, and
                // SqliteTopList.Reaches takes the last entry as the lowest, so the statement must
                // return the best first.
                case var top:
                    tops![top - StandingPart.DayTop].Add(new PlayerScore(rows.GetString(1), rows.GetInt32(2), rows.GetString(3), rows.GetInt64(4)));
                    break;
            }
        }

        return own;
    }
}
