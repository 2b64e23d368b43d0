namespace Tessel.Leaderboard;

/// <summary>The board the leaderboard shows.</summary>
public enum TypeView
{
    today = 0,
    thisweek = 1,
    alltime = 2,
}
