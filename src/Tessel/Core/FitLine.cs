namespace Tessel.Core;

/// <summary>
/// A value fitted to the screen's shape along a straight line: <see cref="AtStart"/> on the
/// screen where a fitting's progress is 0 (its reference shape), <see cref="AtEnd"/> where it is 1,
/// and running on past both.
/// </summary>
public readonly record struct FitLine(float AtStart, float AtEnd)
{
    public float At(float t) => AtStart + (AtEnd - AtStart) * t;
}
