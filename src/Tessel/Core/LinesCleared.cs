using System.Numerics;

namespace Tessel.Core;

/// <summary>
/// A placement cleared lines: the centre of its blocks in those lines, the line score, how many
/// lines, and the skin ID of the placed piece.
/// </summary>
public readonly record struct LinesCleared(Vector2 center, int lineScore, int lineCount, int skin);
