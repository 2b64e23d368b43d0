namespace Tessel.Engine;

/// <summary>A value picked uniformly between two bounds each time it is read.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);

    /// <summary>A value between the bounds.</summary>
    public float Pick() => Min == Max ? Min : GameRandom.Range(Min, Max);
}
