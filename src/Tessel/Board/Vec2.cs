namespace Tessel.Board;

/// <summary>One board cell, or one cell offset inside a piece: row <see cref="R"/>, column <see cref="C"/>.</summary>
public sealed record Vec2(int R, int C)
{
    // A drag passes through the cells on and around the board at every frame that enters one:
    // those cells are made once and shared (a cell never changes).
    private const int Low = -8;
    private const int Span = 24;
    private static readonly Vec2?[] Kept = new Vec2?[Span * Span];

    public Vec2() : this(0, 0)
    {
    }

    /// <summary>The cell (<paramref name="r"/>, <paramref name="c"/>), shared for the cells near the board.</summary>
    public static Vec2 Of(int r, int c)
    {
        if ((uint)(r - Low) >= Span || (uint)(c - Low) >= Span) return new Vec2(r, c);
        ref var kept = ref Kept[(r - Low) * Span + (c - Low)];
        return kept ??= new Vec2(r, c);
    }
}
