/*
 * Lists the fitting landings of the whole tray over every in-board position, then writes one of
 * them to the plan, or returns 0 when none fits.
 */
using Tessel.Board;

namespace Tessel.Benchmarks.Play;

/// <summary>The yardstick for the autoplay: any landing that fits, picked at random (seeded), one at a time.</summary>
internal sealed class RandomLandingPlanner(int seed) : ILandingPlanner
{
    private readonly Random _random = new(seed);
    private readonly List<Landing> _fitting = new(3 * 64);

    public int Plan(ulong board, ReadOnlySpan<PieceBits> tray, Span<Landing> plan)
    {
        _fitting.Clear();
        for (var slot = 0; slot < tray.Length; slot++)
        {
            var p = tray[slot];
            if (p.IsNone) continue;
            for (var r = 0; r + p.Height <= BoardBits.Size; r++)
            {
                for (var c = 0; c + p.Width <= BoardBits.Size; c++)
                {
                    if ((p.At(r, c) & board) == 0) _fitting.Add(new Landing(slot, r + p.AnchorRow, c + p.AnchorCol));
                }
            }
        }

        if (_fitting.Count == 0 || plan.Length == 0) return 0;
        // Drawn from all slots together, so a piece with 30 fitting places is three times as
        // likely as one with 10.
        plan[0] = _fitting[_random.Next(_fitting.Count)];
        return 1;
    }
}
