using System.Numerics;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Persistence;

namespace Tessel.Board;

/// <summary>The whole game written when the app goes to the background, and rebuilt at the next start.</summary>
public sealed partial class Grid
{
    public IPieceSupply nextViewerCtr = null!;
    public ISavedGameMark planeViewCrt = null!;
    public IBoardBars coliderCtr = null!;

    /// <summary>Going to the background during play writes the game and sets the continue flag.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveGame();
    }

    /// <summary>
    /// Writes the game in play with the continue flag. A desktop game can end without notice (a
    /// kill, a crash, a logout), so this runs after every landing and at pause and close, not only
    /// on going to the background; the flag is cleared only when the game ends. Nothing is written
    /// outside play. A game with no piece in the tray, or with an empty board and no score yet, has
    /// nothing to resume and clears the flag.
    /// </summary>
    public void SaveGame()
    {
        if (MainState.state != MainState.State.Ingame) return;
        var tray = nextViewerCtr.pattemSelect;
        var anyPiece = !tray.IsEmpty(0) || !tray.IsEmpty(1) || !tray.IsEmpty(2);
        if (anyPiece && (!IsEmptyGrid() || GameRegistry.Current.Score.Score > 0))
        {
            // The game, its tray's skins and the flag reach the file together, in one write.
            Settings.HoldWrites();
            try
            {
                Settings.SetContinueData(GameToSave().Format());
                Settings.SetContinueSkins(TraySkins());
                Settings.SetContinue(1);
            }
            finally
            {
                Settings.ReleaseWrites();
            }

            planeViewCrt.isSaved = true;
        }
        else
        {
            Settings.SetContinue(0);
        }
    }

    private string TraySkins()
    {
        // "skin+skin+skin+colour count", put together on the stack: this runs at every landing.
        var tray = nextViewerCtr.pattemSelect;
        Span<char> text = stackalloc char[4 * 12];
        var n = 0;
        for (var id = 0; id < 3; id++)
        {
            var blocks = tray.listBlock[id];
            var skin = !tray.IsEmpty(id) && blocks.Count > 0 ? blocks[0].GetSpriteID : -1;
            skin.TryFormat(text[n..], out var written, default, System.Globalization.CultureInfo.InvariantCulture);
            n += written;
            text[n++] = '+';
        }

        colorCtr.count.TryFormat(text[n..], out var last, default, System.Globalization.CultureInfo.InvariantCulture);
        return new string(text[..(n + last)]);
    }

    /// <summary>The stored tray skins, or none where the text is missing or does not read back.</summary>
    private int[]? StoredTraySkins()
    {
        var parts = Settings.GetContinueSkins.Split('+');
        if (parts.Length != 4) return null;
        var values = new int[4];
        for (var i = 0; i < 4; i++)
        {
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out values[i])) return null;
            if (i < 3 && (values[i] < -1 || values[i] >= colorCtr.sprites.Length)) return null;
        }

        return values[3] >= 0 ? values : null;
    }

    /// <summary>The game as it stands now.</summary>
    public SavedGame CurrentGame() => GameOn(new int[numberRow * numberCol], new (Types, int)?[3]);

    // The save at every landing writes the game out at once and keeps only its text, so it fills
    // the same two arrays each time.
    private int[]? _savedBoard;
    private (Types, int)?[]? _savedSlots;

    private SavedGame GameToSave()
    {
        if (_savedBoard is null || _savedBoard.Length != numberRow * numberCol) _savedBoard = new int[numberRow * numberCol];
        _savedSlots ??= new (Types, int)?[3];
        Array.Clear(_savedSlots);
        return GameOn(_savedBoard, _savedSlots);
    }

    /// <summary>The game as it stands now, in <paramref name="board"/> and <paramref name="slots"/> (all empty).</summary>
    private SavedGame GameOn(int[] board, (Types, int)?[] slots)
    {
        var tray = nextViewerCtr.pattemSelect;
        for (var r = 0; r < numberRow; r++)
        for (var c = 0; c < numberCol; c++) board[r * numberCol + c] = grid[r, c]?.GetSpriteID ?? -1;
        for (var id = 0; id < 3; id++)
        {
            if (!tray.IsEmpty(id)) slots[id] = (tray.myType[id], tray.rotateTime[id]);
        }

        return new SavedGame(board, GameRegistry.Current.Score.Score, slots, nextViewerCtr.count);
    }

    /// <summary>
    /// Rebuilds the stored game. The text is checked whole first: an empty or damaged one is
    /// logged, cleared and answered false, so the caller starts a fresh game instead. A game that
    /// loads stays stored until the next landing replaces it, so a crash before then resumes it again.
    /// </summary>
    public bool LoadDataSave()
    {
        var text = Settings.GetContinueData;
        if (text.Length == 0)
        {
            Settings.SetContinue(0);
            Log.Warning("saved game flag set without a saved game; starting a new game");
            return false;
        }

        var creater = pattemCreater;
        var colors = colorCtr;
        var game = SavedGame.Parse(text, numberRow * numberCol, colors.sprites.Length,
            creater.PattemTypes.ToHashSet(), out var error);
        if (game is null)
        {
            Settings.SetContinue(0);
            Settings.SetContinueData("");
            Log.Error($"saved game damaged ({error}); starting a new game");
            return false;
        }

        var skins = StoredTraySkins();

        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                var skin = game.Board[r * numberCol + c];
                if (skin < 0) continue;
                var block = creater.CreateABlock(new Vector2(c, r), 1f);
                grid[r, c] = block;
                block.SetSprite(colors.GetSpriteData(skin));
                block.row = r;
                block.col = c;
            }
        }

        GameRegistry.Current.Score.Restore(game.Score);
        var tray = nextViewerCtr.pattemSelect;
        for (var id = 0; id < 3; id++)
        {
            tray.listBlock[id] = new List<CubeUnit>();
            if (game.Slots[id] is not { } slot) continue;
            var blocks = creater.CreatePattem(slot.type, tray.p[id], tray.scale);
            tray.SetShown(id);
            if (skins is not null && skins[id] >= 0)
            {
                foreach (var block in blocks) block.SetSprite(colors.GetSpriteData(skins[id]));
            }

            tray.SetPattem(id, blocks, slot.type, slot.rotation);
            tray.FixCenterPos(id);
        }

        if (skins is not null) colors.count = skins[3];
        planeViewCrt.isSaved = true;

        nextViewerCtr.count = game.DealCount;
        tray.CheckImpossible();
        nextViewerCtr.CheckHelp();
        coliderCtr.SetColiderBlocks();
        Log.Info("load success");

        // A restored tray in which nothing fits would leave nothing to do: end that game.
        nextViewerCtr.CheckGameOver();
        return true;
    }
}
