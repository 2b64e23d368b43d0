namespace Tessel.Engine;

/// <summary>
/// The web requests of one engine: how many are in flight, how long one may wait for its answer
/// and on which clock. <see cref="WebRequest"/> is its door.
/// </summary>
internal sealed class WebTraffic
{
    private int _inFlight;

    /// <summary>Requests sent whose answer has not yet reached the main thread.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public TimeSpan TimeLimit { get; set; } = WebRequest.DefaultTimeLimit;

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    public void Started() => Interlocked.Increment(ref _inFlight);

    public void Ended() => Interlocked.Decrement(ref _inFlight);
}
