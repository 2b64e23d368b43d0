namespace Tessel.Engine;

/// <summary>
/// Whether the window can be opened at all. The window library asked for a window where no
/// display answers only warns, and the program then dies on its first drawing call; so before
/// the window opens, the X server it will use is connected to once, as the window library does.
/// The window library here speaks X only: under Wayland it goes through XWayland, which sets
/// DISPLAY.
/// </summary>
internal static class DisplayCheck
{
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

        nint connection;
        try
        {
            connection = XInputNative.XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display to open the window on: the X client library (libX11.so.6) is not installed";
        }

        if (connection == 0) return $"no display to open the window on: no X server answers at DISPLAY={display}";
        XInputNative.XCloseDisplay(connection);
        return null;
    }
}
