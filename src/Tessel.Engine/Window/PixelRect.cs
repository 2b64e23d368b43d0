namespace Tessel.Engine;

/// <summary>A rectangle of whole pixels of the frame, from its bottom-left corner (the engine's screen and the scissor's origin).</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;

    public int Top => Y + H;

    public bool IsEmpty => W <= 0 || H <= 0;

    public long Area => IsEmpty ? 0 : (long)W * H;

    /// <summary>The smallest whole-pixel rectangle round a box of fractional corners, grown by <paramref name="margin"/> pixels.</summary>
    public static PixelRect Around(float minX, float minY, float maxX, float maxY, int margin)
    {
        var x0 = (int)MathF.Floor(minX) - margin;
        var y0 = (int)MathF.Floor(minY) - margin;
        var x1 = (int)MathF.Ceiling(maxX) + margin;
        var y1 = (int)MathF.Ceiling(maxY) + margin;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public PixelRect Intersect(PixelRect o)
    {
        var x0 = Math.Max(X, o.X);
        var y0 = Math.Max(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(0, Math.Min(Right, o.Right) - x0), Math.Max(0, Math.Min(Top, o.Top) - y0));
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        var x0 = Math.Min(X, o.X);
        var y0 = Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(Right, o.Right) - x0, Math.Max(Top, o.Top) - y0);
    }

    public bool Intersects(PixelRect o) => !IsEmpty && !o.IsEmpty && X < o.Right && o.X < Right && Y < o.Top && o.Y < Top;
}
