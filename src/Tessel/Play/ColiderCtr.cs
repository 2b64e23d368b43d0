using System.Numerics;
using Tessel.Board;
using Tessel.Engine;

namespace Tessel.Play;

/// <summary>
/// Lays thin collision bars along the open tops of the tray pieces and of the board's blocks, for
/// the clear particles to bounce on. Bars are pooled; one bar covers a run of side-by-side tops.
/// </summary>
public sealed class ColiderCtr : Component, IBoardBars
{
    /// <summary>Layer of the bars over tray pieces; the clear particles' masks select it.</summary>
    public const int TrayLayer = 9;

    /// <summary>Layer of the bars over board blocks.</summary>
    public const int BoardLayer = 10;

    /// <summary>Index of the board's bars in <see cref="listBlockIndex"/>.</summary>
    public const int BoardList = 3;

    public Template blockColiderPrefab = null!;
    public float blockSizeX;
    public float distanceY;
    public float blockSizeX_Big;
    public float distanceY_Big;
    public Grid grid = null!;
    public int numberRow;
    public int numberCol;
    /// <summary>Hidden bars; the last one hidden is laid next.</summary>
    public readonly Pool<GameObject> listColiderDisable;

    /// <summary>Active bars: 0..2 the tray slots, 3 the board.</summary>
    public List<GameObject>[] listBlockIndex = [new(), new(), new(), new()];

    // Rebuilt at every landing: the open tops and the columns of one run are kept between landings.
    private bool[,]? _live;
    private readonly List<int> _runCols = new();

    public ColiderCtr()
    {
        listColiderDisable = new Pool<GameObject>(() => blockColiderPrefab.Instantiate(), onTake: bar => bar.SetActive(true), onReturn: bar => bar.SetActive(false));
    }

    public void Preload()
    {
        numberRow = grid.numberRow;
        numberCol = grid.numberCol;
        listBlockIndex = [new(), new(), new(), new()];
    }

    /// <summary>Lays the bars of tray slot <paramref name="id"/> over its piece's runs of top blocks.</summary>
    public void SetColider(int id, List<PattemSelect.ColiderInfor> listColiderInfor)
    {
        if (listBlockIndex[id].Count > 0) DisableInList(id);
        foreach (var run in listColiderInfor)
        {
            var bar = GetColider(false);
            Lay(bar, run.pos.X, run.pos.Y + distanceY, blockSizeX * run.scale);
            listBlockIndex[id].Add(bar);
        }
    }

    /// <summary>Removes the bars of list <paramref name="id"/> (0..2 a tray slot, 3 the board).</summary>
    public void DisableInList(int id)
    {
        foreach (var bar in listBlockIndex[id]) listColiderDisable.Return(bar);

        listBlockIndex[id].Clear();
    }

    public void DisableAll()
    {
        for (var i = 0; i < listBlockIndex.Length; i++) DisableInList(i);
    }

    /// <summary>Rebuilds the board's bars: one over every maximal run of side-by-side open tops in a row.</summary>
    public void SetColiderBlocks()
    {
        if (listBlockIndex[BoardList].Count > 0) DisableInList(BoardList);
        if (_live is null || _live.GetLength(0) != numberRow || _live.GetLength(1) != numberCol) _live = new bool[numberRow, numberCol];
        grid.FillLiveToSetColiderBlock(_live);
        for (var r = 0; r < numberRow; r++)
        {
            var c = 0;
            while (c < numberCol)
            {
                if (!_live[r, c])
                {
                    c++;
                    continue;
                }

                _runCols.Clear();
                for (; c < numberCol && _live[r, c]; c++) _runCols.Add(c);
                var pos = grid.GetCenterOfBlocks(r, _runCols);
                var bar = GetColider(true);
                Lay(bar, pos.X, pos.Y + distanceY_Big, blockSizeX_Big * _runCols.Count);
                listBlockIndex[BoardList].Add(bar);
            }
        }
    }

    private GameObject GetColider(bool isBlocks)
    {
        var bar = listColiderDisable.Take();
        bar.Layer = isBlocks ? BoardLayer : TrayLayer;
        return bar;
    }

    private static void Lay(GameObject bar, float x, float y, float width)
    {
        bar.Transform.Position = new Vector3(x, y, 0f);
        var s = bar.Transform.LocalScale;
        bar.Transform.LocalScale = new Vector3(width, s.Y, s.Z);
    }
}
