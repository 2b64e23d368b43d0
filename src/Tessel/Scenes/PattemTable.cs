using Tessel.Core;
using Tessel.Pieces;

namespace Tessel.Scenes;

/// <summary>
/// The shape asset: the sixteen shapes, drawn top row first, and the seven levels' weights.
/// Early deals favour the small pieces; later levels bring the large ones more often, and the
/// 3 × 3 square stays rare throughout.
/// </summary>
public static class PattemTable
{
    private static readonly (Types type, string[] rows)[] Shapes =
    [
        (Types.O0, ["#"]),
        (Types.O1, ["##", "##"]),
        (Types.O2, ["###", "###", "###"]),
        (Types.I0, ["##"]),
        (Types.I1, ["###"]),
        (Types.I2, ["####"]),
        (Types.I3, ["#####"]),
        (Types.L0, ["#.", "##"]),
        (Types.L1, ["#..", "#..", "###"]),
        (Types.T0, ["###", ".#."]),
        (Types.LB0, ["#.", "#.", "##"]),
        (Types.Z0, ["##.", ".##"]),
        (Types.New1, ["##", "##", "##"]),
        (Types.New2, [".#.", "###", ".#."]),
        (Types.New3, ["#.#", "###"]),
        (Types.New4, ["###", ".#.", ".#."]),
    ];

    // Weights in shape order:   O0  O1  O2  I0  I1  I2  I3  L0  L1  T0 LB0  Z0 N1 N2 N3 N4
    private static readonly LevelData[] Levels =
    [
        new(Level.Level_1, 4, [14, 12, 1, 14, 12, 6, 2, 12, 2, 5, 5, 2, 1, 0, 0, 0]),
        new(Level.Level_2, 9, [12, 12, 2, 12, 12, 8, 3, 12, 4, 6, 6, 4, 2, 1, 1, 1]),
        new(Level.Level_3, 16, [10, 11, 2, 10, 11, 9, 5, 11, 5, 7, 7, 5, 3, 2, 2, 2]),
        new(Level.Level_4, 26, [8, 10, 3, 9, 10, 9, 6, 10, 7, 8, 8, 6, 4, 3, 3, 3]),
        new(Level.Level_5, 40, [7, 9, 3, 8, 9, 9, 7, 9, 8, 8, 8, 7, 5, 4, 4, 4]),
        new(Level.Level_6, 60, [6, 8, 4, 7, 8, 9, 8, 8, 9, 8, 8, 8, 6, 5, 5, 5]),
        new(Level.Level_7, 90, [5, 8, 4, 6, 8, 9, 9, 7, 10, 8, 9, 9, 7, 6, 6, 6]),
    ];

    public static PattemTableObj Create() => new()
    {
        listPattemsInfor = Shapes.Select(s => new PattemInfor(s.type, ToGrid(s.rows))).ToArray(),
        levelData = Levels.Select(l => l with { weight = (int[])l.weight.Clone() }).ToArray(),
    };

    /// <summary>A picture (top row first) as the 5 × 5 grid read bottom row first.</summary>
    public static bool[] ToGrid(string[] rows)
    {
        var grid = new bool[25];
        for (var i = 0; i < rows.Length; i++)
        {
            var shapeRow = rows.Length - 1 - i;
            for (var c = 0; c < rows[i].Length; c++) grid[shapeRow * 5 + c] = rows[i][c] == '#';
        }

        return grid;
    }
}
