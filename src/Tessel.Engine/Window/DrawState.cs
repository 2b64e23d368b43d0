using Raylib_cs;

namespace Tessel.Engine;

/// <summary>
/// What a recorded primitive is drawn with: the texture (with the generation of its pixels, as
/// texture ids are reused), quads or triangles, the gray shader and its factor, additive blending
/// and the clip rectangle.
/// </summary>
internal readonly record struct DrawState(uint Texture, int Generation, DrawMode Mode, bool Gray, float GrayFactor, bool Additive, PixelRect? Scissor);
