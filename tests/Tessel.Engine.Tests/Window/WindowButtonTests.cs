namespace Tessel.Engine.Tests.Window;

public class WindowButtonTests
{
    // One frame a word: before ':' what the window polled (H held, C changed since the last poll, O
    // pointer outside the window), after it the presses (D) and releases (U) heard on the display.
    // Fed: the changes each frame, '|' between frames.
    [Theory]
    [InlineData(":DU", "DU")] // a click inside one poll
    [InlineData(":DUDU", "DUDU")]
    [InlineData("O:D O:U", "|")] // a click elsewhere on the display
    [InlineData("HC: H:D H: C: :U", "|D|||U")] // a held press, heard a frame after the window
    [InlineData("HC:D H: C:U", "D||U")]
    [InlineData("HOC:D H: C:U", "D||U")] // the window had it while the pointer left within the frame
    [InlineData("HC: H: H: H: H: :", "|||D||U")] // nothing is ever heard: after four frames the window's state, then the window alone
    public void The_heard_presses_and_releases_drive_the_button_while_the_window_agrees(string frames, string fed)
    {
        var button = new WindowButton(followsHeard: true);
        var everHeard = false;
        var got = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var (window, heard) = (frame[..frame.IndexOf(':')], frame[(frame.IndexOf(':') + 1)..]);
            everHeard |= heard.Length > 0;
            var changes = button.Update(window.Contains('H'), window.Contains('C'), !window.Contains('O'), heard.Select(c => c == 'D').ToList(), everHeard);
            got.Add(string.Concat(changes.Select(d => d ? 'D' : 'U')));
        }

        Assert.Equal(fed, string.Join("|", got));
        Assert.Equal(everHeard, button.FollowsHeard);
    }

    [Fact]
    public void A_button_that_hears_nothing_follows_the_window_at_once()
    {
        var button = new WindowButton(followsHeard: false);
        Assert.Equal([true], button.Update(true, true, true, [], false));
        Assert.Empty(button.Update(true, false, true, [false], false));
        Assert.Equal([false], button.Update(false, true, true, [], false));
    }

    [Fact]
    public void A_window_that_disagrees_for_four_frames_is_believed_while_hearing_goes_on()
    {
        var button = new WindowButton(followsHeard: true);
        Assert.Equal([true, false], button.Update(false, false, true, [true, false], true));
        for (var i = 1; i < WindowButton.DisagreementFrames; i++) Assert.Empty(button.Update(true, false, true, [], true));
        Assert.Equal([true], button.Update(true, false, true, [], true));
        Assert.True(button.FollowsHeard);
        Assert.Equal([false], button.Update(false, true, true, [false], true));
    }
}
