namespace Tessel.Engine;

/// <summary>The measurer every label uses; hosts set the real one at start.</summary>
public static class TextSystem
{
    public static ITextMeasurer Measurer { get; set; } = new StandInTextMeasurer();
}
