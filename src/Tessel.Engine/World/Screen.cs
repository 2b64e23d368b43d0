namespace Tessel.Engine;

/// <summary>The screen (the window's drawing area, or the headless virtual screen), in pixels.</summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = 1080;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = 1920;

    /// <summary>The part of the screen not covered by notches or bars, from the bottom-left.</summary>
    public static Rect SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    /// <summary>Grows by one each time the size changes, so layouts can tell that they must fit again.</summary>
    public static int SizeVersion { get; private set; }

    /// <summary>Sets the size; the safe area becomes the whole screen.</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        SizeVersion++;
    }

    internal static void Reset()
    {
        Width = 1080;
        Height = 1920;
        SafeArea = new Rect(0, 0, 1080, 1920);
        SizeVersion = 0;
    }
}
