/*
 * Checks that mouse and key changes fed between frames are replayed one per frame for each button
 * or key, so that a quick tap is not lost. Tests feed Input, advance a HeadlessHost and then read
 * the static Input state for that frame. Run does this for feeds written as strings and returns
 * one letter per frame, which lets the mouse and the keyboard share the same expected results.
 */
using System.Numerics;
using System.Text;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class InputTests
{
    private static readonly Vector2 At = new(100, 200);

    // Feeds, frame by frame (',' ends a frame): D/U press and release, d/u the held-or-not feed.
    // Seen, one letter a frame: v went down, h held, ^ went up, . idle.
    [Theory]
    [InlineData("DU", "v^..")]
    [InlineData("DUDU", "v^v^.")]
    [InlineData("du", "v^..")]
    [InlineData("D,,U", "vh^.")]
    [InlineData("DD,U", "v^..")]
    [InlineData("D,UD", "v^vh")]
    [InlineData("DUD,U", "v^v^.")]
    [InlineData("U,u", "....")]
    public void Every_press_and_release_fed_is_seen_in_order_one_a_frame(string feeds, string seen)
    {
        // Repeats add nothing: in "DD,U" the second press finds the button already down, and "U,u"
        // releases what was never pressed. In "DUD,U" three changes wait after the first feed, so
        // the release fed before frame 2 is seen in frame 4.
        Assert.Equal(seen, Run(feeds, seen.Length, (down, level) =>
        {
            if (level) Input.FeedMouse(At, down);
            else Input.FeedMouseButton(down, At);
        }, () => Input.MouseDown ? 'v' : Input.MouseUp ? '^' : Input.MouseHeld ? 'h' : '.'));

        Assert.Equal(seen, Run(feeds, seen.Length, (down, level) =>
        {
            if (level) Input.FeedKey(Key.F3, down);
            else if (down) Input.FeedKeyPress(Key.F3);
            else Input.FeedKeyRelease(Key.F3);
        }, () => Input.GetKeyDown(Key.F3) ? 'v' : Input.GetKeyUp(Key.F3) ? '^' : Input.GetKey(Key.F3) ? 'h' : '.'));
    }

    /// <summary>
    /// Changes queue up per key, not across the keyboard: three different keys share one frame,
    /// while the press and release of a single key need two.
    /// </summary>
    [Fact]
    public void Keys_tapped_together_within_a_frame_are_each_down_once_and_up_once()
    {
        var host = new HeadlessHost();
        var keys = new[] { Key.Back, Key.F3, Key.Enter };
        foreach (var k in keys)
        {
            Input.FeedKeyPress(k);
            Input.FeedKeyRelease(k);
        }

        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            host.Frame();
            seen.Add(string.Join(" ", keys.Select(k => Input.GetKeyDown(k) ? "v" : Input.GetKeyUp(k) ? "^" : Input.GetKey(k) ? "h" : ".")));
        }

        Assert.Equal(["v v v", "^ ^ ^", ". . ."], seen);
    }

    /// <summary>
    /// In "Left Left Enter" the second Left must wait for the first to be released, so it goes down
    /// in frame 3. Enter was fed after it and waits too, although its own key is free from the
    /// start.
    /// </summary>
    [Theory]
    // Fed within one frame, in this order; seen, a frame each: the keys down then (a later key may share the frame, never go first).
    [InlineData("Left Left Enter", "Left|.|Left Enter")]
    [InlineData("Left Enter Left", "Left Enter|.|Left")]
    [InlineData("F3 Back Enter", "F3 Back Enter")]
    [InlineData("Tab Tab Tab Back", "Tab|.|Tab|.|Tab Back")]
    public void A_key_tapped_after_another_never_goes_down_before_it(string taps, string seen)
    {
        var host = new HeadlessHost();
        foreach (var name in taps.Split(' '))
        {
            var key = Enum.Parse<Key>(name);
            Input.FeedKeyPress(key);
            Input.FeedKeyRelease(key);
        }

        var frames = new List<string>();
        for (var i = 0; i < seen.Split('|').Length; i++)
        {
            host.Frame();
            var down = Enum.GetValues<Key>().Where(Input.GetKeyDown).Select(k => k.ToString()).ToArray();
            // Names are listed in the order fed, not in enum order. A key that is down without
            // having been tapped leaves an empty string instead of a dot, which fails the
            // comparison.
            frames.Add(down.Length == 0 ? "." : string.Join(" ", taps.Split(' ').Distinct().Where(down.Contains)));
        }

        Assert.Equal(seen, string.Join("|", frames));
    }

    [Fact]
    public void A_press_waiting_behind_another_change_keeps_its_own_position()
    {
        var host = new HeadlessHost();
        Input.FeedMouseButton(true, new Vector2(1, 2));
        Input.FeedMouseButton(false, new Vector2(3, 4));
        // The button is already released in the feed, so this adds no change of its own but moves
        // the pointer on. The press still reports (1, 2), and the release a frame later reports
        // (5, 6).
        Input.FeedMouse(new Vector2(5, 6), false);
        host.Frame();
        Assert.Equal((true, new Vector2(1, 2)), (Input.MouseDown, Input.MousePosition));
        host.Frame();
        Assert.Equal((true, new Vector2(5, 6)), (Input.MouseUp, Input.MousePosition));
    }

    private static string Run(string feeds, int frames, Action<bool, bool> feed, Func<char> look)
    {
        var host = new HeadlessHost();
        var frameFeeds = feeds.Split(',');
        var seen = new StringBuilder();
        for (var i = 0; i < frames; i++)
        {
            // Frames beyond the last feed still run, so waiting changes can drain and the idle
            // state after them is seen.
            if (i < frameFeeds.Length)
            {
                foreach (var c in frameFeeds[i]) feed(char.ToUpperInvariant(c) == 'D', char.IsLower(c));
            }

            host.Frame();
            seen.Append(look());
        }

        return seen.ToString();
    }
}
