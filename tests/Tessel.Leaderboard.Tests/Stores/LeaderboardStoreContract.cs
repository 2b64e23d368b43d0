/*
 * Defines the behaviour shared by the leaderboard stores as tests that an abstract base class
 * hands down to one subclass per store. A subclass supplies CreateStore, and the tests reach the
 * result through Store, which creates it on first use. Scores are written as short texts, recorded
 * through RecordAsync at a fixed moment, and read back as a standing: the device's own entry, its
 * three places and the three top lists. Disposal closes the store if a test opened one.
 */
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Stores;

/// <summary>What every store must do; each store's test class runs all of it.</summary>
public abstract class LeaderboardStoreContract : IDisposable
{
    private static readonly TimeZoneInfo Utc = TimeZoneInfo.Utc;
    private ILeaderboardStore? store;

    /// <summary>
    /// Created on first use and not in a constructor, so a CreateStore that skips the test does so
    /// inside the test body. The creation takes no lock: a test that shares the store between tasks
    /// has to read this property once beforehand.
    /// </summary>
    internal ILeaderboardStore Store => store ??= CreateStore();

    /// <summary>
    /// Built from a fixed Wednesday noon, so day and week borders never depend on when the tests
    /// run.
    /// </summary>
    internal static LeaderboardPeriod Today => LeaderboardCalendar.At(ManualClock.Wednesday, Utc);

