using System.Collections;
using System.Numerics;
using Tessel.Core;
using Tessel.Engine;

namespace Tessel.Board;

/// <summary>
/// The board: a fixed array of cells, each empty or holding one block, with the placement test,
/// line clearing and scoring, and the fill preview. Cell (row, col) is world (col, row); row 0 is
/// the bottom row. A piece is a list of blocks whose first block is the anchor: put down at
/// (row, col), block i lands on (row + indexRow(i) − indexRow(0), col + indexCol(i) − indexCol(0)).
/// </summary>
public sealed partial class Grid : Component
{
    public int numberRow = 8;
    public int numberCol = 8;

    /// <summary>The cells, indexed [row, col]; null for an empty cell.</summary>
    public CubeUnit?[,] grid = new CubeUnit?[0, 0];

    /// <summary>Delay before a cleared line starts to burst, seconds.</summary>
    public float waitDelete;

    /// <summary>Pause before each old block of a cleared line bursts, seconds.</summary>
    public float waitPerUnit;

    /// <summary>Time between two bursts when a continued game takes blocks off the board, seconds.</summary>
    public float waitPerBurst = 0.03f;

    public IBlockPool pattemCreater = null!;

    /// <summary>The blocks the fill preview repainted, with their own skins.</summary>
    public List<fillData> listLight = new();

    // The routines that take cleared blocks off one by one; the board is bursting while one runs.
    private readonly List<Routine> _bursts = new();
    private bool[,] _fillTest = new bool[0, 0];
    private readonly List<int> _colsDeleted = new();

    /// <summary>Cleared blocks are still bursting off the board.</summary>
    public bool IsBursting
    {
        get
        {
            _bursts.RemoveAll(static r => r.IsFinished);
            return _bursts.Count > 0;
        }
    }

    public void Preload()
    {
        grid = new CubeUnit?[numberRow, numberCol];
        listLight = new List<fillData>();
    }

    // ---- placement test ----

    /// <summary>True when the piece cannot be put down with its anchor at (row, col).</summary>
    public bool InvalidPoint(IReadOnlyList<CubeUnit> listUnit, int row, int col)
    {
        if (listUnit.Count == 0) return false;
        var r0 = listUnit[0].indexRow;
        var c0 = listUnit[0].indexCol;
        for (var i = 0; i < listUnit.Count; i++)
        {
            var r = row + listUnit[i].indexRow - r0;
            var c = col + listUnit[i].indexCol - c0;
            if (r < 0 || c < 0 || r >= numberRow || c >= numberCol || grid[r, c] is not null) return true;
        }

        return false;
    }

    /// <summary>True when the piece fits at no anchor of the board.</summary>
    public bool InvalidPlacePattem(IReadOnlyList<CubeUnit> listUnit)
    {
        for (var row = 0; row < numberRow; row++)
        {
            for (var col = 0; col < numberCol; col++)
            {
                if (!InvalidPoint(listUnit, row, col)) return false;
            }
        }

        return true;
    }

    /// <summary>True when the piece fits at two anchors or more.</summary>
    public bool ValidPlaceMoreThanOne(IReadOnlyList<CubeUnit> listUnit)
    {
        var found = 0;
        for (var row = 0; row < numberRow; row++)
        {
            for (var col = 0; col < numberCol; col++)
            {
                if (!InvalidPoint(listUnit, row, col) && ++found == 2) return true;
            }
        }

        return false;
    }

    /// <summary>The first anchor where the piece fits, lowest row first, as (x = col, y = row); (0, 0) when none.</summary>
    public Vector2 PosValidPattem(IReadOnlyList<CubeUnit> listUnit)
    {
        for (var row = 0; row < numberRow; row++)
        {
            for (var col = 0; col < numberCol; col++)
            {
                if (!InvalidPoint(listUnit, row, col)) return new Vector2(col, row);
            }
        }

        return Vector2.Zero;
    }

    public bool IsEmptyGrid()
    {
        foreach (var cell in grid)
        {
            if (cell is not null) return false;
        }

        return true;
    }

