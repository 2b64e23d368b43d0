using System.Runtime.CompilerServices;

namespace Tessel.Engine;

/// <summary>
/// Label and 3-D text textures, kept while they are drawn: a text whose content, font, size,
/// wrap width, alignment or pixel scale changes gets a new texture, and the textures no longer
/// drawn are freed (least recently used first, and any unused for a few seconds), so a score that
/// counts up every frame never piles up textures. New textures are made within a time budget per
/// frame: when a screen changes many texts at once (a ranking list filling in), a text past the
/// budget keeps showing what its owner showed before for a frame or two, so no frame stalls and
/// nothing flickers.
/// </summary>
internal sealed class TextTextureCache
{
    private const int Capacity = 256;
    private const int MaxIdleFrames = 180;

    /// <summary>Time per frame for making new text textures; the first one of a frame is always made.</summary>
    private static readonly long BudgetTicks = System.Diagnostics.Stopwatch.Frequency * 4 / 1000;

    private readonly ConditionalWeakTable<object, StrongBox<Key>> _shownBy = new();
    private long _spentTicks;

    private readonly LabelRasterizer _rasterizer;
    private readonly Dictionary<Key, LinkedListNode<Entry>> _entries = new();
    private readonly LinkedList<Entry> _order = new();
    private long _frame;

    public TextTextureCache(LabelRasterizer rasterizer)
    {
        _rasterizer = rasterizer;
    }

    public LabelRasterizer Rasterizer => _rasterizer;

    /// <summary>Textures held now.</summary>
    public int Count => _entries.Count;

    /// <summary>The texture of a text (drawn in white, tinted when drawn); null when there is nothing to draw.</summary>
    /// <remarks><paramref name="owner"/> is what shows the text (a label): past the frame's budget it keeps its last texture.</remarks>
    public (RasterizedText text, uint id)? Get(string text, string font, float size, float wrapWidth, TextAlignment alignment, float pixelsPerUnit,
        object? owner = null)
    {
        // Pixel scales are kept to a few steps so that window resizes do not churn textures.
        pixelsPerUnit = MathF.Max(0.05f, MathF.Round(pixelsPerUnit * 64f) / 64f);
        var key = new Key(text, font, size, wrapWidth, alignment, pixelsPerUnit);
        if (_entries.TryGetValue(key, out var node))
        {
            Remember(owner, key);
            return Use(node);
        }

        if (_spentTicks > BudgetTicks)
        {
            // Over budget: the owner's previous texture for now, the new one in a later frame.
            if (owner is not null && _shownBy.TryGetValue(owner, out var shown) && _entries.TryGetValue(shown.Value, out var before)) return Use(before);
            if (owner is not null) return null;
        }

        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var (raster, id) = Rasterize(key);
        var entry = new Entry(key, raster, id) { LastFrame = _frame };
        _entries[key] = _order.AddFirst(entry);
        while (_entries.Count > Capacity) Evict(_order.Last!);
        _spentTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        Remember(owner, key);
        return raster is null ? null : (raster, id);
    }

    // Drawn straight from the rasterizer's own bitmap to the graphics card: no pixel copy is kept
    // in memory. A method of its own, so that the texture found in the cache (every label, every
    // frame) does not pay for the closure that only a new texture needs.
    private (RasterizedText? text, uint id) Rasterize(Key key)
    {
        var id = 0u;
        var raster = _rasterizer.RasterizeInto(key.Text, key.Font, key.Size, key.Wrap, key.Alignment, key.PixelsPerUnit,
            (w, h, premultiplied) => id = GpuTextures.UploadPremultiplied(w, h, premultiplied, true).Id);
        return (raster, id);
    }

    private (RasterizedText text, uint id)? Use(LinkedListNode<Entry> node)
    {
        node.Value.LastFrame = _frame;
        _order.Remove(node);
        _order.AddFirst(node);
        return node.Value.Text is null ? null : (node.Value.Text, node.Value.Id);
    }

    private void Remember(object? owner, Key key)
    {
        if (owner is null) return;
        if (_shownBy.TryGetValue(owner, out var box)) box.Value = key;
        else _shownBy.Add(owner, new StrongBox<Key>(key));
    }

    /// <summary>Ends a frame: frees the textures not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        _spentTicks = 0;
        while (_order.Last is { } last && _frame - last.Value.LastFrame > MaxIdleFrames) Evict(last);
    }

    public void Clear()
    {
        while (_order.Last is { } last) Evict(last);
    }

    private void Evict(LinkedListNode<Entry> node)
    {
        _order.Remove(node);
        _entries.Remove(node.Value.Key);
        if (node.Value.Id != 0) GpuTextures.Free(node.Value.Id);
    }

    private readonly record struct Key(string Text, string Font, float Size, float Wrap, TextAlignment Alignment, float PixelsPerUnit);

    private sealed class Entry(Key key, RasterizedText? text, uint id)
    {
        public Key Key { get; } = key;

        public RasterizedText? Text { get; } = text;

        public uint Id { get; } = id;

        public long LastFrame { get; set; }
    }
}
