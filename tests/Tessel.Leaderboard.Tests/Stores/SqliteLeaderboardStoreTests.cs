/*
 * Runs the shared store contract on a SQLite file in a temporary folder and adds what only this
 * store has: its tables, query plans, kept top lists, lock file, timeouts and log restarts. Tests
 * write through Store and, where the answer alone would not show enough, open a second plain
 * connection to DatabasePath to read or change the same file. The store must have been used once
 * before such a connection expects its tables. Tests of kept lists read a standing first, because
 * that read fills the list which the next write must change or leave alone.
 */
using Microsoft.Data.Sqlite;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Stores;

public sealed class SqliteLeaderboardStoreTests : LeaderboardStoreContract
{
    private readonly TempFolder folder = new();

    private string DatabasePath => folder.File("leaderboard.db");

    /// <summary>
    /// The folder goes last, so that what the base class closes is closed before the files are
    /// deleted.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        folder.Dispose();
    }

    internal override ILeaderboardStore CreateStore() => new SqliteLeaderboardStore(DatabasePath);

    [Fact]
    public async Task Entries_of_finished_days_and_weeks_are_deleted_when_the_next_one_starts()
    {
        // A week back falls in another week, a day back (Tuesday) in the same one. So a's 20
        // leaves yesterday's day board but stays on the week board beside b's 30, which gives two
        // week rows and one day row. The bucket table has one row for each board, as 20 and 30
        // share a bucket.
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
        // A place is found by adding up the counts of higher buckets (b) and then counting single
        // entries (h) only within a narrow score range, so its cost does not grow with the whole
        // board. For the top list, a temporary B-tree would mean that SQLite sorts rows instead of
        // reading them in index order.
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
        // Of the 600 ids, the 60 whose number divides by ten get only a name and the other 540
        // only a score. So p001, with the lowest score of 1, is at place 540, and p590 has its
        // name with a score of 0.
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

        // Three matches stand for the day, week and all-time boards. The closing bracket in the
        // second text keeps it from matching searches that also limit the score.
        Assert.Equal(3, CountOf(plan, "USING COVERING INDEX scores_by_rank (board=? AND score>? AND score<?)"));
        Assert.Equal(3, CountOf(plan, "USING INDEX scores_by_rank (board=?)"));
        Assert.DoesNotContain("SCAN s", plan);
        Assert.DoesNotContain("TEMP B-TREE", plan);
    }

    /// <summary>
    /// The list holds three. Tied scores share a place but are listed by device id: d:30 is third
    /// behind a and b, yet c keeps the last line, while B sorts before c and takes it. With d:45,
    /// only a's 50 is ahead, so d is at place 2 and c drops off.
    /// </summary>
    [Theory]
    [InlineData("a:50 b:40 c:30", "d:29", "a b c", 4)]
    [InlineData("a:50 b:40 c:30", "d:30", "a b c", 3)] // a tie that sorts after the lowest stays off
    [InlineData("a:50 b:40 c:30", "B:30", "a b B", 3)] // a tie that sorts first enters
    [InlineData("a:50 b:40 c:30", "d:45", "a d b", 2)]
    [InlineData("a:50 b:40 c:30", "c:60", "c a b", 1)] // a device on the list rises
    [InlineData("a:50 b:40", "d:1", "a b d", 3)] // a list shorter than asked takes any score
    public async Task A_kept_list_changes_when_a_score_reaches_it_and_places_stay_exact(string entries, string write, string expected, int place)
    {
        await RecordAsync(entries, Today);
        // Fills the kept list; without this read the later ones would simply come fresh from the
        // file and prove nothing about keeping.
        await Store.ReadStandingAsync("a", Today, 3, default);

        await RecordAsync(write, Today);
        var viewer = await Store.ReadStandingAsync("a", Today, 3, default);
        var writer = await Store.ReadStandingAsync(Scores.Parse(write)[0].Id, Today, 3, default);

        Assert.All(new[] { viewer.topTopday, viewer.topThisWeek, viewer.topAllTime, writer.topAllTime }, list => Assert.Equal(expected, Scores.Ids(list)));
        Assert.Equal((place, place, place), (writer.posToday, writer.posThisWeek, writer.posAllTime));
    }

    [Theory]
    [InlineData("b", "Anna Bea Cid", "Bea")]
    [InlineData("d", "Anna b Cid", "Dora")] // off the list: the list is kept, the device's own name changes
    public async Task A_rename_shows_on_kept_lists_that_hold_the_device(string renamed, string expectedNames, string name)
    {
        await RecordAsync("a:50 b:40 c:30 d:20", Today);
        await Store.SetNameAsync("a", "Anna", default);
        await Store.SetNameAsync("c", "Cid", default);
        await Store.ReadStandingAsync("a", Today, 3, default);

        await Store.SetNameAsync(renamed, name, default);
        var standing = await Store.ReadStandingAsync(renamed, Today, 3, default);

        Assert.Equal(name, standing.myScore.name);
        // A device without a name of its own shows a default that begins with "Player ", and is
        // written here as its id. That is why b appears as "b" when d is the one renamed.
        Assert.All(new[] { standing.topTopday, standing.topThisWeek, standing.topAllTime },
            list => Assert.Equal(expectedNames, string.Join(" ", list.Select(p => p.name.StartsWith("Player ", StringComparison.Ordinal) ? p.id : p.name))));
    }

    [Fact]
    public async Task A_list_is_read_again_only_once_a_write_reaches_it()
    {
        await RecordAsync("a:50 b:40 c:30", Today);
        await Store.ReadStandingAsync("a", Today, 3, default);
        // Changed behind the store's back, so only a fresh read of the list can show it.
        using (var connection = new SqliteConnection("Data Source=" + DatabasePath))
        {
            connection.Open();
            Scalar(connection, "UPDATE players SET name = 'Behind' WHERE device_id = 'a';");
        }

        // 10 is below the lowest listed score of 30, so neither this write nor d's rename touches
        // the list, and a must still show its old name.
        await RecordAsync("d:10", Today);
        Assert.True(await Store.RenameScoredAsync("d", "Dora", Today, default));
        var kept = await Store.ReadStandingAsync("d", Today, 3, default);
        // 35 passes c's 30, so the list has to be read again: a's changed name appears, e replaces
        // c, and d moves from place 4 to 5.
        await RecordAsync("e:35", Today);
        var reread = await Store.ReadStandingAsync("d", Today, 3, default);

        Assert.Equal(PlayerNames.DefaultFor("a"), kept.topAllTime[0].name);
        Assert.Equal((4, "Dora"), (kept.posAllTime, kept.myScore.name));
        Assert.Equal("Behind", reread.topAllTime[0].name);
        Assert.Equal("a b e", Scores.Ids(reread.topAllTime));
        Assert.Equal(5, reread.posAllTime);
    }

    [Fact]
    public async Task Lists_read_while_scores_reach_them_end_as_the_file_holds_them()
    {
        // One store for all the tasks (Store opens it on first use).
        var store = Store;
        using var stop = new CancellationTokenSource();
        var readers = Enumerable.Range(0, 8).Select(r => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                await store.ReadStandingAsync("r" + r, Today, 5, default);
            }
        })).ToArray();
        // Each of the 40 devices sends its highest score among the last 40 numbers, 260 to 299,
        // and that one must win in whatever order the writes are taken. 299 % 40 is 19, so the
        // list runs p19 down to p15. The best of p00 is 280, with 281 to 299 ahead of it, hence
        // place 20.
        await Task.WhenAll(Enumerable.Range(0, 300).Select(i => store.RecordScoreAsync($"p{i % 40:D2}", i, Today, default)));
        await stop.CancelAsync();
        await Task.WhenAll(readers);

        var standing = await store.ReadStandingAsync("p00", Today, 5, default);

        var expected = Enumerable.Range(260, 40).OrderByDescending(i => i).Take(5).Select(i => $"p{i % 40:D2}");
        Assert.All(new[] { standing.topTopday, standing.topThisWeek, standing.topAllTime }, list => Assert.Equal(string.Join(" ", expected), Scores.Ids(list)));
        Assert.Equal(20, standing.posAllTime);
    }

    [Fact]
    public void A_second_store_on_the_same_file_is_refused_naming_its_lock_until_the_first_is_gone()
    {
        string held = DatabasePath + ".lock";
        using (new SqliteLeaderboardStore(DatabasePath))
        {
            var refused = Assert.ThrowsAny<IOException>(() => new SqliteLeaderboardStore(DatabasePath));
            Assert.Contains(held, refused.Message, StringComparison.Ordinal);
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(held));
            }
        }

        // Passes if the constructor does not throw: disposing the first store must have released
        // the lock.
        using var again = new SqliteLeaderboardStore(DatabasePath);
    }

    [Fact]
    public void Every_connection_waits_for_a_busy_file_as_long_as_the_store_timeout()
    {
        // A quarter of a second has to be rounded up to 1 for the library, which counts whole
        // seconds and takes 0 as no limit at all.
        var timeout = TimeSpan.FromMilliseconds(250);
        using var connection = SqliteConnections.Open(SqliteConnections.ConnectionString(DatabasePath, timeout), timeout);

        Assert.Equal("250", Scalar(connection, "PRAGMA busy_timeout;"));
        // The library's own retries, in whole seconds, end at the first second after it.
        Assert.Equal(1, connection.DefaultTimeout);
    }

    [Fact]
    public async Task A_write_against_another_writer_fails_within_the_store_timeout()
    {
        using var store = new SqliteLeaderboardStore(DatabasePath, TimeSpan.FromMilliseconds(250));
        // Lets the store prove itself on a free file first, so that the failure below can come
        // only from the other writer.
        await store.RecordScoreAsync("a", 10, Today, default);
        using var other = new SqliteConnection(SqliteConnections.ConnectionString(DatabasePath, TimeSpan.FromMilliseconds(250)));
        other.Open();
        // Takes SQLite's write lock at once, without changing anything, and holds it until the
        // ROLLBACK. A plain connection can do this because it does not go through the store's lock
        // file.
        Scalar(other, "BEGIN IMMEDIATE;");

        var wall = System.Diagnostics.Stopwatch.StartNew();
        var failed = await Assert.ThrowsAnyAsync<Exception>(() => store.RecordScoreAsync("b", 20, Today, default));
        wall.Stop();
        Scalar(other, "ROLLBACK;");

        // Either limit may run out first: the store's own, or SQLite's busy wait, which ends in
        // error 5 (SQLITE_BUSY).
        Assert.True(failed is TimeoutException or SqliteException { SqliteErrorCode: 5 }, failed.ToString());
        // SQLite's own waits, left as they were, took 30 s and more.
        Assert.InRange(wall.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        // The writer lives on once the file is free.
        await store.RecordScoreAsync("c", 30, Today, default);
        // c's 30 is first whether or not b's 20 was kept, so the check rests only on the new write
        // having gone through.
        Assert.Equal(1, (await store.ReadStandingAsync("c", Today, 50, default)).posAllTime);
    }

    /// <summary>
    /// The cases sit on both sides of two bounds. From 2048 frames the log restarts only if all of
    /// them are copied, so one missing frame is enough to hold it back; from 4096 it restarts
    /// however few are copied.
    /// </summary>
    [Theory]
    [InlineData(2047, 2047, false)]
    [InlineData(2048, 2047, false)] // a restart now would copy and sync under the write lock
    [InlineData(2048, 2048, true)]
    [InlineData(4095, 100, false)]
    [InlineData(4096, 100, true)] // the passes never caught up: restart anyway
    public void The_log_starts_over_once_long_and_copied_back_or_far_too_long(long frames, long copied, bool restart)
    {
        Assert.Equal(restart, SqliteCheckpointer.ShouldRestart(frames, copied));
    }

    [Fact]
    public async Task A_file_that_counted_slots_only_keeps_its_places_and_counts_on()
    {
        // The older layout: no version, 1024-point counts in score_buckets.
        using (var connection = new SqliteConnection("Data Source=" + DatabasePath))
        {
            connection.Open();
            Scalar(connection, """
                CREATE TABLE players (device_id TEXT NOT NULL PRIMARY KEY, name TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE scores (board TEXT NOT NULL, device_id TEXT NOT NULL, score INTEGER NOT NULL,
                    update_time INTEGER NOT NULL, PRIMARY KEY (board, device_id)) WITHOUT ROWID;
                CREATE INDEX scores_by_rank ON scores (board, score DESC, device_id);
                CREATE TABLE score_buckets (board TEXT NOT NULL, bucket INTEGER NOT NULL, players INTEGER NOT NULL,
                    PRIMARY KEY (board, bucket)) WITHOUT ROWID;
                INSERT INTO players SELECT column1, 'N' || column1 FROM (VALUES ('a'), ('b'), ('c'), ('d'), ('e'), ('f'));
                INSERT INTO scores SELECT 'all', column1, column2, 1 FROM (VALUES ('a', 0), ('b', 1023), ('c', 1024), ('d', 70000), ('e', 70000), ('f', 200000));
                INSERT INTO score_buckets SELECT board, score >> 10, COUNT(*) FROM scores GROUP BY board, score >> 10;
                """);
        }

        // The first use of Store opens the older file, so these places rest on the carried-over
        // counts alone. Slots are score >> 10: a and b fall in 0, c in 1, d and e in 68, f in 195.
        // The tied d and e share place 2.
        var before = await PlacesAsync("a b c d e f");
        await Store.RecordScoreAsync("g", 65536, Today, default);
        // a moves from last to second, behind f's 200000. g's 65536 comes after d and e at 70000,
        // so it is at place 5, and c and b follow at 6 and 7.
        await Store.RecordScoreAsync("a", 131072, Today, default);

        Assert.Equal("6 5 4 2 2 1", before);
        Assert.Equal("2 7 6 3 3 1 5", await PlacesAsync("a b c d e f g"));
        using var check = new SqliteConnection("Data Source=" + DatabasePath);
        check.Open();
        Assert.Contains("SEARCH f USING PRIMARY KEY (board=? AND slot>? AND slot<?)", Plan(check, SqliteLeaderboardStore.OwnEntrySql));
    }

    private async Task<string> PlacesAsync(string ids)
    {
        var places = new List<int>();
        foreach (string id in ids.Split(' '))
        {
            places.Add((await Store.ReadStandingAsync(id, Today, 3, default)).posAllTime);
        }

        return string.Join(" ", places);
    }

    /// <summary>
    /// Counts matches by how much shorter the text gets without them: removing "ab" from "abab"
    /// takes 4 characters, and 4 / 2 is 2. The part must not be empty.
    /// </summary>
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

    /// <summary>
    /// Gives the first value as culture-free text, so a number compares as "250", and "" when there
    /// is no row or the value is null. That also lets it run statements that return nothing, such
    /// as BEGIN or UPDATE.
    /// </summary>
    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// Asks SQLite how it would run the statement, without running it. Column 3 holds the readable
    /// step, and the steps are joined by line breaks for the text checks.
    /// </summary>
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
