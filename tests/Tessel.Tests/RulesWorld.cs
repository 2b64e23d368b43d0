using System.Numerics;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Pieces;
using Tessel.Play;
using Tessel.Scenes;

namespace Tessel.Tests;

/// <summary>
/// The board side of the main scene (board, pieces, tray, bars) prepared and ready, without the
/// screens, on a headless host. Boards are pictures: top row first, the last row given is row 0;
/// '.' is empty, '#' a block of skin 0, a digit a block of that skin.
/// </summary>
internal sealed class RulesWorld
{
    public RulesWorld(int seed = 1)
    {
        Host = new HeadlessHost();
        GameRandom.Seed(seed);
        SceneManager.LoadSceneNow(new SceneDefinition("RulesTest", _ => MainScene.BuildPlayfieldAlone()));
        Control = MainObjControl.main;
        Control.Preload();
    }

    public HeadlessHost Host { get; }

    public MainObjControl Control { get; }

    public Grid Grid => Control.grid;

    public PattemCreater Creater => Control.pattemCreater;

    public NextViewerControl Supply => Control.nextViewerCtr;

    public PattemSelect Tray => Control.pattemSelect;

    public ColiderCtr Bars => Control.coliderCtr;

    /// <summary>What happens in play, as the screens hear it.</summary>
    public PlayEvents Events => GameRegistry.Current.Events;

    public ScoreKeeper Score => GameRegistry.Current.Score;

    /// <summary>Puts blocks on the board as drawn.</summary>
    public RulesWorld Board(params string[] rows)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows.Length - 1 - i;
            for (var c = 0; c < rows[i].Length; c++)
            {
                var ch = rows[i][c];
                if (ch == '.') continue;
                Put(r, c, ch == '#' ? 0 : ch - '0');
            }
        }

        return this;
    }

    public CubeUnit Put(int r, int c, int skin) => Put(Control, r, c, skin);

    /// <summary>Puts a block of <paramref name="skin"/> on cell (<paramref name="r"/>, <paramref name="c"/>) of the board side <paramref name="control"/> runs.</summary>
    public static CubeUnit Put(MainObjControl control, int r, int c, int skin)
    {
        var unit = control.pattemCreater.CreateABlock(new Vector2(c, r), 1f);
        unit.SetSprite(control.colorControl.GetSpriteData(skin));
        unit.row = r;
        unit.col = c;
        control.grid.grid[r, c] = unit;
        return unit;
    }

    /// <summary>A loose piece with these offsets (row, col), the first being its anchor block.</summary>
    public List<CubeUnit> Piece(params (int r, int c)[] offsets) => Piece(1f, offsets);

    /// <summary>A loose piece of blocks of size <paramref name="scale"/>.</summary>
    public List<CubeUnit> Piece(float scale, params (int r, int c)[] offsets)
    {
        var list = new List<CubeUnit>();
        foreach (var (r, c) in offsets)
        {
            var unit = Creater.CreateABlock(Vector2.Zero, scale);
            unit.scale = scale;
            unit.indexRow = r;
            unit.indexCol = c;
            list.Add(unit);
        }

        return list;
    }

    /// <summary>Builds a piece of <paramref name="type"/> into tray slot <paramref name="id"/> in state <paramref name="state"/>.</summary>
    public List<CubeUnit> Slot(int id, Types type, int rotation = 0, PattemSelect.StatePattem state = PattemSelect.StatePattem.Show)
    {
        var list = Creater.Create(type, Tray.p[id], Tray.scale);
        Tray.SetPattem(id, list, type, rotation);
        Tray.statePattem[id] = state;
        return list;
    }

    /// <summary>Places a piece the way a landing does: its blocks written at anchor (row, col), then the lines checked.</summary>
    public List<CubeUnit> Land(List<CubeUnit> piece, int row, int col, int skin, float timeWait, ref bool isCollect)
    {
        var placed = new List<CubeUnit>();
        foreach (var u in piece)
        {
            var r = row + u.indexRow - piece[0].indexRow;
            var c = col + u.indexCol - piece[0].indexCol;
            placed.Add(Put(r, c, skin));
        }

        Grid.CheckGrid(placed, timeWait, ref isCollect);
        return placed;
    }

    /// <summary>A picture of the bottom rows made up to the whole board with empty rows on top.</summary>
    public static string[] Full(string[] rows) => Enumerable.Repeat("........", 8 - rows.Length).Concat(rows).ToArray();

    /// <summary>The board as skin IDs, -1 for empty, drawn like the input pictures.</summary>
    public string[] Picture()
    {
        var rows = new string[Grid.numberRow];
        for (var r = 0; r < Grid.numberRow; r++)
        {
            var chars = new char[Grid.numberCol];
            for (var c = 0; c < Grid.numberCol; c++) chars[c] = Grid.grid[r, c] is { } u ? (char)('0' + u.GetSpriteID) : '.';
            rows[Grid.numberRow - 1 - r] = new string(chars);
        }

        return rows;
    }
}
