using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Pieces;
using Tessel.Play;
using Tessel.Scenes;

namespace Tessel.Benchmarks.Rules;

/// <summary>
/// The placement scan on a crowded board and a whole deal of three pieces. The crowded board is a
/// checkerboard: only a one-block piece fits, so two-block pieces scan every anchor and a deal
/// is redrawn until it holds a one-block piece. The rescue board has one hole and a level whose
/// one-block piece practically never comes up: every deal runs all its draws, then the rescue.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RulesBenchmarks
{
    private HeadlessHost _host = null!;
    private MainObjControl _control = null!;
    private List<CubeUnit> _square = null!;
    private List<CubeUnit> _corner = null!;

    public enum Boards
    {
        Empty,
        Checkerboard,
        Rescue,
    }

    [Params(Boards.Empty, Boards.Checkerboard, Boards.Rescue)]
    public Boards Board { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        GameRandom.Seed(1);
        SceneManager.LoadSceneNow(new SceneDefinition("RulesBench", _ => MainScene.BuildPlayfieldAlone()));
        _control = MainObjControl.main;
        _control.Preload();
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                var filled = Board switch
                {
                    Boards.Checkerboard => (r + c) % 2 == 1,
                    Boards.Rescue => r + c > 0,
                    _ => false,
                };
                if (!filled) continue;
                var unit = _control.pattemCreater.CreateABlock(new Vector2(c, r), 1f);
                unit.row = r;
                unit.col = c;
                _control.grid.grid[r, c] = unit;
            }
        }

        if (Board == Boards.Rescue)
        {
            _control.nextViewerCtr.pattemTableObj = new PattemTableObj
            {
                listPattemsInfor = [new(Types.I2, []), new(Types.O0, [])],
                levelData = [new(Level.Level_1, 1000, [1_000_000, 1])],
            };
        }

        _square = _control.pattemCreater.Create(Types.O1, Vector2.Zero, 1f);
        _corner = _control.pattemCreater.Create(Types.L1, Vector2.Zero, 1f);
        foreach (var u in _corner) u.RotateUnit(2);
    }

    [Benchmark]
    public bool InvalidPlacePattem_O1() => _control.grid.InvalidPlacePattem(_square);

    [Benchmark]
    public bool InvalidPlacePattem_L1_turned() => _control.grid.InvalidPlacePattem(_corner);

    /// <summary>
    /// Empties the tray and deals a new one, then runs one frame so that the routines the deal
    /// starts are swept away; <see cref="Frame"/> is that frame's cost alone.
    /// </summary>
    [Benchmark]
    public int Deal()
    {
        var supply = _control.nextViewerCtr;
        supply.SetAllBlock();
        supply.count = 0;
        supply.GetNewPattems();
        _host.Frame();
        return supply.count;
    }

    [Benchmark]
    public void Frame() => _host.Frame();
}
