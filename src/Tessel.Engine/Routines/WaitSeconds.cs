namespace Tessel.Engine;

/// <summary>A wait of a number of seconds, in game or unscaled time.</summary>
public sealed record WaitSeconds(float Seconds, bool Unscaled);
