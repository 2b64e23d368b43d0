/*
 * Keeps one engine's pixel size, safe area and change counter in step, with SetSize changing them
 * together.
 */
namespace Tessel.Engine;

/// <summary>The screen of one engine; <see cref="Screen"/> reads it out.</summary>
internal sealed class ScreenState
{
    public int Width { get; private set; } = 1080;

    public int Height { get; private set; } = 1920;

    public Rect SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    public int SizeVersion { get; private set; }

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // Compared after clamping, so repeating 0 by 0, held as 1 by 1, leaves SizeVersion alone.
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        SizeVersion++;
    }
}
