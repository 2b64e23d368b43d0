using Tessel.Engine;

namespace Tessel.Board;

/// <summary>
/// A block's burst as a routine body that the block makes once and runs at every burst: the
/// short wait, the spin while it shrinks to nothing, then back to the block pool. The same steps
/// as a routine method, without a new body, tween and callback at each of the many bursts a
/// clear wave sets off.
/// </summary>
internal sealed class BurstSteps(CubeUnit block) : RoutineSteps
{
    private Tween? _shrink;

    protected override bool Step(int index, out object? yielded)
    {
        switch (index)
        {
            case 0:
                yielded = Wait.Seconds(block.waitBurst);
                return true;
            case 1:
                if (_shrink is null || _shrink.Duration != block.durationOut) _shrink = Tween.Run(block.durationOut, block.ShrinkStep);
                else _shrink.Reset();
                yielded = _shrink;
                return true;
            default:
                yielded = null;
                block.EndBurst();
                return false;
        }
    }
}
