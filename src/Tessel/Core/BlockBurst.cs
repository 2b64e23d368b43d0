using System.Numerics;

namespace Tessel.Core;

/// <summary>A block of a cleared line bursts: where it stands in the world, and its skin ID.</summary>
public readonly record struct BlockBurst(Vector2 position, int skin);
