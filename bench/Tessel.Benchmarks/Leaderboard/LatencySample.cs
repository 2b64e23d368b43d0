/*
 * Reduces one run's raw timings to a count, an achieved rate and percentiles, sorting a fresh copy
 * at each percentile call.
 */
namespace Tessel.Benchmarks.Leaderboard;

/// <summary>Round-trip times of one measured run, in milliseconds.</summary>
internal sealed class LatencySample(string name, double[] milliseconds, int errors, TimeSpan elapsed)
{
    public string Name { get; } = name;

    public int Count => milliseconds.Length;

    public int Errors { get; } = errors;

    public double AchievedRate => Count / elapsed.TotalSeconds;

    public double Percentile(double p)
    {
        var sorted = milliseconds.Order().ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }

        // Nearest rank.
        int rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        // Four samples at p 50 give rank 2, so index 1; p 0 gives rank 0, clamped to index 0.
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
