using Tessel.Board;

namespace Tessel.Tests.Board;

/// <summary>
/// The tray planner's choice worked out the long way, to hold the game's planner to: every order of
/// the pieces, every cell of the board tried for each, the board copied cell by cell and scored in
/// floating point with the game's weights (lines cleared, empty cells, holes, broken-up sides, a
/// piece left over). No table of boards seen, no shortcut for two equal pieces. The first best
/// sequence met, slot then row then column, gives each landing; one search per landing.
/// </summary>
internal static class ReferencePlanner
{
    private const float LineWeight = 1f, EmptyWeight = 1f, HoleWeight = 6f, FragmentWeight = 1f, UnplacedWeight = 1000f;

    public static Landing[] Plan(bool[,] board, PieceBits[] tray)
    {
        var plan = new List<Landing>();
        var used = tray.Select(p => p.IsNone).ToArray();
        while (Best(board, tray, used, out var landing) > float.NegativeInfinity)
        {
            plan.Add(landing);
            board = Land(board, tray[landing.Slot], landing.Row - tray[landing.Slot].AnchorRow, landing.Col - tray[landing.Slot].AnchorCol, out _);
            used[landing.Slot] = true;
        }

        return [.. plan];
    }

    private static float Best(bool[,] board, PieceBits[] tray, bool[] used, out Landing landing)
    {
        landing = default;
        var best = float.NegativeInfinity;
        for (var slot = 0; slot < tray.Length; slot++)
        {
            if (used[slot]) continue;
            var piece = tray[slot];
            for (var r = 0; r + piece.Height <= 8; r++)
            {
                for (var c = 0; c + piece.Width <= 8; c++)
                {
                    if (!Fits(board, piece, r, c)) continue;
                    var after = Land(board, piece, r, c, out var lines);
                    used[slot] = true;
                    var value = (lines == 0 ? 0f : LineWeight * GameDefine.GetScore(lines)) + Future(after, tray, used);
                    used[slot] = false;
                    if (value <= best) continue;
                    best = value;
                    landing = new Landing(slot, r + piece.AnchorRow, c + piece.AnchorCol);
                }
            }
        }

        return best;
    }

    private static float Future(bool[,] board, PieceBits[] tray, bool[] used)
    {
        var left = used.Count(u => !u);
        if (left == 0) return Worth(board);
        var best = Best(board, tray, used, out _);
        return float.IsNegativeInfinity(best) ? Worth(board) - UnplacedWeight * left : best;
    }

    private static bool Covers(PieceBits piece, int row, int col) =>
        row >= 0 && col >= 0 && row < piece.Height && col < piece.Width && (piece.Mask >> (row * 8 + col) & 1) != 0;

    private static bool Fits(bool[,] board, PieceBits piece, int r, int c)
    {
        for (var i = 0; i < piece.Height; i++)
        {
            for (var j = 0; j < piece.Width; j++)
            {
                if (Covers(piece, i, j) && board[r + i, c + j]) return false;
            }
        }

        return true;
    }

    /// <summary>The board with the piece's box corner at (r, c) and every full row and column then taken off.</summary>
    private static bool[,] Land(bool[,] board, PieceBits piece, int r, int c, out int lines)
    {
        var after = (bool[,])board.Clone();
        for (var i = 0; i < piece.Height; i++)
        {
            for (var j = 0; j < piece.Width; j++)
            {
                if (Covers(piece, i, j)) after[r + i, c + j] = true;
            }
        }

        var fullRows = Enumerable.Range(0, 8).Where(i => Enumerable.Range(0, 8).All(j => after[i, j])).ToArray();
        var fullCols = Enumerable.Range(0, 8).Where(j => Enumerable.Range(0, 8).All(i => after[i, j])).ToArray();
        foreach (var i in fullRows)
        {
            for (var j = 0; j < 8; j++) after[i, j] = false;
        }

        foreach (var j in fullCols)
        {
            for (var i = 0; i < 8; i++) after[i, j] = false;
        }

        lines = fullRows.Length + fullCols.Length;
        return after;
    }

    private static bool Taken(bool[,] board, int r, int c) => r < 0 || c < 0 || r >= 8 || c >= 8 || board[r, c];

    /// <summary>Empty cells, less six for each empty cell closed on four sides, less one for each side where an empty cell meets a block.</summary>
    private static float Worth(bool[,] board)
    {
        int empty = 0, holes = 0, sides = 0;
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++)
            {
                if (c + 1 < 8 && board[r, c] != board[r, c + 1]) sides++;
                if (r + 1 < 8 && board[r, c] != board[r + 1, c]) sides++;
                if (board[r, c]) continue;
                empty++;
                if (Taken(board, r - 1, c) && Taken(board, r + 1, c) && Taken(board, r, c - 1) && Taken(board, r, c + 1)) holes++;
            }
        }

        return EmptyWeight * empty - HoleWeight * holes - FragmentWeight * sides;
    }
}
