namespace Tessel.Engine;

/// <summary>One recorded quad or triangle: its state's index, its vertices' range and the pixels it can touch.</summary>
internal readonly record struct DrawPrimitive(int State, int First, int Count, PixelRect Bounds);
