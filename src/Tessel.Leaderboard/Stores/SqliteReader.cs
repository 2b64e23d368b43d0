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
    private readonly SqliteCommand ping;

    public SqliteReader(string connectionString)
    {
        connection = SqliteConnections.Open(connectionString);
        holds = SqliteConnections.Prepare(connection, """
            SELECT COUNT(*) FROM scores
            WHERE board IN ($all, $week, $day) AND device_id = $id AND score >= $score;
            """, "$all", "$week", "$day", "$id", "$score");
        standing = SqliteConnections.Prepare(connection, SqliteLeaderboardStore.StandingSql, "$id", "$all", "$week", "$day", "$count");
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
        return Convert.ToInt64(holds.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 3;
    }

    /// <summary>The device's standing, read in one statement and so from one moment.</summary>
    public ResponseGetTop ReadStanding(string deviceId, LeaderboardPeriod period, int topCount)
    {
        var parameters = standing.Parameters;
        parameters["$id"].Value = deviceId;
        parameters["$all"].Value = LeaderboardPeriod.AllTimeKey;
        parameters["$week"].Value = period.WeekKey;
        parameters["$day"].Value = period.DayKey;
        parameters["$count"].Value = topCount;

        string? name = null;
        int allTimeScore = 0, posAllTime = 0, posThisWeek = 0, posToday = 0;
        long allTimeUpdate = 0;
        var tops = new[] { new List<PlayerScore>(topCount), new List<PlayerScore>(topCount), new List<PlayerScore>(topCount) };
        using (var rows = standing.ExecuteReader())
        {
            while (rows.Read())
            {
                switch ((StandingPart)rows.GetInt32(0))
                {
                    case StandingPart.Name:
                        name = rows.GetString(3);
                        break;
                    case StandingPart.AllTimeEntry:
                        (allTimeScore, allTimeUpdate, posAllTime) = (rows.GetInt32(2), rows.GetInt64(4), rows.GetInt32(5) + 1);
                        break;
                    case StandingPart.WeekEntry:
                        posThisWeek = rows.GetInt32(5) + 1;
                        break;
                    case StandingPart.DayEntry:
                        posToday = rows.GetInt32(5) + 1;
                        break;
                    case var top:
                        tops[top - StandingPart.DayTop].Add(new PlayerScore(rows.GetString(1), rows.GetInt32(2), rows.GetString(3), rows.GetInt64(4)));
                        break;
                }
            }
        }

        return new ResponseGetTop(
            new PlayerScore(deviceId, allTimeScore, name ?? PlayerNames.DefaultFor(deviceId), allTimeUpdate),
            posToday,
            posThisWeek,
            posAllTime,
            tops[0],
            tops[1],
            tops[2]);
    }

    public void Ping() => ping.ExecuteScalar();

    public void Dispose()
    {
        holds.Dispose();
        standing.Dispose();
        ping.Dispose();
        connection.Dispose();
    }
}
