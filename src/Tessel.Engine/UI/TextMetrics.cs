namespace Tessel.Engine;

/// <summary>The measured size of a text: widest line, total height and number of lines.</summary>
public readonly record struct TextMetrics(float Width, float Height, int LineCount);
