namespace Tessel.Board;

/// <summary>One board cell, or one cell offset inside a piece: row <see cref="R"/>, column <see cref="C"/>.</summary>
public sealed record Vec2(int R, int C)
{
    public Vec2() : this(0, 0)
    {
    }
}
