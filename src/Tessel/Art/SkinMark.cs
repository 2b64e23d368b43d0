namespace Tessel.Art;

/// <summary>The small shape in the middle of a block, one per skin, for players who cannot tell the colours apart.</summary>
internal enum SkinMark
{
    Dot,
    Ring,
    Diamond,
    Cross,
    Triangle,
    Bar,
}
