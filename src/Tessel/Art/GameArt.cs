using System.Numerics;
using System.Runtime.CompilerServices;
using SkiaSharp;
using Tessel.Engine;

namespace Tessel.Art;

/// <summary>
/// Every picture of the game, drawn in code at start-up and packed into one atlas texture so
/// that a full board is one draw call: the block skins and their gray levels, the board's
/// backdrop and squares, the hint marker, the icons, the nine-slice panels and buttons, and the
/// background colours. The skins also come as textures of their own (128 × 128), for whoever
/// needs to read their pixels.
/// </summary>
public sealed class GameArt
{
    /// <summary>Gray levels per skin: level 0 is the skin, level 4 fully gray.</summary>
    public const int GrayLevels = 5;

    /// <summary>Pixels of a block sprite; a block is one world unit.</summary>
    public const int BlockPixels = SkinPainter.Size;

    /// <summary>Pixels per unit of the interface sprites (one pixel is one canvas unit).</summary>
    public const float UiPixelsPerUnit = 100f;

    private static readonly SkinStyle[] Styles =
    [
        new("Red", new SKColor(0xEF, 0x4E, 0x5A), SkinMark.Dot),
        new("Orange", new SKColor(0xFF, 0x8A, 0x2A), SkinMark.Ring),
        new("Yellow", new SKColor(0xFF, 0xD4, 0x35), SkinMark.Diamond),
        new("Green", new SKColor(0x4C, 0xC4, 0x5A), SkinMark.Cross),
        new("Blue", new SKColor(0x33, 0x9C, 0xF2), SkinMark.Triangle),
        new("Purple", new SKColor(0xA0, 0x62, 0xEE), SkinMark.Bar),
    ];

    private readonly Sprite[] _gray = new Sprite[Styles.Length * GrayLevels];
    private readonly Dictionary<string, Sprite> _byName = new();

    private GameArt(Texture atlas, Texture[] skinTextures)
    {
        Atlas = atlas;
        SkinTextures = skinTextures;
    }

    /// <summary>The one texture that holds every sprite below.</summary>
    public Texture Atlas { get; }

    /// <summary>The skins at level 0, each a 128 × 128 texture of its own.</summary>
    public IReadOnlyList<Texture> SkinTextures { get; }

    /// <summary>Number of skins.</summary>
    public int SkinCount => Styles.Length;

    /// <summary>The skin names, by skin number.</summary>
    public static IReadOnlyList<string> SkinNames { get; } = Styles.Select(static s => s.Name).ToArray();

    /// <summary>Skin <paramref name="id"/> at gray <paramref name="level"/> (0 … 4).</summary>
    public Sprite Skin(int id, int level = 0) => _gray[id * GrayLevels + level];

    /// <summary>Every skin at every gray level: entry id × 5 + level.</summary>
    public IReadOnlyList<Sprite> SkinLevels => _gray;

    /// <summary>The board's backdrop, 8.4 world units square (eight cells and a margin).</summary>
    public Sprite BoardBackdrop { get; private set; } = null!;

    /// <summary>An empty board cell, one world unit.</summary>
    public Sprite EmptyCell { get; private set; } = null!;

    /// <summary>The landing shadow of a dragged piece, one world unit, white (tint it).</summary>
    public Sprite Shadow { get; private set; } = null!;

    /// <summary>The marker over the cells of the placement hint, one world unit.</summary>
    public Sprite HintMarker { get; private set; } = null!;

    public Sprite Pause { get; private set; } = null!;
    public Sprite SoundOn { get; private set; } = null!;
    public Sprite SoundOff { get; private set; } = null!;
    public Sprite Restart { get; private set; } = null!;
    public Sprite Cup { get; private set; } = null!;
    public Sprite Crown { get; private set; } = null!;
    public Sprite Share { get; private set; } = null!;
    public Sprite Leaderboard { get; private set; } = null!;
    public Sprite Close { get; private set; } = null!;
    public Sprite Stats { get; private set; } = null!;
    public Sprite Pencil { get; private set; } = null!;

    /// <summary>The no-connection sign of the leaderboard.</summary>
    public Sprite NoSignal { get; private set; } = null!;

    /// <summary>The ring spun while the leaderboard loads.</summary>
    public Sprite Spinner { get; private set; } = null!;

    /// <summary>The chosen leaderboard tab, coloured, nine-sliced.</summary>
    public Sprite TabOn { get; private set; } = null!;

    /// <summary>A leaderboard tab not chosen, coloured, nine-sliced.</summary>
    public Sprite TabOff { get; private set; } = null!;

    /// <summary>The promoted game's icon, in its own colours, 256 pixels square.</summary>
    public Sprite PromoIcon { get; private set; } = null!;

    /// <summary>The tutorial's pointing hand, its fingertip at the top middle.</summary>
    public Sprite Hand { get; private set; } = null!;

    /// <summary>A rounded panel, nine-sliced, white.</summary>
    public Sprite Panel { get; private set; } = null!;

    /// <summary>A smaller-cornered panel for rows and fields, nine-sliced, white.</summary>
    public Sprite PanelSmall { get; private set; } = null!;

