namespace Tessel.Engine;

/// <summary>
/// The web requests of one engine: how many are in flight, how long one may wait for its answer
/// and on which clock, and the addresses already refused. <see cref="WebRequest"/> is its door.
/// </summary>
internal sealed class WebTraffic
{
    private int _inFlight;
    private int _answersWaiting;

    /// <summary>Requests sent whose answer has not yet reached the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public TimeSpan TimeLimit { get; set; } = WebRequest.DefaultTimeLimit;

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Answers handed to the main thread that the next frame will deliver.</summary>
    public int AnswersWaiting => Volatile.Read(ref _answersWaiting);

    private readonly HashSet<string> _refusedAddresses = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Notes a refused address (its scheme, host and port); true the first time in this engine, so
    /// a client that retries is warned about once rather than at every retry.
    /// </summary>
    public bool FirstRefusalOf(string address)
    {
        lock (_refusedAddresses) return _refusedAddresses.Add(address);
    }

    public void Started() => Interlocked.Increment(ref _inFlight);

    public void AnswerPosted() => Interlocked.Increment(ref _answersWaiting);

    public void Ended()
    {
        Interlocked.Decrement(ref _answersWaiting);
        Interlocked.Decrement(ref _inFlight);
    }
}
