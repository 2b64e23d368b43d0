namespace Tessel.Engine.Tests.Window;

/// <summary>
/// The display check before the window opens: on a server that starts over whenever its last
/// client leaves (xvfb-run's), the check's own connection must not be that last client, or the
/// window library's connection a moment later is refused and the process crashes.
/// </summary>
[Collection("window")]
public sealed class DisplayCheckTests
{
    [SkippableFact]
    public void The_checks_connection_is_held_until_the_window_has_its_own()
    {
        using var display = VirtualDisplay.Open(startsOver: true);
        Skip.If(display.SkipReason is not null, display.SkipReason);
        var refused = 0;
        for (var i = 0; i < 300; i++)
        {
            Assert.Null(DisplayCheck.WhyNone());
            // What the window library does next: a connection of its own.
            var window = XInputNative.XOpenDisplay(0);
            DisplayCheck.LetGo();
            if (window == 0) refused++;
            else XInputNative.XCloseDisplay(window);
        }

        Assert.Equal(0, refused);
    }
}
