using Tessel.Engine;

namespace Tessel.Scenes;

/// <summary>
/// Plain stand-in art made in code: six block skins in five gray levels each, a hint marker and
/// the board's cell backdrop, all sized one world unit per cell.
/// </summary>
public static class PlaceholderArt
{
    private const int Size = 128;

    private static readonly string[] SkinColours = ["#E8503A", "#F2A33A", "#F4D646", "#5BC45B", "#3FA9E8", "#9B62E0"];

    /// <summary>Entry ID × 5 + level: level 0 the skin, levels 1..4 blended ever closer to its BT.709 gray.</summary>
    public static Sprite[] BlockSprites()
    {
        var sprites = new Sprite[SkinColours.Length * 5];
        for (var id = 0; id < SkinColours.Length; id++)
        {
            var c = Color.FromHex(SkinColours[id]);
            var y = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
            for (var level = 0; level < 5; level++)
            {
                var t = level / 4f;
                var shade = new Color(c.R + (y - c.R) * t, c.G + (y - c.G) * t, c.B + (y - c.B) * t);
                sprites[id * 5 + level] = Square($"skin{id}-gray{level}", shade, 8);
            }
        }

        return sprites;
    }

    /// <summary>A pale square for the placement hint.</summary>
    public static Sprite HintSprite() => Square("hint", new Color(1f, 1f, 1f, 0.45f), 10);

    /// <summary>The eight by eight empty cells behind the board's blocks.</summary>
    public static Sprite BoardSprite()
    {
        const int cell = 32;
        var tex = new Texture("board", cell * 8, cell * 8);
        var back = Color.FromHex("#15203A");
        var hole = Color.FromHex("#2A3961");
        for (var y = 0; y < tex.Height; y++)
        {
            for (var x = 0; x < tex.Width; x++)
            {
                var inCell = x % cell is > 1 and < cell - 2 && y % cell is > 1 and < cell - 2;
                tex.SetPixel(x, y, inCell ? hole : back);
            }
        }

        return new Sprite("board", tex, pixelsPerUnit: cell);
    }

    private static Sprite Square(string name, Color fill, int rim)
    {
        var tex = new Texture(name, Size, Size);
        var edge = new Color(fill.R * 0.7f, fill.G * 0.7f, fill.B * 0.7f, fill.A);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var inner = x >= rim && y >= rim && x < Size - rim && y < Size - rim;
                tex.SetPixel(x, y, inner ? fill : edge);
            }
        }

        return new Sprite(name, tex, pixelsPerUnit: Size);
    }
}
