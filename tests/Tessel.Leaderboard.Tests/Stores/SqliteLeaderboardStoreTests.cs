using Microsoft.Data.Sqlite;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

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

    [Fact]
    public async Task Scores_and_names_sent_at_once_are_all_kept()
    {
        // Far more than one commit takes at a time, with renames in between.
        var ids = Enumerable.Range(0, 600).Select(i => $"p{i:D3}").ToArray();
        await Task.WhenAll(ids.Select((id, i) => i % 10 == 0
            ? Store.SetNameAsync(id, "N" + id, default)
            : Store.RecordScoreAsync(id, i, Today, default)));

        var standing = await Store.ReadStandingAsync("p599", Today, 3, default);
        var named = await Store.ReadStandingAsync("p590", Today, 3, default);

        Assert.Equal((1, 1, 1), (standing.posToday, standing.posThisWeek, standing.posAllTime));
        Assert.Equal("p599 p598 p597", Scores.Ids(standing.topAllTime));
        Assert.Equal(new PlayerScore("p590", 0, "Np590", 0), named.myScore);
        Assert.Equal(540, (await Store.ReadStandingAsync("p001", Today, 3, default)).posToday);
    }

    [Fact]
    public async Task The_standing_is_one_statement_that_reads_only_indexes()
    {
        await RecordAsync("a:10", Today);
        using var connection = new SqliteConnection("Data Source=" + DatabasePath);
        connection.Open();

        string plan = Plan(connection, SqliteLeaderboardStore.StandingSql);

        Assert.Equal(3, CountOf(plan, "USING COVERING INDEX scores_by_rank (board=? AND score>? AND score<?)"));
        Assert.Equal(3, CountOf(plan, "USING INDEX scores_by_rank (board=?)"));
        Assert.DoesNotContain("SCAN s", plan);
        Assert.DoesNotContain("TEMP B-TREE", plan);
    }

    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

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
