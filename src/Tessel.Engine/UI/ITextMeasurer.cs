namespace Tessel.Engine;

/// <summary>Measures text as it will be drawn, so that layout is the same with or without a window.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// Lays out <paramref name="text"/> in <paramref name="font"/> at <paramref name="size"/>
    /// units; lines wrap at <paramref name="wrapWidth"/> when it is positive.
    /// </summary>
    TextMetrics Measure(string text, string font, float size, float wrapWidth);
}
