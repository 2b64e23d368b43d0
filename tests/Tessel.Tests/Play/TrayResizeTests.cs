/*
 * Checks that resizing a running game's window puts the tray where a game started at the new size
 * has it, with tray blocks and board still in view.
 */
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Tests.Play;

public class TrayResizeTests
{
    [Theory]
    [InlineData(1080, 1920, 1440, 1920)] // 16:9 to 4:3
    [InlineData(1080, 1920, 900, 2100)] // 16:9 to 21:9
    [InlineData(900, 2100, 1440, 1920)]
    public void A_resized_window_keeps_board_and_tray_in_view_as_a_fresh_start_would(int w0, int h0, int w1, int h1)
    {
        float[] restingTray;
        // This game is disposed before the next one starts, as both are reached through the static
        // MainObjControl.main; only the copied heights outlive it.
        using (var fresh = GameHarness.Start(seed: 5, prefs: new Dictionary<string, object> { ["timeplay"] = 1 }, width: w1, height: h1))
        {
            fresh.Wait(1);
            restingTray = MainObjControl.main.pattemSelect.p.Select(p => p.Y).ToArray();
        }

        using var game = GameHarness.Start(seed: 5, prefs: new Dictionary<string, object> { ["timeplay"] = 1 }, width: w0, height: h0);
        game.Wait(1);
        Screen.SetSize(w1, h1);
        // Gives the game some frames to react to the new size.
        game.Wait(0.2);
        var tray = MainObjControl.main.pattemSelect;
        Assert.Equal(restingTray, tray.p.Select(p => p.Y).ToArray());
        var view = Camera.Main!.WorldBounds;
        foreach (var list in tray.listBlock)
        {
            foreach (var block in list)
            {
                var at = block.Transform.Position;
                Assert.InRange(at.Y, view.YMin + 0.3f, view.YMax - 0.3f);
                Assert.InRange(at.X, view.XMin + 0.3f, view.XMax - 0.3f);
            }
        }

        // Cell centres run from 0 to 7, so the board's edges lie at -0.5 and 7.5.
        Assert.True(view.YMin < -0.5f && view.YMax > 7.5f && view.XMin < -0.5f && view.XMax > 7.5f);
    }
}
