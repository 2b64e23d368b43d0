using System.Numerics;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Persistence;
using Tessel.Pieces;
using Tessel.Play;

namespace Tessel.Board;

/// <summary>The whole game written when the app goes to the background, and rebuilt at the next start.</summary>
public sealed partial class Grid
{
    public NextViewerControl nextViewerCtr = null!;
    public PlaneView planeViewCrt = null!;
    public ColiderCtr coliderCtr = null!;

    /// <summary>Going to the background during play writes the game and sets the continue flag.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || MainState.state != MainState.State.Ingame) return;
        var tray = nextViewerCtr.pattemSelect;
        var text = CurrentGame().Format();
        var anyPiece = tray.statePattem.Any(s => s != PattemSelect.StatePattem.Null);
        if (anyPiece && !IsEmptyGrid())
        {
            Settings.SetContinueData(text);
            Settings.SetContinue(1);
            planeViewCrt.isSaved = true;
        }
        else
        {
            Settings.SetContinue(0);
        }
    }

    /// <summary>The game as it stands now.</summary>
    public SavedGame CurrentGame()
    {
        var tray = nextViewerCtr.pattemSelect;
        var board = new int[numberRow * numberCol];
        for (var r = 0; r < numberRow; r++)
        for (var c = 0; c < numberCol; c++) board[r * numberCol + c] = grid[r, c]?.GetSpriteID ?? -1;
        var slots = new (Types, int)?[3];
        for (var id = 0; id < 3; id++)
        {
            if (tray.statePattem[id] != PattemSelect.StatePattem.Null) slots[id] = (tray.myType[id], tray.rotateTime[id]);
        }

        return new SavedGame(board, GameRegistry.Current.Score.Score, slots, nextViewerCtr.count);
    }

    /// <summary>
    /// Rebuilds the stored game. The text is checked whole first: an empty or damaged one is
    /// logged, cleared and answered false, so the caller starts a fresh game instead.
    /// </summary>
    public bool LoadDataSave()
    {
        var text = Settings.GetContinueData;
        Settings.SetContinue(0);
        if (text.Length == 0)
        {
            Log.Warning("saved game flag set without a saved game; starting a new game");
            return false;
        }

        Settings.SetContinueData("");
        var creater = pattemCreater;
        var colors = colorCtr;
        var game = SavedGame.Parse(text, numberRow * numberCol, colors.sprites.Length,
            creater.listPattemsInfor.Select(p => p.type).ToHashSet(), out var error);
        if (game is null)
        {
            Log.Error($"saved game damaged ({error}); starting a new game");
            return false;
        }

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
            tray.statePattem[id] = PattemSelect.StatePattem.Show;
            tray.SetPattem(id, blocks, slot.type, slot.rotation);
            tray.FixCenterPos(id);
        }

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
