namespace Tessel.Engine;

/// <summary>
/// Label and 3-D text textures, kept while they are drawn: a text whose content, font, size,
/// wrap width, alignment or pixel scale changes gets a new texture, and the textures no longer
/// drawn are freed (least recently used first, and any unused for a few seconds), so a score that
/// counts up every frame never piles up textures.
/// </summary>
internal sealed class TextTextureCache
{
    private const int Capacity = 256;
    private const int MaxIdleFrames = 180;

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
    public (RasterizedText text, uint id)? Get(string text, string font, float size, float wrapWidth, TextAlignment alignment, float pixelsPerUnit)
    {
        // Pixel scales are kept to a few steps so that window resizes do not churn textures.
        pixelsPerUnit = MathF.Max(0.05f, MathF.Round(pixelsPerUnit * 64f) / 64f);
        var key = new Key(text, font, size, wrapWidth, alignment, pixelsPerUnit);
        if (_entries.TryGetValue(key, out var node))
        {
            node.Value.LastFrame = _frame;
            _order.Remove(node);
            _order.AddFirst(node);
            return node.Value.Text is null ? null : (node.Value.Text, node.Value.Id);
        }

        var raster = _rasterizer.Rasterize(text, font, size, Color.White, wrapWidth, alignment, pixelsPerUnit);
        var id = 0u;
        if (raster is not null)
        {
            var gpu = GpuTextures.Upload(raster.Texture.Width, raster.Texture.Height, raster.Texture.Pixels, true);
            id = gpu.Id;
        }

        var entry = new Entry(key, raster, id) { LastFrame = _frame };
        _entries[key] = _order.AddFirst(entry);
        while (_entries.Count > Capacity) Evict(_order.Last!);
        return raster is null ? null : (raster, id);
    }

    /// <summary>Ends a frame: frees the textures not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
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
        if (node.Value.Id != 0) Raylib_cs.Rlgl.UnloadTexture(node.Value.Id);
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
