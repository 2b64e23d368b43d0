using System.Numerics;

namespace Tessel.Engine;

/// <summary>One finger on the screen this frame; positions are screen pixels from the bottom-left.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
