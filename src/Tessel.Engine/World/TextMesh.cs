namespace Tessel.Engine;

/// <summary>
/// Text standing in the world. It is drawn by the <see cref="MeshRenderer"/> on the same object,
/// whose material colour ("_Color") multiplies <see cref="Color"/>.
/// </summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    /// <summary>The bundled font's name.</summary>
    public string Font { get; set; } = "Rounded";

    /// <summary>Font size in points at <see cref="CharacterSize"/> 1.</summary>
    public int FontSize { get; set; } = 48;

    /// <summary>World units per ten points of font size.</summary>
    public float CharacterSize { get; set; } = 0.1f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The colour of a ring drawn round every glyph so the text reads on any background; its alpha
    /// is multiplied by the text's own, so it fades with it.
    /// </summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.75f);

    /// <summary>How far the outline reaches beyond the glyphs, in world units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Height of one line in world units.</summary>
    public float LineHeightWorld => FontSize * CharacterSize / 10f;
}
