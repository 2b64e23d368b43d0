using System.Runtime.InteropServices;
using RColor = Raylib_cs.Color;

namespace Tessel.Engine;

/// <summary>
/// Everything one frame draws, in order: the clear colour and each quad or triangle with its state
/// and vertices. Two frames' recordings are compared to find the pixels that can differ between
/// them, so a frame redraws only those.
/// </summary>
internal sealed class FrameRecording
{
    private readonly List<DrawState> _states = new();
    private readonly List<DrawVertex> _vertices = new();
    private readonly List<DrawPrimitive> _primitives = new();

    public int Width { get; private set; }

    public int Height { get; private set; }

    public RColor Clear { get; private set; }

    public IReadOnlyList<DrawPrimitive> Primitives => _primitives;

    public IReadOnlyList<DrawState> States => _states;

    public ReadOnlySpan<DrawVertex> VerticesOf(DrawPrimitive p) => CollectionsMarshal.AsSpan(_vertices).Slice(p.First, p.Count);

    /// <summary>Empties the recording for a frame of <paramref name="width"/> × <paramref name="height"/> pixels cleared to <paramref name="clear"/>.</summary>
    public void Begin(int width, int height, RColor clear)
    {
        Width = width;
        Height = height;
        Clear = clear;
        _states.Clear();
        _vertices.Clear();
        _primitives.Clear();
    }

    /// <summary>Adds a primitive drawn with <paramref name="state"/>; its vertices are in engine screen pixels.</summary>
    public void Add(in DrawState state, ReadOnlySpan<DrawVertex> vertices)
    {
        if (_states.Count == 0 || _states[^1] != state) _states.Add(state);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var v in vertices)
        {
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
        }

        // A pixel of margin round the shape: smooth sampling and rounding never reach further.
        var bounds = PixelRect.Around(minX, minY, maxX, maxY, 1).Intersect(new PixelRect(0, 0, Width, Height));
        if (state.Scissor is { } clip) bounds = bounds.Intersect(clip);
        if (bounds.IsEmpty) return;
        _primitives.Add(new DrawPrimitive(_states.Count - 1, _vertices.Count, vertices.Length, bounds));
        foreach (var v in vertices) _vertices.Add(v);
    }

    /// <summary>
    /// Adds to <paramref name="dirty"/> the pixels where <paramref name="now"/> can differ from
    /// <paramref name="before"/> (everything when there is no earlier frame, or its size or clear
    /// colour differ). Outside them every pixel is covered by the same primitives in the same order.
    /// </summary>
    public static void Compare(FrameRecording? before, FrameRecording now, DirtyRegion dirty)
    {
        if (before is null || before.Width != now.Width || before.Height != now.Height || !SameColor(before.Clear, now.Clear))
        {
            dirty.AddAll();
            return;
        }

        var a = before._primitives;
        var b = now._primitives;
        var head = 0;
        while (head < a.Count && head < b.Count && Same(before, a[head], now, b[head])) head++;
        var tail = 0;
        while (tail < a.Count - head && tail < b.Count - head && Same(before, a[a.Count - 1 - tail], now, b[b.Count - 1 - tail])) tail++;
        var changedBefore = a.Count - head - tail;
        var changedNow = b.Count - head - tail;
        if (changedBefore == changedNow)
        {
            // As many between the equal ends: pairs that match keep their order, so only the others count.
            for (var k = head; k < head + changedNow; k++)
            {
                if (Same(before, a[k], now, b[k])) continue;
                dirty.Add(a[k].Bounds);
                dirty.Add(b[k].Bounds);
            }

            return;
        }

        for (var k = head; k < a.Count - tail; k++) dirty.Add(a[k].Bounds);
        for (var k = head; k < b.Count - tail; k++) dirty.Add(b[k].Bounds);
    }

    private static bool SameColor(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private static bool Same(FrameRecording ra, DrawPrimitive a, FrameRecording rb, DrawPrimitive b) =>
        a.Count == b.Count && a.Bounds == b.Bounds && ra._states[a.State] == rb._states[b.State]
        && MemoryMarshal.AsBytes(ra.VerticesOf(a)).SequenceEqual(MemoryMarshal.AsBytes(rb.VerticesOf(b)));
}
