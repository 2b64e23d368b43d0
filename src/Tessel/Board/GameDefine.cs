namespace Tessel.Board;

/// <summary>Constants shared by the board, the tray and the drag view, and the line score table.</summary>
public static class GameDefine
{
    /// <summary>Sorting order of the blocks of a piece under the finger.</summary>
    public const int selectingLayer = 5;

    /// <summary>Sorting order of blocks on the board, in the tray and in the pool.</summary>
    public const int freeLayer = 0;

    /// <summary>Alpha of a tray piece that fits nowhere.</summary>
    public const float pattemDarkAlpha = 0.4f;

    /// <summary>Alpha of a dragged piece taken from a dimmed slot.</summary>
    public const float pattemDarkAlphaPlaneView = 0.65f;

    /// <summary>Normal alpha of a block; every block taken from the pool gets it.</summary>
    public const float pattemLightAlpha = 1.0f;

    /// <summary>
    /// The score for clearing <paramref name="numberLine"/> lines at once. The count is read
    /// unsigned, so anything outside 0..7 (a negative count too) earns the top score.
    /// </summary>
    public static int GetScore(int numberLine) => (uint)numberLine switch
    {
        0 => 0,
        1 => 10,
        2 => 30,
        3 => 60,
        4 => 100,
        5 => 150,
        6 => 250,
        7 => 500,
        _ => 1000,
    };
}
