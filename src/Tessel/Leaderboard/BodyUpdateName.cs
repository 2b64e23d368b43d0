namespace Tessel.Leaderboard;

/// <summary>A rename: the player's device identifier and the new, already trimmed, name.</summary>
public sealed class BodyUpdateName
{
    public BodyUpdateName(string device_id, string name)
    {
        this.device_id = device_id;
        this.name = name;
    }

    public string device_id;
    public string name;
}
