using SkiaSharp;

namespace Tessel.Art;

/// <summary>One block skin: its hue and the mark that tells it apart without colour.</summary>
internal sealed record SkinStyle(string Name, SKColor Color, SkinMark Mark);
