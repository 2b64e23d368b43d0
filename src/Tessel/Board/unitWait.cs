namespace Tessel.Board;

/// <summary>A block of a cleared line waiting to burst; <see cref="isWait"/> marks a block that was already on the board.</summary>
public record struct unitWait(CubeUnit unit, bool isWait);
