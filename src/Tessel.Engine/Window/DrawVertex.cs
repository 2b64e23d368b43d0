using RColor = Raylib_cs.Color;

namespace Tessel.Engine;

/// <summary>One recorded vertex: its place in engine screen pixels (bottom-left origin), texture coordinates and colour (premultiplied).</summary>
internal readonly record struct DrawVertex(float X, float Y, float U, float V, RColor Color);
