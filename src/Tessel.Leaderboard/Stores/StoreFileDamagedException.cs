namespace Tessel.Leaderboard.Stores;

/// <summary>
/// A file of the store that is there but cannot be trusted: damaged, or the boards emptied beside
/// the secret of a board that held players. The message names the file and what is wrong, in one
/// line; starting over on it would lose or hide every player's score, so the start stops instead.
/// </summary>
public sealed class StoreFileDamagedException : IOException
{
    /// <summary>A refusal without a message.</summary>
    public StoreFileDamagedException()
    {
    }

    /// <summary>A refusal saying which file and what is wrong.</summary>
    public StoreFileDamagedException(string message)
        : base(message)
    {
    }

    /// <summary>A refusal saying which file and what is wrong, with the failure that showed it.</summary>
    public StoreFileDamagedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
