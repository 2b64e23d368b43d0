/*
 * Plays the leaderboard screen through a LeaderboardGame that starts at game over, then checks the
 * screen's fields, the log lines and the board read as JSON. With the address Nowhere the fetches
 * fail; with a HeldAnswerPeer the test chooses the answer and can hold it back. Step is used where
 * an answer is due, and PlainFrame where none should be waited for. MainState.state and
 * MainAudio.Played are static, so what a test does to them reaches beyond its own game object.
 */
using Tessel.Audio;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>The leaderboard screen in game time: opening, the loading overlay, the no-internet panel and its retries, closing.</summary>
public sealed class LeaderboardScreenTests
{
    /// <summary>
    /// Only today's list has an entry, so "Bo" in the first row proves that this data was shown. It
    /// serves both as a cached list and as a server answer.
    /// </summary>
    private const string Top = """
        {"myScore":{"id":"me","score":5,"name":"Ana","updateTime":0},"posToday":2,"posThisWeek":2,"posAllTime":2,
         "topTopday":[{"id":"x","score":9,"name":"Bo","updateTime":0}],"topThisWeek":[],"topAllTime":[]}
        """;

    [Fact]
    public void It_opens_only_on_the_game_over_screen()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        foreach (var state in new[] { MainState.State.Ingame, MainState.State.Waiting })
        {
            // The state is forced by hand and must come through Open unchanged, which shows that
            // the call was refused and not merely hidden.
            MainState.state = state;
            game.Open();
            Assert.Equal(state, MainState.state);
            Assert.False(game.Screen.GameObject.ActiveSelf);
        }

