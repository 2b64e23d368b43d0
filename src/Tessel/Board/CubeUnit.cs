using System.Numerics;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Board;

/// <summary>
/// One block of a piece or of the board: its skin, sorting order and alpha, its board cell, its
/// offset inside its piece, and the glide into a cell and the burst when its line clears.
/// </summary>
public sealed class CubeUnit : Component
{
    public Types thisType;
    public SpriteRenderer render = null!;
    public int row;
    public int col;
    public int indexRow;
    public int indexCol;
    public float scale;
    public SpriteData myData;
    public int targetGray;

    /// <summary>The pool the block goes back to when its burst ends.</summary>
    public IBlockPool pattemCreater = null!;

    /// <summary>Length of the settle back to scale 1 after a drop, seconds.</summary>
    public float durationDrop;

    /// <summary>Spin while bursting, degrees per second.</summary>
    public float speedRotateOut = 1f;

    /// <summary>Length of the burst's shrink, seconds.</summary>
    public float durationOut = 2f;

    /// <summary>Pause between the line's clear and the block's burst, seconds.</summary>
    public float waitBurst = 0.02f;

    private BurstSteps? _burst;
    private DropSteps? _drop;

    public int GetSpriteID => myData.ID;

    /// <summary>Takes a skin: its sprite and its ID.</summary>
    public void SetSprite(SpriteData data)
    {
        myData = data;
        render.Sprite = data.sprite;
    }

    /// <summary>Draws another sprite while keeping the skin, so the skin ID survives a gray-out.</summary>
    public void SetSprite(Sprite? sprite) => render.Sprite = sprite;

    public void SetLayer(int layer)
    {
        if (render.SortingOrder != layer) render.SortingOrder = layer;
    }

    /// <summary>White tint at the given opacity.</summary>
    public void SetAlpha(float alpha) => render.Color = new Color(1f, 1f, 1f, alpha);

    /// <summary>Turns the block's offsets to one of the eight orientations of the square.</summary>
    public void RotateUnit(int rotateTime) => (indexRow, indexCol) = Orient(rotateTime, indexRow, indexCol);

    /// <summary>The offsets (r, c) under rotation code 0..7; any other code leaves them as they are.</summary>
    public static (int row, int col) Orient(int rotateTime, int r, int c) => rotateTime switch
    {
        1 => (-c, r),
        2 => (-r, -c),
        3 => (c, -r),
        4 => (r, -c),
        5 => (c, r),
        6 => (-r, c),
        7 => (-c, -r),
        _ => (r, c),
    };

    /// <summary>Stands the block at its offset from <paramref name="center"/>, in its own size, around <paramref name="pos"/>.</summary>
    public void MoveCenterPos(Vector2 pos, Vector2 center) =>
        Transform.Position = new Vector3(pos.X + scale * (indexCol - center.X), pos.Y + scale * (indexRow - center.Y), 0f);

    /// <summary>Glides from <paramref name="startPos"/> to <paramref name="targetPos"/>, then settles to scale 1.</summary>
    public void DropDown(Vector2 startPos, Vector2 targetPos, float durationMove)
    {
        if (_drop is null || _drop.Running) _drop = new DropSteps(this);
        _drop.Begin(startPos, targetPos, durationMove);
        LaunchRoutine(_drop);
    }

    /// <summary>Bursts out of sight and back into the pool, throwing the clear particles.</summary>
    public void Effect()
    {
        if (_burst is null || _burst.Running) _burst = new BurstSteps(this);
        _burst.Restart();
        LaunchRoutine(_burst);
        var p = Transform.Position;
        GameRegistry.Current.Events.RaiseBlockBurst(new BlockBurst(new Vector2(p.X, p.Y), myData.ID));
    }

    /// <summary>One frame of the burst's shrink to nothing, with its spin.</summary>
    internal void ShrinkStep(float b)
    {
        Transform.LocalScale = new Vector3(1f - b);
        Transform.RotateZ(speedRotateOut * Time.DeltaTime);
    }

    /// <summary>The burst is over: upright again, and back to the pool.</summary>
    internal void EndBurst()
    {
        Transform.LocalEulerAngles = Vector3.Zero;
        pattemCreater.SetCube(this);
    }
}
