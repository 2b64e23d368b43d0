namespace Tessel.Engine;

/// <summary>How a renderer is shaded: a shader name and named colours and floats ("_Color" first of all).</summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();

    public Material(string name, string shader = "Sprites/Default")
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; }

    /// <summary>The shader's name; hosts pick their drawing path by it.</summary>
    public string Shader { get; set; }

    /// <summary>The main colour, "_Color" (white when unset).</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public void SetColor(string property, Color value) => _colors[property] = value;

    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    /// <summary>A copy with the same shader and values.</summary>
    public Material Clone()
    {
        var m = new Material(Name, Shader);
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