        // The loop leaves the state at Waiting, so it has to be put back before the click can open
        // the screen.
        MainState.state = MainState.State.GameOver;
        game.Click("leaderboard");
        Assert.Equal(MainState.State.LeaderBoard, MainState.state);
        Assert.True(game.Board.GetProperty("visible").GetBoolean());
    }

    [Fact]
    public void Offline_the_panel_shows_after_the_overlay_and_five_retries_follow_two_seconds_apart()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        var opened = game.Time;
        game.Open();
        var failures = new List<double>();
        var retries = new List<double>();
        double? panel = null, overlayClosed = null;
        // The counters hold the values of the frame before. A rise against them marks the first
        // frame of a failure or a retry, and that frame's time goes into the list.
        var lastRetries = 0;
        var lastFail = 0;
        // One opening fetch and five waits of two seconds take a little over 10 s. The rest of the
        // 20 s would expose a sixth retry.
        while (game.Time - opened < 20)
        {
            game.Step();
            var fails = game.Logs.Count(l => l.StartsWith("k load dc data", StringComparison.Ordinal));
            if (fails > lastFail) failures.Add(game.Time);
            lastFail = fails;
            if (game.Screen.timeRefress > lastRetries) retries.Add(game.Time);
            lastRetries = game.Screen.timeRefress;
            if (overlayClosed is null && !game.Screen.isLoading) overlayClosed = game.Time;
            if (panel is null && game.Screen.noInternetObj.ActiveSelf) panel = game.Time;
            // The panel never shows while the overlay is up.
            Assert.False(game.Screen.isLoading && game.Screen.noInternetObj.ActiveSelf);
        }

        // The opening fetch fails once and each of the five retries fails once more: 1 + 5 = 6.
        Assert.Equal(6, failures.Count);
        Assert.Equal(5, retries.Count);
        Assert.InRange(overlayClosed!.Value - opened, game.Screen.minTimeLoading - 0.01, game.Screen.minTimeLoading + 0.05);
        Assert.InRange(panel!.Value - overlayClosed.Value, 0, 0.02);
        // Retry i answers failure i, so the pairs line up by index. The sixth failure,
        // failures[5], has no partner because the retries are spent.
        for (var i = 0; i < retries.Count; i++) Assert.InRange(retries[i] - failures[i], 2 - 0.02, 2 + 0.02);
        Assert.True(game.Screen.noInternetObj.ActiveSelf, "the panel stays up once the retries are spent");
        Assert.True(game.Board.GetProperty("noInternet").GetBoolean());
    }

    /// <summary>
    /// A 500 and an unreadable body count as failures, so they end with the panel up and the
    /// retries used up. An empty 200 is a success without data: no panel and no retry, but the
    /// cached rows stay.
    /// </summary>
    [Theory]
    [InlineData(500, "oops", true)]
    [InlineData(200, "not json", true)]
    [InlineData(200, "", false)]
    public void A_bad_answer_keeps_the_cached_list_and_the_overlay_and_panel_follow_the_rules(int status, string body, bool fails)
    {
        using var peer = new HeldAnswerPeer(status, body);
        var cached = System.Text.Json.JsonSerializer.Deserialize(Top, CacheJson.Default.ResponseGetTop);
        using var game = LeaderboardGame.AtGameOver(peer.Url, cache: cached);
        var opened = game.Time;
        game.Open();
        // No frame has run since Open, so this name can only come from the cache.
        Assert.Equal("Bo", game.List.listUser[0].nameTxt.Text); // the cached list, at once
        double? overlayClosed = null;
        game.Step(); // the answer has come
        // Long enough for every retry even when a busy machine answers late.
        while (game.Time - opened < 30)
        {
            // A failure is retried, and each retry is answered; an empty answer is a success with nothing to show.
            if (fails) game.Step();
            else game.PlainFrame();
            if (overlayClosed is null && !game.Screen.isLoading) overlayClosed = game.Time - opened;
        }

        // The answer closes the overlay: never before its shortest time, never after its longest.
        Assert.InRange(overlayClosed!.Value, game.Screen.minTimeLoading - 0.01, game.Screen.timeloading + 0.05);
        Assert.Equal("Bo", game.List.listUser[0].nameTxt.Text); // the cached list stays
        Assert.Equal(fails, game.Screen.noInternetObj.ActiveSelf);
        // timeRefress counts the retries made, so 0 proves that the empty answer started none.
        Assert.Equal(fails ? game.Screen.maxTimerefress : 0, game.Screen.timeRefress);
    }

    [Fact]
    public void A_prompt_answer_closes_the_overlay_at_its_shortest_time()
    {
        using var peer = new HeldAnswerPeer(body: Top);
        using var game = LeaderboardGame.AtGameOver(peer.Url);
        var opened = game.Time;
        game.Open();
        game.Step();
        Assert.Equal("Bo", game.List.listUser[0].nameTxt.Text);
        // The two stretches straddle the shortest time: the first stops about 0.05 s before it,
        // and the 0.07 s below carries the game just past it.
        game.Steps(game.Screen.minTimeLoading - 0.05);
        Assert.True(game.Screen.isLoading);
        game.Steps(0.07);
        Assert.False(game.Screen.isLoading);
        Assert.False(game.Screen.noInternetObj.ActiveSelf);
        Assert.InRange(game.Time - opened, game.Screen.minTimeLoading, game.Screen.minTimeLoading + 0.1);
    }

    [Fact]
    public void A_held_answer_keeps_the_overlay_until_it_comes_and_one_never_given_until_the_longest_time()
    {
        using var peer = new HeldAnswerPeer(body: Top);
        // Held before the game is created, so whatever it asks stays unanswered until Release.
        peer.Hold();
        using var game = LeaderboardGame.AtGameOver(peer.Url);
        var opened = game.Time;
        game.Open();
        // While the answer is held nothing arrives: plain frames, no waiting for it.
        while (game.Time - opened < 3) game.PlainFrame();

        // Three seconds lie between the shortest and the longest overlay time: the overlay is
        // still up here, yet the answer closes it within the next step.
        Assert.True(game.Screen.isLoading);
        peer.Release();
        game.Step();
        Assert.False(game.Screen.isLoading, string.Join(" | ", game.Logs));
        Assert.Equal("Bo", game.List.listUser[0].nameTxt.Text);

        // Opened again with the answer held for good: the overlay gives up at its longest time.
        game.Screen.CloseLeaderBorad();
        // The hold must be back before the screen opens again, or the second fetch would be
        // answered and the longest time never reached.
        peer.Hold();
        game.Steps(0.5);
        opened = game.Time;
        game.Open();
        while (game.Time - opened < game.Screen.timeloading - 0.05) game.PlainFrame();
        Assert.True(game.Screen.isLoading);
        // These frames carry the game over the last 0.05 s before the longest time.
        for (var i = 0; i < 6; i++) game.PlainFrame();
        Assert.False(game.Screen.isLoading);
        // Running out of time with the request still pending is not a failed fetch, so the panel
        // stays down.
        Assert.False(game.Screen.noInternetObj.ActiveSelf);
        Assert.Equal("Bo", game.List.listUser[0].nameTxt.Text); // the lists shown stay
        peer.Release();
    }

    [Fact]
    public void The_back_key_is_ignored_in_the_overlays_shortest_time_and_closes_afterwards()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        game.Open();
        // Half the shortest time is too early for the key. The full shortest time added below
        // makes one and a half, when the key works.
        game.Steps(game.Screen.minTimeLoading * 0.5);
        game.Key(Key.Back);
        Assert.Equal(MainState.State.LeaderBoard, MainState.state);
        game.Steps(game.Screen.minTimeLoading);
        game.Key(Key.Back);
        Assert.Equal(MainState.State.GameOver, MainState.state);
        // The state changes at once, but the screen's object is switched off a little later, so it
        // is checked after half a second.
        game.Steps(0.5);
        Assert.False(game.Screen.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_close_control_returns_to_the_game_over_screen_and_stops_the_retries()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        game.Open();
        game.Steps(1);
        Assert.True(game.Screen.noInternetObj.ActiveSelf);
        game.Click("lbclose");
        Assert.Equal(MainState.State.GameOver, MainState.state);
        Assert.False(game.Screen.noInternetObj.ActiveSelf);
        // With retries two seconds apart, at least two would fall due in these five seconds. A
        // count still at 0 shows that closing cancelled the one already pending.
        game.Steps(5);
        Assert.False(game.Screen.GameObject.ActiveSelf);
        Assert.Equal(0, game.Screen.timeRefress);
        Assert.False(game.Board.GetProperty("visible").GetBoolean());
        // From the game-over screen it opens again, and try again still works.
        game.Click("leaderboard");
        Assert.Equal(MainState.State.LeaderBoard, MainState.state);
        game.Steps(1);
        game.Click("lbclose");
        game.Steps(0.5);
        game.Click("tryagain");
        game.Steps(1);
        Assert.Equal(MainState.State.Ingame, MainState.state);
    }

    [Fact]
    public void A_tab_already_chosen_plays_no_sound_and_logs_nothing_and_another_shows_its_board()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        game.Open();
        game.Steps(1);
        var sounds = new List<TypeAudio>();
        // A named local function lets the finally block remove the same handler. The event is
        // static, so one left behind would go on recording after this test.
        void Note(TypeAudio t) => sounds.Add(t);
        MainAudio.Played += Note;
        try
        {
            // Today is the board shown on opening, so this click chooses nothing new.
            game.Click("tabtoday");
            Assert.Empty(sounds);
            Assert.DoesNotContain(game.Logs, l => l.StartsWith("view", StringComparison.Ordinal));
            game.Click("tabweek");
            Assert.Equal([TypeAudio.SoundClick], sounds);
            Assert.Contains("view this week", game.Logs);
            Assert.Equal("week", game.Board.GetProperty("tab").GetString());
            // The chosen tab is enlarged to 1.1 and given the selected sprite, while the tab left
            // behind is back at 1.
            Assert.Equal(1.1f, game.Screen.imgThisWeek.Transform.LocalScale.X, 3);
            Assert.Equal(1f, game.Screen.imgToday.Transform.LocalScale.X, 3);
            Assert.Same(game.Screen.buttonSelect, game.Screen.imgThisWeek.Sprite);
        }
        finally
        {
            MainAudio.Played -= Note;
        }
    }
}
