using System.Collections;
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Board;

/// <summary>
/// A landed block's drop as a routine body that the block makes once and runs at every landing:
/// the glide to its cell, then the settle to full size. The same steps as a routine method,
/// without two new tweens and callbacks for every block of every landing.
/// </summary>
internal sealed class DropSteps : IEnumerator
{
    private readonly CubeUnit _block;
    private readonly Tween _glide;
    private readonly Tween _settle;
    private Vector2 _from;
    private Vector2 _to;
    private int _step;

    public DropSteps(CubeUnit block)
    {
        _block = block;
        _glide = Tween.Run(0f, Glide);
        _settle = Tween.Run(0f, Settle);
    }

    /// <summary>Whether a drop runs these steps now: a second drop before it ends needs a body of its own.</summary>
    public bool Running { get; private set; }

    public object? Current { get; private set; }

    /// <summary>Sets the steps up for a glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public void Begin(Vector2 from, Vector2 to, float seconds)
    {
        _from = from;
        _to = to;
        _glide.Again(seconds);
        Reset();
        Running = true;
    }

    public void Reset()
    {
        _step = 0;
        Current = null;
    }

    public bool MoveNext()
    {
        var t = _block.Transform;
        switch (_step++)
        {
            case 0:
                Current = _glide;
                return true;
            case 1:
                t.Position = new Vector3(_to, 0f);
                Current = _settle.Again(_block.durationDrop);
                return true;
            case 2:
                t.LocalScale = Vector3.One;
                Current = null;
                Running = false;
                return false;
            default:
                return false;
        }
    }

    private void Glide(float k) => _block.Transform.Position = new Vector3(_from + (_to - _from) * k, 0f);

    private void Settle(float a)
    {
        var t = _block.Transform;
        var s = t.LocalScale;
        t.LocalScale = s + (Vector3.One - s) * a;
    }
}
