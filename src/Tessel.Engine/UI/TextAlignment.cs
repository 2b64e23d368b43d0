namespace Tessel.Engine;

/// <summary>How lines sit in a label's rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
