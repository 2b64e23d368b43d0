/*
 * Types names into the leaderboard's edit field and checks what is shown, what reaches the server
 * and what is cached. Edit plays the keystrokes, and Renames picks the sent names out of all the
 * requests the peer has seen. Requests finish in real time while answers are handed over in
 * frames, so the tests spin until an answer waits and only then run a frame.
 */
using System.Text.Json;
using Tessel.Engine;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>Editing the display name: trimmed before it is sent, never sent empty, the current name or "Marlix" put back.</summary>
public sealed class RenameTests
{
    private const string Answer = """
        {"myScore":{"id":"me","score":5,"name":"Ana","updateTime":0},"posToday":1,"posThisWeek":1,"posAllTime":1,
         "topTopday":[{"id":"me","score":5,"name":"Ana","updateTime":0}],"topThisWeek":[],"topAllTime":[]}
        """;

    /// <summary>
    /// Clears the field one Backspace at a time, so the loop ends only while each key removes a
    /// character. The step after FeedText lets the field take the text before Enter submits it.
    /// </summary>
    private static void Edit(LeaderboardGame game, string text)
    {
        game.Click("nameedit");
        Assert.True(game.Screen.userEditName.IsFocused);
        while (game.Screen.userEditName.Text.Length > 0) game.Key(Key.Backspace);
        Input.FeedText(text);
        game.Step();
        game.Key(Key.Enter);
    }

    /// <summary>
    /// The peer also sees the fetches, so requests are filtered by path before their bodies are
    /// parsed as JSON.
    /// </summary>
    private static List<string> Renames(HeldAnswerPeer peer) =>
        peer.Seen.Where(r => r.path.EndsWith("/updateName", StringComparison.Ordinal))
            .Select(r => JsonDocument.Parse(r.body).RootElement.GetProperty("name").GetString()!).ToList();

    [Fact]
    public void A_name_is_trimmed_and_sent_and_one_of_spaces_is_not_sent_and_restores_the_name()
    {
        using var peer = new HeldAnswerPeer(body: Answer);
        using var game = LeaderboardGame.AtGameOver(peer.Url);
        game.Open();
        game.Steps(1);
        Assert.Equal("Ana", game.Screen.userEditName.Text);

        // Four spaces trim to nothing, so the field goes back to "Ana" and the edit icon returns.
        Edit(game, "    ");
        Assert.Equal("Ana", game.Screen.userEditName.Text);
        Assert.True(game.Screen.editIcon.ActiveSelf);

        // Every answer of the opening is in, and the peer holds what comes next: the rename's answer
        // and the fresh fetch after it are then delivered one after the other, never in one frame.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            if (WebRequest.AnswersWaiting > 0) game.PlainFrame();
            return WebRequest.InFlight == 0 && WebRequest.AnswersWaiting == 0;
        }, TimeSpan.FromSeconds(20)));
        peer.Hold();
        Edit(game, "  Zed Ox  ");
        Assert.Equal("Zed Ox", game.Screen.userEditName.Text);
        Assert.True(SpinWait.SpinUntil(() => Renames(peer).Count > 0, TimeSpan.FromSeconds(20)));
        Assert.Equal(["Zed Ox"], Renames(peer));
        // Release lets the rename's answer out, and the Hold straight after it is there to catch
        // the following fetch, whose answer still says "Ana".
        peer.Release();
        peer.Hold();
        // The rename's answer writes the new name into the cache before the fresh fetch.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            if (WebRequest.AnswersWaiting > 0) game.PlainFrame();
            return Prefs.GetString(ServerCommunication.CacheKey).Contains("Zed Ox", StringComparison.Ordinal);
        }, TimeSpan.FromSeconds(20)), Prefs.GetString(ServerCommunication.CacheKey));
        peer.Release();
    }

    [Fact]
    public void With_no_current_name_an_empty_edit_gives_Marlix_and_a_failed_rename_puts_the_name_back()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        game.Open();
        game.Steps(1);
        game.Screen.StopCheckData();
        // Nothing was cached or fetched, so there is no name to go back to and "Marlix" stands in.
        // The missing log line shows that no rename was tried.
        Edit(game, " ");
        Assert.Equal("Marlix", game.Screen.userEditName.Text);
        Assert.DoesNotContain("update name k co internet", game.Logs);

        // Set by hand because no answer has supplied a name; this is the one the failed rename
        // must restore.
        game.List.mainPlayer.userName = "Ana";
        Edit(game, "Bo");
        // The refusal may already have come during the edit's frames.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            if (WebRequest.AnswersWaiting > 0) game.PlainFrame();
            return game.Screen.userEditName.Text == "Ana";
        }, TimeSpan.FromSeconds(20)));
        Assert.True(game.Screen.noInternetObj.ActiveSelf); // the panel flashes …
        game.Steps(game.Screen.timeFlashNoInternet + 0.05);
        Assert.False(game.Screen.noInternetObj.ActiveSelf); // … for 2.5 seconds
    }

    [Fact]
    public void The_edit_button_follows_the_name_and_the_frame_keeps_within_its_bounds()
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere);
        var lb = game.Screen;
        lb.UpdateTextForInput("");
        // Empty text has no width, so both the button's position and the frame's width rest at
        // their minimum.
        Assert.Equal(lb.minEditButtonX, lb.editRect.AnchoredPosition.X);
        Assert.Equal(lb.minSizeEditText, lb.rectViewRect.SizeDelta.X);
        lb.UpdateTextForInput("WWWWWWWWWWWWWWWWWWWW");
        var p = lb.userEditName.TextComponent!.PreferredWidth;
        // The button sits half the text's width right of the input's position, plus a fixed gap: a
        // width of 200 moves it by 100 and the gap. The frame takes the full width plus its
        // margins, but stops at maxSizeEditText.
        Assert.Equal(lb.textInputRect.AnchoredPosition.X + p * 0.5f + lb.bonusEditPos, lb.editRect.AnchoredPosition.X, 2);
        Assert.Equal(Math.Min(lb.maxSizeEditText, p + lb.bonusRectView + lb.editRect.SizeDelta.X * 0.5f), lb.rectViewRect.SizeDelta.X, 2);
        Assert.True(lb.editIcon.ActiveSelf);
        lb.OnNameEdit("x");
        Assert.False(lb.editIcon.ActiveSelf);
    }
}
