namespace Tessel.Leaderboard;

/// <summary>A fetch: the player's device identifier and best score, sent as a form.</summary>
public sealed record BodyGetTop(string device_id, int bestscore);