    /// <summary>A rounded outline, nine-sliced, white.</summary>
    public Sprite Frame { get; private set; } = null!;

    /// <summary>The ring around the tray slot the keys chose, a little smaller than the slot.</summary>
    public Sprite FocusRing { get; private set; } = null!;

    /// <summary>A button with a lip, nine-sliced, white.</summary>
    public Sprite Button { get; private set; } = null!;

    /// <summary>A plain white square (bars, fades, plain rectangles).</summary>
    public Sprite White { get; private set; } = null!;

    /// <summary>A soft round dot for particles, one world unit across at 64 pixels per unit.</summary>
    public Sprite Dot { get; private set; } = null!;

    /// <summary>A four-pointed sparkle.</summary>
    public Sprite Star { get; private set; } = null!;

    /// <summary>The background and board colours.</summary>
    public BackgroundPalette Palette { get; } = BackgroundPalette.Default;

    /// <summary>A sprite by its name ("Pause", "Skin3Gray2", …).</summary>
    public Sprite this[string name] => _byName[name];

    /// <summary>Draws everything.</summary>
    public static GameArt Create()
    {
        var atlas = new AtlasBuilder();
        var pending = new List<Action<GameArt>>();
        // Every picture is drawn on a worker of its own and packed in the order it was asked for, so the atlas is the same whichever finishes first.
        var drawn = new List<(string name, Task<SKBitmap> bitmap, float ppu, Action<GameArt, Sprite> set, Vector4 border)>();

        void Add(string name, Func<SKBitmap> draw, float ppu, Action<GameArt, Sprite> set, Vector4 border = default) =>
            drawn.Add((name, Task.Run(draw), ppu, set, border));

        // A skin and its gray levels on one worker: the levels start from the skin's pixels.
        var skins = new Task<(Texture texture, SKBitmap[] levels)>[Styles.Length];
        for (var id = 0; id < Styles.Length; id++)
        {
            var skinId = id;
            skins[id] = Task.Run(() => DrawSkin(skinId));
        }

        for (var id = 0; id < Styles.Length; id++)
        {
            for (var level = 0; level < GrayLevels; level++)
            {
                var (index, gray) = (id * GrayLevels + level, level);
                drawn.Add(($"Skin{id}Gray{level}", skins[id].ContinueWith(t => t.Result.levels[gray], TaskScheduler.Default), BlockPixels, (a, s) => a._gray[index] = s, default));
            }
        }

        var board = BackgroundPalette.Default;
        Add(nameof(EmptyCell), () => SkinPainter.Square(ToSk(board.Cell), SKColors.White.WithAlpha(14)), BlockPixels, (a, s) => a.EmptyCell = s);
        Add(nameof(Shadow), () => SkinPainter.Square(SKColors.White.WithAlpha(235), SKColors.White, 4, 20), BlockPixels, (a, s) => a.Shadow = s);
        Add(nameof(HintMarker), () => SkinPainter.HintMarker(), BlockPixels, (a, s) => a.HintMarker = s);
        const int backdrop = 512;
        Add(nameof(BoardBackdrop), () => SkinPainter.Backdrop(backdrop, ToSk(board.Board)), backdrop / 8.4f, (a, s) => a.BoardBackdrop = s);

        Add(nameof(Pause), () => IconPainter.Pause(), UiPixelsPerUnit, (a, s) => a.Pause = s);
        Add(nameof(SoundOn), () => IconPainter.SoundOn(), UiPixelsPerUnit, (a, s) => a.SoundOn = s);
        Add(nameof(SoundOff), () => IconPainter.SoundOff(), UiPixelsPerUnit, (a, s) => a.SoundOff = s);
        Add(nameof(Restart), () => IconPainter.Restart(), UiPixelsPerUnit, (a, s) => a.Restart = s);
        Add(nameof(Cup), () => IconPainter.Cup(), UiPixelsPerUnit, (a, s) => a.Cup = s);
        Add(nameof(Crown), () => IconPainter.Crown(), UiPixelsPerUnit, (a, s) => a.Crown = s);
        Add(nameof(Share), () => IconPainter.Share(), UiPixelsPerUnit, (a, s) => a.Share = s);
        Add(nameof(Leaderboard), () => IconPainter.Leaderboard(), UiPixelsPerUnit, (a, s) => a.Leaderboard = s);
        Add(nameof(Close), () => IconPainter.Close(), UiPixelsPerUnit, (a, s) => a.Close = s);
        Add(nameof(Stats), () => IconPainter.Stats(), UiPixelsPerUnit, (a, s) => a.Stats = s);
        Add(nameof(Pencil), () => IconPainter.Pencil(), UiPixelsPerUnit, (a, s) => a.Pencil = s);
        Add(nameof(NoSignal), () => IconPainter.NoSignal(), UiPixelsPerUnit, (a, s) => a.NoSignal = s);
        Add(nameof(Spinner), () => IconPainter.Spinner(), UiPixelsPerUnit, (a, s) => a.Spinner = s);
        Add(nameof(Hand), () => IconPainter.Hand(), UiPixelsPerUnit, (a, s) => a.Hand = s);
        Add(nameof(PromoIcon), () => PromoPainter.AppIcon(), UiPixelsPerUnit, (a, s) => a.PromoIcon = s);

        Add(nameof(Panel), () => PanelPainter.Panel(96, 36), UiPixelsPerUnit, (a, s) => a.Panel = s, new Vector4(40, 40, 40, 40));
        Add(nameof(PanelSmall), () => PanelPainter.Panel(48, 16), UiPixelsPerUnit, (a, s) => a.PanelSmall = s, new Vector4(20, 20, 20, 20));
        Add(nameof(Frame), () => PanelPainter.Outline(96, 30, 6), UiPixelsPerUnit, (a, s) => a.Frame = s, new Vector4(40, 40, 40, 40));
        Add(nameof(FocusRing), () => PanelPainter.Outline(272, 42, 10), UiPixelsPerUnit, (a, s) => a.FocusRing = s);
        Add(nameof(Button), () => PanelPainter.Button(128, 104, 40), UiPixelsPerUnit, (a, s) => a.Button = s, new Vector4(48, 48, 48, 48));
        Add(nameof(TabOn), () => PanelPainter.Tab(128, 104, 36, new SKColor(0xFF, 0xD2, 0x5E), new SKColor(0xFF, 0xA9, 0x2E), new SKColor(0xC9, 0x73, 0x10)),
            UiPixelsPerUnit, (a, s) => a.TabOn = s, new Vector4(44, 44, 44, 44));
        Add(nameof(TabOff), () => PanelPainter.Tab(128, 104, 36, new SKColor(0x3E, 0x48, 0xB8), new SKColor(0x34, 0x3D, 0xA4), new SKColor(0x1E, 0x24, 0x6E)),
            UiPixelsPerUnit, (a, s) => a.TabOff = s, new Vector4(44, 44, 44, 44));
        Add(nameof(White), () => PanelPainter.Solid(12), UiPixelsPerUnit, (a, s) => a.White = s);
        Add(nameof(Dot), () => IconPainter.Dot(64), 64, (a, s) => a.Dot = s);
        Add(nameof(Star), () => IconPainter.Star(64), 64, (a, s) => a.Star = s);

        foreach (var (name, bitmap, ppu, set, border) in drawn)
        {
            atlas.Add(name, bitmap.Result, ppu, s => pending.Add(a =>
            {
                set(a, s);
                a._byName[name] = s;
            }), border);
        }

        StartMarks.Mark("art pictures drawn");
        var texture = atlas.Build("GameArt", 2048);
        StartMarks.Mark("art atlas packed");
        var art = new GameArt(texture, skins.Select(static s => s.Result.texture).ToArray());
        foreach (var set in pending) set(art);
        return art;
    }

