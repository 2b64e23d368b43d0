namespace Tessel.Analytics;

/// <summary>One parameter of an analytics event: a name with either a text or an integer value.</summary>
public readonly struct OrvaneParameter
{
    public OrvaneParameter(string name, string value)
    {
        Name = name;
        Text = value;
    }

    public OrvaneParameter(string name, long value)
    {
        Name = name;
        Integer = value;
    }

    public string Name { get; }

    /// <summary>The text value; null for an integer parameter.</summary>
    public string? Text { get; }

    public long Integer { get; }
}
