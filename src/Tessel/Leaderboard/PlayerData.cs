using Tessel.Engine;

namespace Tessel.Leaderboard;

/// <summary>One row of the ranking list: the place, the (possibly shortened) name and the score.</summary>
public sealed class PlayerData : Component
{
    public Label countTxt = null!;
    public Label nameTxt = null!;
    public Label scoreTxt = null!;
    public Image img = null!;
    public int score;

    /// <summary>On the player's own row only: the player's current display name.</summary>
    public string userName = "";

    /// <summary>The row's full, uncut name; the shortening starts from it.</summary>
    public string FullName
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }
}
