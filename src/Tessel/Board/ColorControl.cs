using Tessel.Engine;

namespace Tessel.Board;

/// <summary>
/// The skins: hands each new piece the next skin of the cycle, and keeps five gray levels of
/// every skin for the gray-out at game over.
/// </summary>
public sealed class ColorControl : Component
{
    /// <summary>The skins; entry i has ID i.</summary>
    public SpriteData[] sprites = [];

    /// <summary>Position in the skin cycle; random when the scene starts, kept between games.</summary>
    public int count;

    /// <summary>Five sprites per skin: entry ID × 5 + level, level 0 the skin itself, 1..4 ever grayer.</summary>
    public Sprite[] preloadSprite = [];

    protected override void Awake()
    {
        count = GameRandom.Range(0, sprites.Length);
        for (var i = 0; i < 6; i++) sprites[i].sprite = preloadSprite[i * 5];
    }

    /// <summary>The next skin of the cycle.</summary>
    public SpriteData GetRandSpriteData()
    {
        var data = sprites[count % sprites.Length];
        count += 1;
        return data;
    }

    public SpriteData GetSpriteData(int index) => sprites[index];

    /// <summary>The sprite of skin <paramref name="ID"/> at gray level <paramref name="idGray"/>.</summary>
    public Sprite GetSprite(int ID, int idGray) => preloadSprite[idGray + ID * 5];
}
