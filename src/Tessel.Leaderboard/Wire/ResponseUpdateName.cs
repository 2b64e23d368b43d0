namespace Tessel.Leaderboard.Wire;

/// <summary>The answer to a rename, and the body of every refused request (<c>code</c> is then non-zero).</summary>
internal sealed record ResponseUpdateName(int code, string message);
