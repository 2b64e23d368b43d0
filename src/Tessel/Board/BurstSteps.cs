using System.Collections;
using Tessel.Engine;

namespace Tessel.Board;

/// <summary>
/// A block's burst as a routine body that the block makes once and runs at every burst: the
/// short wait, the spin while it shrinks to nothing, then back to the block pool. The same steps
/// as a routine method, without a new body, tween and callback at each of the many bursts a
/// clear wave sets off.
/// </summary>
internal sealed class BurstSteps(CubeUnit block) : IEnumerator
{
    private Tween? _shrink;
    private int _step;

    /// <summary>Whether a burst runs these steps now: a second burst before it ends needs a body of its own.</summary>
    public bool Running { get; private set; }

    public object? Current { get; private set; }

    /// <summary>Sets the steps back to the wait, for the next burst.</summary>
    public void Reset()
    {
        _step = 0;
        Current = null;
        Running = true;
    }

    public bool MoveNext()
    {
        switch (_step++)
        {
            case 0:
                Current = Wait.Seconds(block.waitBurst);
                return true;
            case 1:
                if (_shrink is null || _shrink.Duration != block.durationOut) _shrink = Tween.Run(block.durationOut, block.ShrinkStep);
                else _shrink.Reset();
                Current = _shrink;
                return true;
            case 2:
                Current = null;
                Running = false;
                block.EndBurst();
                return false;
            default:
                return false;
        }
    }
}
