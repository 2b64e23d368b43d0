using System.Collections;
using Tessel.Engine;

namespace Tessel.Board;

/// <summary>The board's gray-out when a game is lost: block by block in random order.</summary>
public sealed partial class Grid
{
    /// <summary>Pause after each block taken in hand by the sweep.</summary>
    public float waitUnit = 0.03f;

    /// <summary>Time between two gray levels of one block.</summary>
    public float durationGrayStep = 0.06f;

    public ColorControl colorCtr = null!;

    /// <summary>The running sweep, if any.</summary>
    public Routine? grayScaleRoutine;

    /// <summary>Starts the sweep that grays the board.</summary>
    public void GrayScaleMap() => grayScaleRoutine = StartRoutine(StartGrayScale());

    /// <summary>A gray level 0..4 (0 keeps the block's colours).</summary>
    public static int GetRandGray() => GameRandom.Range(0, 5);

    private IEnumerator StartGrayScale()
    {
        var cells = new List<Vec2>(numberRow * numberCol);
        for (var r = 0; r < numberRow; r++)
        for (var c = 0; c < numberCol; c++) cells.Add(new Vec2(r, c));

        while (cells.Count > 0)
        {
            var i = GameRandom.Range(0, cells.Count);
            var cell = cells[i];
            if (grid[cell.R, cell.C] is { } block)
            {
                var level = GetRandGray();
                if (level > 0)
                {
                    block.targetGray = level;
                    StartRoutine(GrayBlock(block, level));
                }

                cells.RemoveAt(i);
                yield return Wait.Seconds(waitUnit);
                continue;
            }

            cells.RemoveAt(i);
        }
    }

    /// <summary>Steps one block through ever grayer copies of its own skin up to <paramref name="targetGray"/>.</summary>
    public IEnumerator GrayBlock(CubeUnit unit, int targetGray)
    {
        var level = 0;
        while (true)
        {
            level++;
            unit.SetSprite(colorCtr.GetSprite(unit.GetSpriteID, level));
            if (level >= targetGray) yield break;
            yield return Wait.Seconds(durationGrayStep);
        }
    }
}
