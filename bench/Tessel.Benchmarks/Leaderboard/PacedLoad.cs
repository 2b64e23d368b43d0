/*
 * Paces operations from a single loop that starts each without awaiting its result, then waits for
 * them all and packs latencies and failures into a LatencySample. Each operation writes only its
 * own array slots, so the tasks need no lock.
 */
using System.Diagnostics;

namespace Tessel.Benchmarks.Leaderboard;

/// <summary>
/// Sends a fixed number of operations at a steady rate (open loop: the next one starts on time
/// whether or not earlier ones have finished) and times each from its start to its answer.
/// </summary>
internal static class PacedLoad
{
    public static async Task<LatencySample> RunAsync(string name, int rate, TimeSpan duration, Func<int, Task<bool>> operation)
    {
        int total = (int)(rate * duration.TotalSeconds);
        var latencies = new double[total];
        var succeeded = new bool[total];
        var running = new Task[total];
        long start = Stopwatch.GetTimestamp();

        for (int i = 0; i < total; i++)
        {
            // Computed from the common start, so a late send does not shift the later ones: at
            // rate 500, operation 250 is due 0.5 s in.
            long due = start + (long)(i * (double)Stopwatch.Frequency / rate);
            await WaitUntilAsync(due);
            running[i] = TimeAsync(i);
        }

        await Task.WhenAll(running);
        var elapsed = Stopwatch.GetElapsedTime(start);
        return new LatencySample(name, latencies, succeeded.Count(ok => !ok), elapsed);

        async Task TimeAsync(int index)
        {
            long sent = Stopwatch.GetTimestamp();
            try
            {
                succeeded[index] = await operation(index);
            }
            catch (Exception e) when (e is HttpRequestException or StackExchange.Redis.RedisException or TaskCanceledException)
            {
                // A failure still gets its latency below; an exception of another type surfaces
                // from Task.WhenAll and ends the run.
                succeeded[index] = false;
            }

            latencies[index] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
        }
    }

    private static async Task WaitUntilAsync(long due)
    {
        while (true)
        {
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }

            // More than 2 ms ahead it sleeps; closer it spins, because a 1 ms delay can overshoot
            // the due time.
            if (left > Stopwatch.Frequency / 500)
            {
                await Task.Delay(1);
            }
            else
            {
                Thread.SpinWait(50);
            }
        }
    }
}
