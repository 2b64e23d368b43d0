using Microsoft.Data.Sqlite;
using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard.Tests.Stores;

public sealed class SqliteLeaderboardStoreTests : LeaderboardStoreContract
{
    private readonly TempFolder folder = new();

    private string DatabasePath => folder.File("leaderboard.db");

    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    internal override ILeaderboardStore CreateStore() => new SqliteLeaderboardStore(DatabasePath);

    [Fact]
    public async Task Entries_of_finished_days_and_weeks_are_deleted_when_the_next_one_starts()
    {
        var lastWeek = LeaderboardCalendar.At(ManualClock.Wednesday.AddDays(-7), TimeZoneInfo.Utc);
        var yesterday = LeaderboardCalendar.At(ManualClock.Wednesday.AddDays(-1), TimeZoneInfo.Utc);
        await Store.RecordScoreAsync("a", 10, lastWeek, default);
        await Store.RecordScoreAsync("a", 20, yesterday, default);
        await Store.RecordScoreAsync("b", 30, Today, default);

        Assert.Equal(
            ["all", "all", Today.DayKey, Today.WeekKey, Today.WeekKey],
            await ReadBoardsAsync("SELECT board FROM scores ORDER BY board;"));
        Assert.Equal(
            ["all", Today.DayKey, Today.WeekKey],
            await ReadBoardsAsync("SELECT board FROM score_buckets ORDER BY board;"));
    }

    [Fact]
    public async Task The_file_is_in_write_ahead_log_mode_and_ranks_read_the_index()
    {
        await RecordAsync("a:10", Today);
        using var connection = new SqliteConnection("Data Source=" + DatabasePath);
        connection.Open();

        Assert.Equal("wal", Scalar(connection, "PRAGMA journal_mode;"));
        string rankPlan = Plan(connection, SqliteLeaderboardStore.OwnEntrySql);
        string topPlan = Plan(connection, SqliteLeaderboardStore.TopSql);
        Assert.Contains("SEARCH b USING PRIMARY KEY (board=? AND bucket>?)", rankPlan);
        Assert.Contains("SEARCH h USING COVERING INDEX scores_by_rank (board=? AND score>? AND score<?)", rankPlan);
        Assert.Contains("SEARCH s USING INDEX scores_by_rank (board=?)", topPlan);
        Assert.DoesNotContain("TEMP B-TREE", topPlan);
    }

    private async Task<List<string>> ReadBoardsAsync(string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + DatabasePath);
        await connection.OpenAsync();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = await command.ExecuteReaderAsync();
        var boards = new List<string>();
        while (await reader.ReadAsync())
        {
            boards.Add(reader.GetString(0));
        }

        return boards;
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    private static string Plan(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN " + sql;
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read())
        {
            lines.Add(reader.GetString(3));
        }

        return string.Join("\n", lines);
    }
}
