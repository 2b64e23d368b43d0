using SkiaSharp;

namespace Tessel.Engine;

/// <summary>Glyphs of one face and one direction, positioned from the run's start, in visual order.</summary>
internal sealed record ShapedRun(FontFace Face, ushort[] Glyphs, SKPoint[] Positions, float Width, int Level);
