namespace Tessel.Engine;

/// <summary>The measurer every label of the current engine uses; hosts set the real one at start.</summary>
public static class TextSystem
{
    /// <summary>The measurer in use: a stand-in until the game installs its fonts.</summary>
    public static ITextMeasurer Measurer { get => EngineContext.Current.Measurer; set => EngineContext.Current.Measurer = value; }
}
