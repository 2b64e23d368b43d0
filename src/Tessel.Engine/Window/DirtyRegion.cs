namespace Tessel.Engine;

/// <summary>
/// The pixels a frame must redraw, as a few rectangles: overlapping ones are merged, past
/// <see cref="MaxRects"/> the two whose union wastes least are merged, and when they cover most
/// of the frame the whole frame is one rectangle (one pass costs less than several).
/// </summary>
internal sealed class DirtyRegion
{
    /// <summary>Most rectangles redrawn in one frame; each one replays the frame's primitives that reach it.</summary>
    public const int MaxRects = 8;

    /// <summary>Past this share of the frame the whole frame is redrawn.</summary>
    public const double WholeShare = 0.6;

    private readonly List<PixelRect> _rects = new();
    private PixelRect _frame;
    private bool _all;

    /// <summary>Starts a frame of <paramref name="width"/> × <paramref name="height"/> pixels with nothing to redraw.</summary>
    public void Reset(int width, int height)
    {
        _frame = new PixelRect(0, 0, width, height);
        _rects.Clear();
        _all = false;
    }

    /// <summary>The whole frame is to be redrawn.</summary>
    public void AddAll() => _all = true;

    public void Add(PixelRect r)
    {
        if (_all) return;
        r = r.Intersect(_frame);
        if (r.IsEmpty) return;
        for (var i = 0; i < _rects.Count; i++)
        {
            var u = _rects[i].Union(r);
            if (u.Area > _rects[i].Area + r.Area) continue;
            // Merging costs no more pixels than the two apart: start over with the union.
            _rects.RemoveAt(i);
            r = u;
            i = -1;
        }

        _rects.Add(r);
        if (_rects.Count > MaxRects) MergeCheapestPair();
    }

    /// <summary>The rectangles to redraw (none when nothing changed).</summary>
    public IReadOnlyList<PixelRect> Rects
    {
        get
        {
            if (!_all)
            {
                long area = 0;
                foreach (var r in _rects) area += r.Area;
                if (area <= _frame.Area * WholeShare) return _rects;
            }

            _rects.Clear();
            _rects.Add(_frame);
            _all = true;
            return _rects;
        }
    }

    private void MergeCheapestPair()
    {
        var (bi, bj, waste) = (0, 1, long.MaxValue);
        for (var i = 0; i < _rects.Count; i++)
        {
            for (var j = i + 1; j < _rects.Count; j++)
            {
                var w = _rects[i].Union(_rects[j]).Area - _rects[i].Area - _rects[j].Area;
                if (w < waste) (bi, bj, waste) = (i, j, w);
            }
        }

        var merged = _rects[bi].Union(_rects[bj]);
        _rects.RemoveAt(bj);
        _rects.RemoveAt(bi);
        Add(merged);
    }
}
