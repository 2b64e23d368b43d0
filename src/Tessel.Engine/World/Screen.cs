namespace Tessel.Engine;

/// <summary>The screen of the current engine (the window's drawing area, or the headless virtual screen), in pixels.</summary>
public static class Screen
{
    private static ScreenState State => EngineContext.Current.Screen;

    /// <summary>Width in pixels.</summary>
    public static int Width => State.Width;

    /// <summary>Height in pixels.</summary>
    public static int Height => State.Height;

    /// <summary>The part of the screen not covered by notches or bars, from the bottom-left.</summary>
    public static Rect SafeArea => State.SafeArea;

    /// <summary>Grows by one each time the size changes, so layouts can tell that they must fit again.</summary>
    public static int SizeVersion => State.SizeVersion;

    /// <summary>Sets the size; the safe area becomes the whole screen.</summary>
    public static void SetSize(int width, int height) => State.SetSize(width, height);
}
