namespace Tessel.Leaderboard;

/// <summary>The server's answer to a rename; the game reads neither field.</summary>
public sealed class ResponseUpdateName
{
    public int code;
    public string message = "";
}
