using Tessel.Engine;

namespace Tessel.Scenes;

/// <summary>The art the scenes are built with, made once per run.</summary>
public sealed class SceneArt
{
    private static SceneArt? _current;

    private SceneArt()
    {
        var white = new Texture("white", 4, 4, Enumerable.Repeat((byte)255, 64).ToArray());
        Panel = new Sprite("panel", white, pixelsPerUnit: 4);
        LoadingFrame = new Sprite("frame", white, pixelsPerUnit: 0.5f);
        BlockTextures = SkinHues.Select((hue, i) => SolidSquare($"skin{i}", Color.FromHex(hue))).ToArray();
    }

    /// <summary>The art of this run.</summary>
    public static SceneArt Current => _current ??= new SceneArt();

    private static readonly string[] SkinHues = ["#FF6B6B", "#FFB347", "#FFE156", "#6BCB77", "#4D96FF", "#B088F9"];

    /// <summary>A plain rectangle for panels and bars.</summary>
    public Sprite Panel { get; }

    /// <summary>The loading scene's frame.</summary>
    public Sprite LoadingFrame { get; }

    /// <summary>The block skins' textures, 128 pixels square, one per skin.</summary>
    public IReadOnlyList<Texture> BlockTextures { get; }

    private static Texture SolidSquare(string name, Color c)
    {
        var t = new Texture(name, 128, 128);
        for (var y = 0; y < 128; y++)
        for (var x = 0; x < 128; x++) t.SetPixel(x, y, c);
        return t;
    }
}
