namespace Tessel.Leaderboard.Stores;

/// <summary>Another instance of the service holds the SQLite file's lock.</summary>
internal sealed class StoreInUseException : IOException
{
    public StoreInUseException()
    {
    }

    public StoreInUseException(string message)
        : base(message)
    {
    }

    public StoreInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
