namespace Tessel.Leaderboard.Wire;

/// <summary>One entry of a board as the game receives it; <c>updateTime</c> is Unix time in milliseconds.</summary>
internal sealed record PlayerScore(string id, int score, string name, long updateTime);
