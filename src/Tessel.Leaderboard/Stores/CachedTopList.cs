using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Stores;

/// <summary>A top list as a request read it: the board it came from and the version it was read under.</summary>
internal sealed record CachedTopList(string BoardKey, string Version, IReadOnlyList<PlayerScore> List);
