namespace Tessel.Pieces;

/// <summary>A difficulty level: it applies while the deal count is below <see cref="Count"/>; one weight per shape.</summary>
public record struct LevelData(Level level, int Count, int[] weight);
