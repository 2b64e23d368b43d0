namespace Tessel.Board;

/// <summary>A block repainted by the fill preview, with the skin it had before.</summary>
public record struct fillData(int cubeRow, int cubeCol, SpriteData data);