    /// <summary>
    /// Moves RGBA pixels towards gray by <paramref name="k"/> (0 … 1): each channel goes towards
    /// the pixel's BT.709 luma (0.2126 R + 0.7152 G + 0.0722 B); alpha is kept.
    /// </summary>
    // A pixel loop run once at the start: compiled fully at its first call rather than stepped up from slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Gray(byte[] rgba, float k)
    {
        for (var i = 0; i < rgba.Length; i += 4)
        {
            float r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            var luma = 0.2126f * r + 0.7152f * g + 0.0722f * b;
            rgba[i] = (byte)Math.Clamp(MathF.Round(r + (luma - r) * k), 0, 255);
            rgba[i + 1] = (byte)Math.Clamp(MathF.Round(g + (luma - g) * k), 0, 255);
            rgba[i + 2] = (byte)Math.Clamp(MathF.Round(b + (luma - b) * k), 0, 255);
        }
    }

    private static (Texture texture, SKBitmap[] levels) DrawSkin(int id)
    {
        using var skin = SkinPainter.Skin(Styles[id]);
        var tex = new Texture($"Skin{id}", BlockPixels, BlockPixels);
        AtlasBuilder.Blit(skin, tex, 0, 0);
        tex.MarkChanged();
        var levels = new SKBitmap[GrayLevels];
        for (var level = 0; level < GrayLevels; level++) levels[level] = GrayBitmap(tex, level / (float)(GrayLevels - 1));
        return (tex, levels);
    }

    // A pixel loop run once at the start: compiled fully at its first call rather than stepped up from slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SKBitmap GrayBitmap(Texture source, float k)
    {
        var rgba = (byte[])source.Pixels.Clone();
        Gray(rgba, k);
        var bmp = AtlasBuilder.NewBitmap(source.Width, source.Height);
        var dst = bmp.GetPixelSpan();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            // back to Skia's premultiplied form, so the atlas copy treats every sprite alike
            dst[i] = (byte)(rgba[i] * a / 255);
            dst[i + 1] = (byte)(rgba[i + 1] * a / 255);
            dst[i + 2] = (byte)(rgba[i + 2] * a / 255);
            dst[i + 3] = a;
        }

        return bmp;
    }

    private static SKColor ToSk(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }
}
