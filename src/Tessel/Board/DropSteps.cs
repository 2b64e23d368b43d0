using System.Numerics;
using Tessel.Engine;

namespace Tessel.Board;

/// <summary>
/// A landed block's drop as a routine body that the block makes once and runs at every landing:
/// the glide to its cell, then the settle to full size. The same steps as a routine method,
/// without two new tweens and callbacks for every block of every landing.
/// </summary>
internal sealed class DropSteps : RoutineSteps
{
    private readonly CubeUnit _block;
    private readonly Tween _glide;
    private readonly Tween _settle;
    private Vector2 _from;
    private Vector2 _to;

    public DropSteps(CubeUnit block)
    {
        _block = block;
        _glide = Tween.Run(0f, Glide);
        _settle = Tween.Run(0f, Settle);
    }

    /// <summary>Sets the steps up for a glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public void Begin(Vector2 from, Vector2 to, float seconds)
    {
        _from = from;
        _to = to;
        _glide.Again(seconds);
        Restart();
    }

    protected override bool Step(int index, out object? yielded)
    {
        switch (index)
        {
            case 0:
                yielded = _glide;
                return true;
            case 1:
                _block.Transform.Position = new Vector3(_to, 0f);
                yielded = _settle.Again(_block.durationDrop);
                return true;
            default:
                _block.Transform.LocalScale = Vector3.One;
                yielded = null;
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
