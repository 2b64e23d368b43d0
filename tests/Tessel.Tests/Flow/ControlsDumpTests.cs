/*
 * Holds the state dump's control list to the live controls, and script clicks to that list. The
 * helper reads the listed names and checks each rectangle against the control's own centre. One
 * test follows the list from play into the pause menu and its restart question at several window
 * sizes; the other takes the names left out during the game-over sequence and expects a scripted
 * click on each to throw.
 */
using Tessel.Automation;
using Tessel.Engine;

namespace Tessel.Tests.Flow;

public class ControlsDumpTests
{
    /// <summary>
    /// Without a stored timeplay the game opens in the tutorial, not in normal play.
    /// </summary>
    private static readonly Dictionary<string, object> NotFirstStart = new() { ["timeplay"] = 1 };

    /// <summary>The dump's controls by name, in name order, each checked to hold its own centre in window pixels.</summary>
    private static List<string> Controls(GameHarness game)
    {
        var names = new List<string>();
        foreach (var c in game.Dump().GetProperty("controls").EnumerateArray())
        {
            var name = c.GetProperty("name").GetString()!;
            var r = c.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            var centre = GameControls.Find(name)!.WorldCenter;
            // World Y grows upwards and the dump's rectangles (left, top, width, height) count
            // down from the top, so Y is flipped: 1800 in a window 1920 high becomes 120.
            var (x, y) = (centre.X, Screen.Height - centre.Y);
            Assert.True(r[0] <= x && x <= r[0] + r[2] && r[1] <= y && y <= r[1] + r[3], $"{name} [{string.Join(", ", r)}] misses its centre ({x}, {y})");
            Assert.True(x >= 0 && y >= 0 && x <= Screen.Width && y <= Screen.Height, $"{name}'s centre is off the window");
            names.Add(name);
        }

        names.Sort(StringComparer.Ordinal);
        return names;
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(540, 1170)]
    [InlineData(720, 960)]
    public void The_dump_lists_the_controls_on_screen_with_their_window_rectangles(int width, int height)
    {
        using var game = GameHarness.Start(seed: 2, prefs: NotFirstStart, width: width, height: height);
        game.Wait(0.6);
        Assert.Equal(["pause"], Controls(game));
        var pause = game.Dump().GetProperty("controls")[0].GetProperty("rect");
        Assert.InRange(pause[1].GetInt32() + pause[3].GetInt32() / 2, 0, height / 10); // at the top

        game.Click("pause");
        game.Wait(0.5);
        Assert.Equal(["exit", "pause", "rate", "restart", "sound", "stats"], Controls(game));

        game.Click("restart");
        Assert.Equal(["confirmno", "confirmyes", "exit", "pause", "rate", "restart", "sound", "stats"], Controls(game));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3.5)]
    public void A_click_on_any_control_that_is_not_in_the_dump_stops_the_script_during_the_game_over_sequence(double seconds)
    {
        using var game = GameHarness.Start(seed: 7, prefs: NotFirstStart);
        // The bot plays to the game over and stops as its 4.45 s sequence begins.
        foreach (var _ in new ScriptRunner(ScriptRunner.Parse("autoplay 1"), GameBoot.Hooks, TextWriter.Null).Steps()) game.Host.Frame();
        // Each wait is shorter than the sequence, so the state must still be Waiting.
        game.Wait(seconds);
        Assert.Equal(Tessel.Core.MainState.State.Waiting, Tessel.Core.MainState.state);

        var shown = Controls(game);
        var refused = new List<string>();
        foreach (var name in GameControls.Names.Where(n => !shown.Contains(n)).ToList())
        {
            // Parsing must succeed even for a refused name; the refusal comes with the first step.
            var click = new ScriptRunner(ScriptRunner.Parse($"click {name}"), GameBoot.Hooks, TextWriter.Null).Steps().GetEnumerator();
            var e = Assert.Throws<ScriptException>(() => click.MoveNext());
            Assert.True(e.Reason.Contains($"control '{name}' is hidden", StringComparison.Ordinal) || e.Reason == $"unknown control '{name}'", e.Reason);
            refused.Add(name);
        }

        // Two names known to be refused, so the loop cannot pass by finding nothing to click.
        Assert.Contains("tryagain", refused);
        Assert.Contains("share", refused);
    }
}