    /// <summary>Empties the board: every block goes back to the pool.</summary>
    public void SetAllBlock()
    {
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if (grid[r, c] is not { } unit) continue;
                pattemCreater.SetCube(unit);
                grid[r, c] = null;
            }
        }
    }

    /// <summary>Every cell of row <paramref name="r"/> is occupied, column <paramref name="c"/> aside.</summary>
    public bool IsRowFillWith(int r, int c)
    {
        for (var col = 0; col < numberCol; col++)
        {
            if (col != c && grid[r, col] is null) return false;
        }

        return true;
    }

    /// <summary>Every cell of column <paramref name="c"/> is occupied, row <paramref name="r"/> aside.</summary>
    public bool IsColFillWith(int r, int c)
    {
        for (var row = 0; row < numberRow; row++)
        {
            if (row != r && grid[row, c] is null) return false;
        }

        return true;
    }

    /// <summary>
    /// Marks in <paramref name="live"/> (rows by columns, every cell written) the blocks whose top
    /// is open: in the top row, or with an empty cell above.
    /// </summary>
    public void FillLiveToSetColiderBlock(bool[,] live)
    {
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                live[r, c] = grid[r, c] is not null && (r == numberRow - 1 || grid[r + 1, c] is null);
            }
        }
    }

    /// <summary>The middle of a run of blocks in one row: mean column, and the row of the first.</summary>
    public Vector2 GetCenterOfBlocks(int row, List<int> listCols)
    {
        var sum = 0f;
        foreach (var c in listCols) sum += grid[row, c]!.col;
        return new Vector2(sum / listCols.Count, grid[row, listCols[0]]!.row);
    }

    // ---- line clearing and scoring ----

    /// <summary>
    /// Takes every full column, then every full row, off the board and bursts them outwards from the
    /// placed blocks once they have landed (<paramref name="timeWait"/> seconds); scores the lines.
    /// <paramref name="isCollect"/> becomes true when a line was cleared and is left alone otherwise.
    /// </summary>
    public void CheckGrid(List<CubeUnit> newCubeUnit, float timeWait, ref bool isCollect)
    {
        // The centre of the cleared placed blocks is summed as they are found; the columns taken are kept between landings.
        var fillSum = Vector2.Zero;
        var fillCount = 0;
        _colsDeleted.Clear();
        var numberLine = 0;
        for (var col = 0; col < numberCol; col++)
        {
            if (!isColFull(col, newCubeUnit)) continue;
            foreach (var u in newCubeUnit)
            {
                if (u.col != col) continue;
                fillSum += new Vector2(u.col, u.row);
                fillCount++;
            }

            deleteCol(col, newCubeUnit, timeWait);
            _colsDeleted.Add(col);
            numberLine += 1;
        }

        for (var row = 0; row < numberRow; row++)
        {
            if (!isRowFull(row, newCubeUnit, _colsDeleted)) continue;
            foreach (var u in newCubeUnit)
            {
                if (u.row != row) continue;
                fillSum += new Vector2(u.col, u.row);
                fillCount++;
            }

            deleteRow(row, newCubeUnit, timeWait);
            numberLine += 1;
        }

        var score = GameDefine.GetScore(numberLine);
        if (score > 0)
        {
            isCollect = true;
            ClearListLight();
            var center = fillSum / fillCount;
            GameRegistry.Current.Events.RaiseLinesCleared(new LinesCleared(center, score, numberLine, newCubeUnit[0].GetSpriteID));
        }

        GameRegistry.Current.Score.AddPlacement(score, newCubeUnit.Count);
    }

    public bool isColFull(int col, List<CubeUnit> newCubeUnit)
    {
        for (var row = 0; row < numberRow; row++)
        {
            if (grid[row, col] is null && !IsNewCell(newCubeUnit, row, col)) return false;
        }

        return true;
    }

    public bool isRowFull(int row, List<CubeUnit> newCubeUnit, List<int> listColDeleted)
    {
        for (var col = 0; col < numberCol; col++)
        {
            if (grid[row, col] is null && !IsNewCell(newCubeUnit, row, col) && !listColDeleted.Contains(col)) return false;
        }

        return true;
    }

    private static bool IsNewCell(List<CubeUnit> newCubeUnit, int row, int col)
    {
        foreach (var u in newCubeUnit)
        {
            if (u.row == row && u.col == col) return true;
        }

        return false;
    }

    private void deleteCol(int col, List<CubeUnit> newCubeUnit, float timeWait)
    {
        var thisRow = newCubeUnit[0].row;
        foreach (var u in newCubeUnit)
        {
            if (u.col != col) continue;
            thisRow = u.row;
            break;
        }

        DeleteOneCol(col, thisRow, newCubeUnit, true, timeWait);
        DeleteOneCol(col, thisRow, newCubeUnit, false, timeWait);
    }

    private void deleteRow(int row, List<CubeUnit> newCubeUnit, float timeWait)
    {
        var thisCol = newCubeUnit[0].col;
        foreach (var u in newCubeUnit)
        {
            if (u.row != row) continue;
            thisCol = u.col;
            break;
        }

        DeleteOneRow(row, thisCol, newCubeUnit, true, timeWait);
        DeleteOneRow(row, thisCol, newCubeUnit, false, timeWait);
    }

    /// <summary>Clears column <paramref name="col"/> from <paramref name="thisRow"/> up, or from the row below it down.</summary>
    public void DeleteOneCol(int col, int thisRow, List<CubeUnit> newCubeUnit, bool isUp, float timeWait)
    {
        var list = new List<unitWait>();
        if (isUp)
        {
            for (var r = thisRow; r < numberRow; r++) TakeOff(r, col, newCubeUnit, list);
        }
        else
        {
            for (var r = thisRow - 1; r >= 0; r--) TakeOff(r, col, newCubeUnit, list);
        }

        StartBurst(DeleteList(list, timeWait));
    }

    /// <summary>Clears row <paramref name="row"/> from <paramref name="thisCol"/> rightwards, or from the column left of it leftwards.</summary>
    public void DeleteOneRow(int row, int thisCol, List<CubeUnit> newCubeUnit, bool isUp, float timeWait)
    {
        var list = new List<unitWait>();
        if (isUp)
        {
            for (var c = thisCol; c < numberCol; c++) TakeOff(row, c, newCubeUnit, list);
        }
        else
        {
            for (var c = thisCol - 1; c >= 0; c--) TakeOff(row, c, newCubeUnit, list);
        }

        StartBurst(DeleteList(list, timeWait));
    }

    private void TakeOff(int r, int c, List<CubeUnit> newCubeUnit, List<unitWait> into)
    {
        if (grid[r, c] is not { } unit) return;
        into.Add(new unitWait(unit, !IsNewCell(newCubeUnit, r, c)));
        grid[r, c] = null;
    }

    private void StartBurst(IEnumerator burst)
    {
        var r = StartRoutine(burst);
        if (!r.IsFinished) _bursts.Add(r);
    }

    private IEnumerator DeleteList(List<unitWait> list, float timeWait)
    {
        yield return Wait.Seconds(waitDelete + timeWait);
        foreach (var entry in list)
        {
            if (entry.isWait) yield return Wait.Seconds(waitPerUnit);
            entry.unit.Effect();
        }
    }

    // ---- fill preview ----

    /// <summary>
    /// Repaints, in the dragged piece's skin, the blocks of every row and column that the piece
    /// would complete with its anchor at (<paramref name="mainRow"/>, <paramref name="mainCol"/>).
    /// </summary>
    public void CheckGridFillTest(IReadOnlyList<CubeUnit> listUnit, int mainRow, int mainCol, SpriteData data, float normalScale)
    {
        if (listUnit.Count == 0) return;
        // The preview runs at every cell a drag enters: one board of marks, cleared each time.
        if (_fillTest.GetLength(0) != numberRow || _fillTest.GetLength(1) != numberCol) _fillTest = new bool[numberRow, numberCol];
        else Array.Clear(_fillTest);
        var test = _fillTest;
        var r0 = listUnit[0].indexRow;
        var c0 = listUnit[0].indexCol;
        for (var i = 0; i < listUnit.Count; i++)
        {
            var r = mainRow + listUnit[i].indexRow - r0;
            var c = mainCol + listUnit[i].indexCol - c0;
            if (r >= 0 && c >= 0 && r < numberRow && c < numberCol) test[r, c] = true;
        }

        for (var i = 0; i < Math.Max(numberRow, numberCol); i++)
        {
            if (i < numberRow && LineCompletes(test, i, true)) ChangeSpriteFillRow(i, data);
            if (i < numberCol && LineCompletes(test, i, false)) ChangeSpriteFillCol(i, data);
        }
    }

    private bool LineCompletes(bool[,] test, int index, bool isRow)
    {
        var length = isRow ? numberCol : numberRow;
        var marked = false;
        for (var k = 0; k < length; k++)
        {
            var (r, c) = isRow ? (index, k) : (k, index);
            if (test[r, c]) marked = true;
            else if (grid[r, c] is null) return false;
        }

        return marked;
    }

    public void ChangeSpriteFillRow(int row, SpriteData data)
    {
        for (var col = 0; col < numberCol; col++) Repaint(row, col, data);
    }

    public void ChangeSpriteFillCol(int col, SpriteData data)
    {
        for (var row = 0; row < numberRow; row++) Repaint(row, col, data);
    }

    private void Repaint(int row, int col, SpriteData data)
    {
        if (grid[row, col] is not { } unit) return;
        // A block where a completed row crosses a completed column is recorded once, with its own skin.
        if (!IsLit(row, col)) listLight.Add(new fillData(row, col, unit.myData));
        unit.SetSprite(data);
    }

    private bool IsLit(int row, int col)
    {
        foreach (var f in listLight)
        {
            if (f.cubeRow == row && f.cubeCol == col) return true;
        }

        return false;
    }

    /// <summary>Puts every repainted block back to its own skin and forgets them.</summary>
    public void ClearLight()
    {
        foreach (var f in listLight) grid[f.cubeRow, f.cubeCol]?.SetSprite(f.data);
        ClearListLight();
    }

    public void ClearListLight() => listLight.Clear();

    /// <summary>Takes 70 % of the board's blocks off at random, bursting them one after another.</summary>
    public void DeleteSomeBlock()
    {
        var all = new List<CubeUnit>();
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                if (grid[r, c] is { } unit) all.Add(unit);
            }
        }

        var n = (int)MathF.Floor(all.Count * 0.7f);
        var doomed = new List<CubeUnit>(n);
        for (var i = 0; i < n; i++)
        {
            var k = GameRandom.Range(0, all.Count);
            var unit = all[k];
            doomed.Add(unit);
            grid[unit.row, unit.col] = null;
            all.RemoveAt(k);
        }

        StartBurst(BurstOneByOne(doomed));
    }

    private IEnumerator BurstOneByOne(List<CubeUnit> doomed)
    {
        foreach (var unit in doomed)
        {
            unit.Effect();
            yield return Wait.Seconds(waitPerBurst);
        }
    }
}