    /// <summary>
    /// Looks at the field and not at Store, so a test that never opened a store does not create one
    /// here. Overrides call this first and then remove the data the store was using.
    /// </summary>
    public virtual void Dispose()
    {
        (store as IDisposable)?.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Runs at most once per test case, because xUnit builds a new instance for each case and Store
    /// keeps the result.
    /// </summary>
    internal abstract ILeaderboardStore CreateStore();

    [SkippableFact]
    public async Task Places_are_competition_ranks_and_ties_list_by_device_id()
    {
        // Recorded out of order; '-' < 'B' < '_' < 'a' byte-wise.
        await RecordAsync("d:30 a:50 e:70 _x:50 b:70 -y:50 B:50", Today);

        // Equal scores share a place and the next score skips the places they fill: two devices at
        // 70 are both 1, the four at 50 are all 3, and d follows at 2 + 4 + 1 = 7.
        var expectedPlaces = new Dictionary<string, int> { ["b"] = 1, ["e"] = 1, ["-y"] = 3, ["B"] = 3, ["_x"] = 3, ["a"] = 3, ["d"] = 7 };
        foreach (var (id, place) in expectedPlaces)
        {
            var standing = await Store.ReadStandingAsync(id, Today, 50, default);
            Assert.Equal((place, place, place), (standing.posToday, standing.posThisWeek, standing.posAllTime));
        }

        var top = await Store.ReadStandingAsync("a", Today, 50, default);
        foreach (var list in new[] { top.topTopday, top.topThisWeek, top.topAllTime })
        {
            Assert.Equal("b e -y B _x a d", Scores.Ids(list));
        }
    }

    /// <summary>
    /// Scores sit on both sides of multiples of 1024 and reach the largest int, where a store that
    /// counts players by score range could miscount. In the second row a rises from 500 to 1600 and
    /// passes c at 1500, while the 100 sent for d leaves its 40000 in place, giving d, b, a, c.
    /// </summary>
    [SkippableTheory]
    [InlineData("a:0 b:1023 c:1024 d:2047 e:2048 f:70000 g:2147483647 h:1024 i:70000", "", "g:1 f:2 i:2 e:4 d:5 c:6 h:6 b:8 a:9")]
    [InlineData("a:500 b:1500 c:1500 d:40000", "a:1600 d:100 b:3000", "d:1 b:2 a:3 c:4")]
    [InlineData("a:5000 b:5000 c:5000", "b:5001 c:9000", "c:1 b:2 a:3")]
    public async Task Places_count_every_higher_entry_across_the_score_range(string entries, string raises, string places)
    {
        await RecordAsync(entries, Today);
        // An empty text records nothing, so the first row tests the entries alone.
        await RecordAsync(raises, Today with { Now = Today.Now.AddMinutes(1) });

        foreach (var (id, place) in Scores.Parse(places))
        {
            var standing = await Store.ReadStandingAsync(id, Today, 50, default);
            Assert.Equal((id, place, place, place), (id, standing.posToday, standing.posThisWeek, standing.posAllTime));
        }

        var top = await Store.ReadStandingAsync("a", Today, 50, default);
        // The expected places are written in list order, ties by device id, so their ids double as
        // the expected list.
        Assert.Equal(string.Join(" ", Scores.Parse(places).Select(p => p.Id)), Scores.Ids(top.topAllTime));
    }

    /// <summary>
    /// The cut may fall inside a tie. With x at 20 and a, b, c at 10, a size of 2 keeps x and a,
    /// although c was recorded first.
    /// </summary>
    [SkippableTheory]
    [InlineData("x:20 c:10 a:10 b:10", 2, "x a")]
    [InlineData("x:20 c:10 a:10 b:10", 3, "x a b")]
    [InlineData("c:10 a:10 b:10 d:10", 2, "a b")]
    [InlineData("z:30 y:30 x:20 c:10", 3, "y z x")]
    [InlineData("a:5", 3, "a")]
    public async Task A_list_cut_at_its_size_keeps_the_lowest_ids_of_a_tied_score(string entries, int size, string expected)
    {
        await RecordAsync(entries, Today);

        var standing = await Store.ReadStandingAsync("a", Today, size, default);

        Assert.Equal(expected, Scores.Ids(standing.topAllTime));
        Assert.Equal(expected, Scores.Ids(standing.topTopday));
    }

    /// <summary>
    /// The lower score of 30 must change neither the score nor its time, so the entry still carries
    /// the first moment. The 60 replaces both, and the device still has a single entry on every
    /// list.
    /// </summary>
    [SkippableFact]
    public async Task A_board_keeps_the_device_s_best_score_and_when_it_was_set()
    {
        var first = Today;
        var later = Today with { Now = Today.Now.AddMinutes(5) };
        var latest = Today with { Now = Today.Now.AddMinutes(9) };

        await Store.RecordScoreAsync("a", 50, first, default);
        await Store.RecordScoreAsync("a", 30, later, default);
        var kept = await Store.ReadStandingAsync("a", latest, 50, default);
        await Store.RecordScoreAsync("a", 60, latest, default);
        var raised = await Store.ReadStandingAsync("a", latest, 50, default);

        Assert.Equal(new PlayerScore("a", 50, PlayerNames.DefaultFor("a"), first.NowUnixMs), kept.myScore);
        Assert.Equal(new PlayerScore("a", 60, PlayerNames.DefaultFor("a"), latest.NowUnixMs), raised.myScore);
        Assert.All(new[] { raised.topTopday, raised.topThisWeek, raised.topAllTime }, list => Assert.Equal(raised.myScore, Assert.Single(list)));
    }

    [SkippableTheory]
    [InlineData(-1, false, true)] // Tuesday of the same week
    [InlineData(-7, false, false)] // Wednesday of the week before
    [InlineData(0, true, true)]
    public async Task A_score_counts_on_the_day_and_week_it_was_sent(int daysAgo, bool onToday, bool onThisWeek)
    {
        // The older score is recorded under its own period but read under today's. A board without
        // an entry for the device gives place 0, so one day back yields places 0, 1 and 1.
        var then = LeaderboardCalendar.At(ManualClock.Wednesday.AddDays(daysAgo), Utc);
        await Store.RecordScoreAsync("old", 90, then, default);
        await Store.RecordScoreAsync("new", 10, Today, default);

        var standing = await Store.ReadStandingAsync("old", Today, 50, default);

        Assert.Equal(onToday ? "old new" : "new", Scores.Ids(standing.topTopday));
        Assert.Equal(onThisWeek ? "old new" : "new", Scores.Ids(standing.topThisWeek));
        Assert.Equal("old new", Scores.Ids(standing.topAllTime));
        Assert.Equal((onToday ? 1 : 0, onThisWeek ? 1 : 0, 1), (standing.posToday, standing.posThisWeek, standing.posAllTime));
    }

    /// <summary>
    /// The name is set after the scores were recorded and read back through another device, so a
    /// name copied into an entry when it was scored would show up here as stale.
    /// </summary>
    [SkippableFact]
    public async Task A_new_name_shows_on_every_board()
    {
        await RecordAsync("a:50 b:40", Today);
        Assert.Equal(PlayerNames.DefaultFor("a"), (await Store.ReadStandingAsync("a", Today, 50, default)).myScore.name);

        await Store.SetNameAsync("a", "Anna", default);
        var standing = await Store.ReadStandingAsync("b", Today, 50, default);

        Assert.Equal(PlayerNames.DefaultFor("b"), standing.myScore.name);
        Assert.All(new[] { standing.topTopday, standing.topThisWeek, standing.topAllTime },
            list => Assert.Equal("Anna " + PlayerNames.DefaultFor("b"), string.Join(" ", list.Select(p => p.name))));
    }

    [SkippableFact]
    public async Task A_device_named_before_it_scored_has_a_record_without_a_score()
    {
        await Store.SetNameAsync("ghost", "Casper", default);
        await Store.RecordScoreAsync("a", 10, Today, default);

        var standing = await Store.ReadStandingAsync("ghost", Today, 50, default);

        // Without a score the entry has score 0 and time 0, the places are 0 and the lists leave
        // the device out. The name survives until the first score arrives.
        Assert.Equal(new PlayerScore("ghost", 0, "Casper", 0), standing.myScore);
        Assert.Equal((0, 0, 0), (standing.posToday, standing.posThisWeek, standing.posAllTime));
        Assert.Equal("a", Scores.Ids(standing.topAllTime));

        await Store.RecordScoreAsync("ghost", 5, Today, default);
        Assert.Equal("Casper", (await Store.ReadStandingAsync("ghost", Today, 50, default)).myScore.name);
    }

    [SkippableFact]
    public async Task A_submitted_score_answers_the_standing_after_it()
    {
        await RecordAsync("a:50 b:40", Today);

        var submitted = await Store.SubmitScoreAsync("c", 45, Today, 50, default);

        Assert.Equal((2, 2, 2), (submitted.posToday, submitted.posThisWeek, submitted.posAllTime));
        Assert.Equal("a c b", Scores.Ids(submitted.topAllTime));
        // Comparing the JSON takes in the contents of the lists, so the answer to a submit has to
        // match a separate read in full.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(await Store.ReadStandingAsync("c", Today, 50, default)), System.Text.Json.JsonSerializer.Serialize(submitted));
    }

    [SkippableFact]
    public async Task Only_a_device_with_a_score_is_renamed()
    {
        await RecordAsync("a:5", Today);

        Assert.True(await Store.RenameScoredAsync("a", "Anna", Today, default));
        // The refused rename must also leave no name behind, which the read of ghost below checks
        // through its default name.
        Assert.False(await Store.RenameScoredAsync("ghost", "Casper", Today, default));

        Assert.Equal("Anna", (await Store.ReadStandingAsync("a", Today, 50, default)).myScore.name);
        Assert.Equal(PlayerNames.DefaultFor("ghost"), (await Store.ReadStandingAsync("ghost", Today, 50, default)).myScore.name);
    }

    [SkippableFact]
    public async Task The_store_answers()
    {
        Assert.True(await Store.IsReachableAsync(default));
    }

    /// <summary>
    /// Sends the entries one after another in the order written, since several tests depend on a
    /// particular arrival order.
    /// </summary>
    internal async Task RecordAsync(string entries, LeaderboardPeriod period)
    {
        foreach (var (id, score) in Scores.Parse(entries))
        {
            await Store.RecordScoreAsync(id, score, period, default);
        }
    }
}
