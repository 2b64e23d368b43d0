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

    /// <summary>
    /// Takes <paramref name="source"/>'s shader and values in place of its own, as a fresh
    /// <see cref="Clone"/> of it would have them; a copy kept for reuse is brought back this way
    /// without a new material.
    /// </summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        Shader = source.Shader;
        _colors.Clear();
        foreach (var (k, v) in source._colors) _colors[k] = v;
        _floats.Clear();
        foreach (var (k, v) in source._floats) _floats[k] = v;
    }

    /// <summary>A copy with the same shader and values.</summary>
    public Material Clone()
    {
        var m = new Material(Name, Shader);
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        return m;
    }
}
