namespace Tessel.Engine;

/// <summary>
/// Whether the window can be opened at all. The window library asked for a window where no
/// display answers only warns, and the program then dies on its first drawing call; so before
/// the window opens, the X server it will use is connected to once, as the window library does.
/// The window library here speaks X only: under Wayland it goes through XWayland, which sets
/// DISPLAY.
/// <para>
/// The connection is kept until the window has its own (<see cref="LetGo"/>): an X server whose
/// last client leaves starts over (a virtual display such as xvfb-run's does), and a window
/// library connecting in the middle of that is refused and crashes the process the same way.
/// </para>
/// </summary>
internal static class DisplayCheck
{
    private const int Attempts = 4;
    private const int RetryMilliseconds = 25;
    private static readonly object Gate = new();
    private static nint _held;

    /// <summary>Null when a display answers (or where there is nothing to check: not Linux); else what is wrong, in a few words.</summary>
    public static string? WhyNone()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open the window on: DISPLAY is not set"
                : "no display to open the window on: DISPLAY is not set, and the window needs X (XWayland sets DISPLAY)";
        }

        nint connection = 0;
        try
        {
            // A server that has just lost its last client refuses while it starts over: a few
            // tries, a moment apart, tell that from no server at all.
            for (var attempt = 0; attempt < Attempts && connection == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(RetryMilliseconds);
                connection = XInputNative.XOpenDisplay(0);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display to open the window on: the X client library (libX11.so.6) is not installed";
        }

        if (connection == 0) return $"no display to open the window on: no X server answers at DISPLAY={display}";
        // The newest connection is held; one held before is let go only now, so the server
        // always has this client while the window is to come.
        nint before;
        lock (Gate)
        {
            before = _held;
            _held = connection;
        }

        if (before != 0) XInputNative.XCloseDisplay(before);
        return null;
    }

    /// <summary>Lets go of the connection the check holds: call once the window has its own.</summary>
    public static void LetGo()
    {
        nint held;
        lock (Gate)
        {
            held = _held;
            _held = 0;
        }

        if (held != 0) XInputNative.XCloseDisplay(held);
    }
}
