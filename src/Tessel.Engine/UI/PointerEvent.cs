using System.Numerics;

namespace Tessel.Engine;

/// <summary>A pointer event in screen pixels from the bottom-left.</summary>
public sealed record PointerEvent(Vector2 Position, Vector2 Delta, GameObject? PressTarget);
