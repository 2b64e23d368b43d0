/*
 * Checks that lists kept in memory by one Redis store do not hide changes made through another.
 * Open connects as many stores as a test needs under one shared prefix, and Dispose closes them
 * before deleting the keys. The tests first read through a store so that it has lists to keep,
 * then change the data elsewhere, and read again. The cases cover changes that reach a list,
 * changes that stay below it and the removal of a whole board.
 */
using System.Text.Json;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Stores;

/// <summary>
/// Two stores on one Redis, as two service instances: each keeps the lists it read, and a change
/// made through either shows through both in their next read.
/// </summary>
public sealed class RedisListCacheTests : IDisposable
{
    private readonly string prefix = $"tessel-test:{Guid.NewGuid():N}:";
    private readonly List<RedisLeaderboardStore> stores = [];

    private static LeaderboardPeriod Today => LeaderboardStoreContract.Today;

    public void Dispose()
    {
        // The stores go first, so none is still connected when the shared keys are deleted.
        stores.ForEach(store => store.Dispose());
        RedisTestServer.DeleteKeysAsync(prefix).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The lists are read with size 3, so a fourth expected entry is cut off before comparing:
    /// after "score d 60" the list is d, a, b. Renames leave the scores as they were and are
    /// checked by name.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        // change through the other store: what the first store's lists show afterwards
        { "score d 60", "d:60 a:50 b:40 c:30" },
        { "score c 45", "a:50 c:45 b:40" },
        { "score a 55", "a:55 b:40 c:30" },
        { "score e 31", "a:50 b:40 e:31" },
        { "name b Bea", "a:50 b:40 c:30" },
        { "name c Cid", "a:50 b:40 c:30" },
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public async Task A_change_through_one_store_shows_in_the_other_s_next_read(string change, string expected)
    {
        var (one, two) = (Open(), Open());
        foreach (var (id, score) in Scores.Parse("a:50 b:40 c:30"))
        {
            await one.RecordScoreAsync(id, score, Today, default);
        }

        // Both stores read before the change, so each has lists that the change makes out of date.
        var before = await one.ReadStandingAsync("a", Today, 3, default);
        await two.ReadStandingAsync("a", Today, 3, default);

        var words = change.Split(' ');
        var later = Today with { Now = Today.Now.AddMinutes(1) };
        if (words[0] == "score")
        {
            // The change carries a later time, so an entry that kept its old update time would
            // differ in the JSON as well.
            await two.SubmitScoreAsync(words[1], int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture), later, 3, default);
        }
        else
        {
            Assert.True(await two.RenameScoredAsync(words[1], words[2], later, default));
        }

        var throughOne = await one.ReadStandingAsync("a", later, 3, default);
        var throughTwo = await two.ReadStandingAsync("a", later, 3, default);
        // A store opened just now has kept no lists, so its answer is the reference for the two
        // that have.
        var fresh = await Open().ReadStandingAsync("a", later, 3, default);

        var top3 = string.Join(" ", Scores.Parse(expected).Take(3).Select(p => $"{p.Id}:{p.Score}"));
        foreach (var list in new[] { throughOne.topAllTime, throughOne.topThisWeek, throughOne.topTopday })
        {
            Assert.Equal(top3, string.Join(" ", list.Select(p => $"{p.id}:{p.score}")));
        }

        // Whole standings are compared, which also covers names, times and places that the score
        // check above leaves out.
        Assert.Equal(JsonSerializer.Serialize(fresh), JsonSerializer.Serialize(throughOne));
        Assert.Equal(JsonSerializer.Serialize(fresh), JsonSerializer.Serialize(throughTwo));
        if (words[0] == "name")
        {
            Assert.Equal(words[2], throughOne.topAllTime.Single(p => p.id == words[1]).name);
        }

        // Makes sure the change was one a reader can see; otherwise stale lists would pass the
        // comparisons.
        Assert.NotEqual(JsonSerializer.Serialize(before), JsonSerializer.Serialize(throughOne));
    }

    [SkippableFact]
    public async Task A_score_below_the_lists_keeps_them_and_a_longer_list_is_read_in_full()
    {
        var (one, two) = (Open(), Open());
        foreach (var (id, score) in Scores.Parse("a:50 b:40 c:30 d:20"))
        {
            await one.RecordScoreAsync(id, score, Today, default);
        }

        // Device d reads a list it is not on, so its own entry and place have to come from outside
        // the kept lists.
        var first = await one.ReadStandingAsync("d", Today, 2, default);
        await two.SubmitScoreAsync("d", 25, Today, 2, default);
        var kept = await one.ReadStandingAsync("d", Today, 2, default);
        // The kept lists hold two entries and cannot answer a request for four, so this one has to
        // read further.
        var longer = await one.ReadStandingAsync("d", Today, 4, default);

        // Nothing in the top two moved: the very lists read before, with d's own place new.
        Assert.Same(first.topAllTime, kept.topAllTime);
        Assert.Equal((4, 25), (kept.posAllTime, kept.myScore.score));
        Assert.Equal("a b c d", Scores.Ids(longer.topAllTime));
        Assert.Equal(25, longer.topAllTime[3].score);
    }

    /// <summary>
    /// Deleting the keys takes away the board and everything stored beside it. The store must then
    /// give empty lists, and after b starts the board anew it must show b alone, with no trace of
    /// the a it had read earlier.
    /// </summary>
    [SkippableFact]
    public async Task Lists_of_a_board_that_was_removed_are_read_again()
    {
        var one = Open();
        await one.RecordScoreAsync("a", 50, Today, default);
        Assert.Equal("a", Scores.Ids((await one.ReadStandingAsync("a", Today, 3, default)).topTopday));

        await RedisTestServer.DeleteKeysAsync(prefix);
        var gone = await one.ReadStandingAsync("a", Today, 3, default);
        await one.RecordScoreAsync("b", 10, Today, default);
        var again = await one.ReadStandingAsync("a", Today, 3, default);

        Assert.Equal((0, 0, 0), (gone.topAllTime.Count, gone.topThisWeek.Count, gone.topTopday.Count));
        Assert.Equal(new PlayerScore("b", 10, PlayerNames.DefaultFor("b"), Today.NowUnixMs), Assert.Single(again.topTopday));
    }

    /// <summary>
    /// Skips the test when no server answers, and registers the store so Dispose closes it. Stores
    /// opened in one test share the prefix and therefore the same boards.
    /// </summary>
    private RedisLeaderboardStore Open()
    {
        RedisTestServer.Require();
        var store = RedisLeaderboardStore.Connect(RedisTestServer.Address, prefix);
        stores.Add(store);
        return store;
    }
}
