/*
 * Exercises the leaderboard client's cache, which is one JSON text in the preference store, and
 * the client's life as a singleton. Cache tests either save a response through the client or plant
 * raw text under its key, then read or rename and compare what comes back or stays stored. The
 * singleton tests add further copies of the component and run a frame, after which the removals
 * can be observed. Preferences, the recent log and the client instance are static state, so each
 * test works inside a world of its own.
 */
using Tessel.Engine;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>The cached leaderboard under "leaderboard", the renaming inside it, and the one long-lived client.</summary>
public sealed class LeaderboardCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// its own world and Dispose ends it.
    /// </summary>
    private readonly ClientWorld _world = new("https://127.0.0.1");

    public void Dispose() => _world.Dispose();

    private static PlayerScore Entry(string id, string name, int score = 10, long updateTime = 0) =>
        new() { id = id, name = name, score = score, updateTime = updateTime };

    [Fact]
    public void An_empty_store_gives_no_cache_and_a_rename_writes_nothing()
    {
        var client = _world.Client;
        Assert.False(client.IsHaveCache());
        Assert.Null(client.GetLeaderBoardFromCached());
        // With nothing stored, neither a rename nor saving null may create the key; the last
        // assertion would find it.
        client.UpdateNamePlayerInCached("Ana");
        client.SaveLeaderBoardToCached(null);
        Assert.False(Prefs.HasKey(ServerCommunication.CacheKey));
    }

    [Fact]
    public void A_saved_leaderboard_reads_back_field_for_field_with_times_past_two_to_the_31()
    {
        var me = MyGameUtils.DEVICE_ID;
        // The update times go past int.MaxValue (2,147,483,647): 2,147,483,648 is the first value
        // beyond it and long.MaxValue the last a long can hold. A 32-bit step anywhere in saving
        // or reading would change them.
        var saved = new ResponseGetTop
        {
            myScore = Entry(me, "Ana", 120, 1_767_225_600_123),
            posToday = 1, posThisWeek = 4, posAllTime = 1_000_000,
            topTopday = [Entry(me, "Ana", 120, 3_000_000_000)],
            topThisWeek = [Entry("b", "Bo", 300, long.MaxValue), Entry(me, "Ana", 120, 2_147_483_648)],
            topAllTime = [],
        };
        _world.Client.SaveLeaderBoardToCached(saved);
        Assert.True(_world.Client.IsHaveCache());
        var read = _world.Client.GetLeaderBoardFromCached()!;
        Assert.Equal(Describe(saved), Describe(read));
        // Pins the property name inside the stored JSON, spelling included; renaming it would
        // leave caches already on disk unread.
        Assert.Contains("\"topTopday\":", Prefs.GetString(ServerCommunication.CacheKey), StringComparison.Ordinal);
    }

    [Fact]
    public void A_rename_in_the_cache_changes_the_own_record_and_the_first_own_entry_of_each_list_only()
    {
        var me = MyGameUtils.DEVICE_ID;
        // The upper-cased id shows that ids are compared case-sensitively, which needs the device
        // id to hold at least one lower-case letter. The doubled own entry in the last list shows
        // that renaming stops at the first match.
        _world.Client.SaveLeaderBoardToCached(new ResponseGetTop
        {
            myScore = Entry(me, "old"),
            topTopday = [Entry("x", "Xa"), Entry(me, "old")],
            topThisWeek = null,
            topAllTime = [Entry(me.ToUpperInvariant(), "upper"), Entry(me, "old"), Entry(me, "old")],
        });
        _world.Client.UpdateNamePlayerInCached("Bạn");
        var read = _world.Client.GetLeaderBoardFromCached()!;
        Assert.Equal("Bạn", read.myScore!.name);
        Assert.Equal(["Xa", "Bạn"], read.topTopday!.Select(p => p.name));
        Assert.Null(read.topThisWeek);
        Assert.Equal(["upper", "Bạn", "old"], read.topAllTime!.Select(p => p.name));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("\"text\"")]
    [InlineData("{\"posToday\":\"first\"}")]
    [InlineData("{\"myScore\":5}")]
    [InlineData("{\"topAllTime\":{}}")]
    public void A_cache_that_does_not_read_back_is_none_and_stays_as_stored(string text)
    {
        // The text is planted directly, since saving through the client would only produce
        // well-formed JSON. IsHaveCache stays true afterwards: it reports that something is
        // stored, not that it can be read.
        Prefs.SetString(ServerCommunication.CacheKey, text);
        Assert.Null(_world.Client.GetLeaderBoardFromCached());
        _world.Client.UpdateNamePlayerInCached("Ana");
        Assert.True(_world.Client.IsHaveCache());
        Assert.Equal(text, Prefs.GetString(ServerCommunication.CacheKey));
    }

    [Theory]
    [InlineData("{")]
    [InlineData("{\"myScore\":5}")]
    [InlineData("{\"myScore\":{\"name\":\"\\ud800\"}}")] // a lone surrogate escape
    public void A_damaged_cache_gets_one_log_line_however_often_it_is_read(string text)
    {
        Prefs.SetString(ServerCommunication.CacheKey, text);
        // Empties the recent log, so the single line asserted below can only come from the two
        // reads and the rename.
        Log.TakeRecent();
        Assert.Null(_world.Client.GetLeaderBoardFromCached());
        Assert.Null(_world.Client.GetLeaderBoardFromCached());
        _world.Client.UpdateNamePlayerInCached("Ana");
        Assert.Contains("leaderboard cache damaged", Assert.Single(Log.TakeRecent()), StringComparison.Ordinal);
    }

    [Fact]
    public void The_client_is_one_persistent_object_and_a_second_copy_removes_itself()
    {
        var first = ServerCommunication.Instance!;
        Assert.Same(first, ServerCommunication.Instance);
        Assert.Equal("ServerCommunication", first.GameObject.Name);
        var second = GameObject.Create("copy", null).AddComponent<ServerCommunication>();
        // The copy's removal is checked only after a frame has run.
        _world.Host.Frame();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, ServerCommunication.Instance);
    }

    [Fact]
    public void Once_destroyed_the_client_is_never_made_again_and_asking_for_it_warns()
    {
        var first = ServerCommunication.Instance!;
        GameObject.Destroy(first.GameObject);
        _world.Host.Frame();
        // Drops whatever the destruction logged, because the next check expects the warning to be
        // the only line.
        Log.TakeRecent();
        Assert.Null(ServerCommunication.Instance);
        Assert.Equal(["[Singleton] Singleton was already destroyed by quiting game. Returning null"], Log.TakeRecent());
        var late = GameObject.Create("late", null).AddComponent<ServerCommunication>();
        _world.Host.Frame();
        Assert.True(late.GameObject.IsDestroyed);
        Assert.Null(ServerCommunication.Instance);
    }

    /// <summary>
    /// Flattens a response into one string so that a single comparison covers all its fields and
    /// the order of its lists. A null list reads "none" and an empty one reads as nothing, which
    /// keeps the two apart. An entry looks like "b,300,Bo,9223372036854775807".
    /// </summary>
    private static string Describe(ResponseGetTop r)
    {
        static string Entries(List<PlayerScore>? list) => list is null ? "none" : string.Join(";", list.Select(One));
        static string One(PlayerScore? p) => p is null ? "none" : $"{p.id},{p.score},{p.name},{p.updateTime}";
        return $"{One(r.myScore)}|{r.posToday}|{r.posThisWeek}|{r.posAllTime}|{Entries(r.topTopday)}|{Entries(r.topThisWeek)}|{Entries(r.topAllTime)}";
    }
}
