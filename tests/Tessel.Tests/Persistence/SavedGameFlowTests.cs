/*
 * Runs the save and resume path end to end in a headless game: sending the application to the
 * background stores the game in the continue flag and the continuedata text, and the next start
 * reads them back. The tests either play and pause a game or start one with a handwritten text in
 * its settings, then check state dumps and the live board and tray. The text joins its fields with
 * '+': 64 board tokens, the score, three tray slots and the deal count. The live objects are
 * reached through statics, so they must be read while the game in question is running.
 */
using Tessel.Automation;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Play;

namespace Tessel.Tests.Persistence;

public class SavedGameFlowTests
{
    /// <summary>
    /// Runs one host frame for each step the drag command yields, so the game reacts to a step
    /// before the next one is made.
    /// </summary>
    private static void Drag(GameHarness game, int slot, int row, int col)
    {
        foreach (var _ in DragCommand.Run(slot, row, col)) game.Host.Frame();
    }

    /// <summary>
    /// A 9 stands for an empty cell, and each token, the last one included, is followed by a
    /// hyphen.
    /// </summary>
    private static string Empty64 => string.Concat(Enumerable.Repeat("9-", 64));

    /// <summary>
    /// Two of the three pieces are placed first, so the save has to carry blocks on the board, a
    /// score and one piece left in the tray.
    /// </summary>
    [Fact]
    public void A_game_sent_to_the_background_comes_back_whole_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("tessel-save-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"timeplay\": 1}");
        string board, tray, text, skins;
        int score, deals;
        using (var game = GameHarness.Start(seed: 7, dataDir: dir))
        {
            // The first deal comes 0.3 s into a game, so by 0.6 s there are pieces to drag.
            game.Wait(0.6);
            var placed = 0;
            for (var slot = 0; slot < 3 && placed < 2; slot++)
            {
                var blocks = MainObjControl.main.pattemSelect.listBlock[slot];
                if (MainObjControl.main.grid.InvalidPlacePattem(blocks)) continue;
                // The position holds the column in X and the row in Y, which is why the two change
                // places in the Drag call.
                var at = MainObjControl.main.grid.PosValidPattem(blocks);
                Drag(game, slot, (int)at.Y, (int)at.X);
                placed++;
            }

            game.Wait(2);
            EngineLoop.SendApplicationPause(true);
            var dump = game.Dump();
            var prefs = dump.GetProperty("prefs");
            Assert.Equal(1, prefs.GetProperty("continue").GetInt32());
            text = prefs.GetProperty("continuedata").GetString()!;
            var fields = text.Split('+');
            Assert.Equal(6, fields.Length);
            // The hyphen after the last token leaves an empty string at the end of the split: 64
            // tokens give 65 parts.
            Assert.Equal(64, fields[0].Split('-').Length - 1);
            Assert.EndsWith("-", fields[0]);
            // Fields 2, 3 and 4 are the tray slots. With two pieces placed, one slot still holds a
            // type and a rotation, and the other two are empty strings.
            Assert.Equal(1, fields[2..5].Count(f => f.Length > 0));
            Assert.Matches("^[A-Za-z0-9]+-[0-7]$", fields[2..5].Single(f => f.Length > 0));
            board = dump.GetProperty("board").ToString();
            tray = dump.GetProperty("tray").ToString();
            score = dump.GetProperty("score").GetInt32();
            deals = dump.GetProperty("dealCount").GetInt32();
            skins = TraySkins();
            Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), fields[1]);
            GameBoot.Shutdown();
            // The copy goes beside the data folder, not into it, so that it outlasts the folder
            // when the harness is disposed at the end of this block.
            File.Copy(Path.Combine(dir, "prefs.json"), dir + ".prefs", true);
        }

        Directory.CreateDirectory(dir);
        // The move does not overwrite, so it would throw if a prefs.json were still in the folder.
        File.Move(dir + ".prefs", Path.Combine(dir, "prefs.json"));
        // A different seed makes sure that an equal tray can only come from the save, not from the
        // same pieces being dealt again.
        using var again = GameHarness.Start(seed: 99, dataDir: dir);
        again.Wait(1.0);
        var restored = again.Dump();
        Assert.Equal(board, restored.GetProperty("board").ToString());
        Assert.Equal(tray, restored.GetProperty("tray").ToString());
        Assert.Equal(score, restored.GetProperty("score").GetInt32());
        Assert.Equal(deals, restored.GetProperty("dealCount").GetInt32());
        Assert.Equal(skins, TraySkins()); // the tray comes back in its colours, though the skin cycle starts elsewhere
        // The resumed game stays stored until a landing replaces it: a crash now still resumes it.
        Assert.Equal(1, restored.GetProperty("prefs").GetProperty("continue").GetInt32());
        Assert.Equal(text, restored.GetProperty("prefs").GetProperty("continuedata").GetString());
        Assert.Contains("load success", restored.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }

    /// <summary>
    /// Joins the skin numbers of each slot's blocks, with "-" for an empty slot. It reads the
    /// running game, so it is called once before the first game ends and once after the second has
    /// started.
    /// </summary>
    private static string TraySkins() => string.Join(",", MainObjControl.main.pattemSelect.listBlock
        .Select(blocks => blocks.Count == 0 ? "-" : string.Join("", blocks.Select(b => b.GetSpriteID))));

    /// <summary>
    /// Each text breaks one rule and keeps the rest valid, so a refusal can be put down to that
    /// rule. For example "+5++++3" still gives six fields, but its three slots are all empty.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "empty text with the flag set", "" },
        { "garbage", "hello" },
        { "a field missing", Empty64 + "+5+O0-0" },
        { "a field extra", Empty64 + "+5+O0-0+++3+1" },
        { "a board token missing", string.Concat(Enumerable.Repeat("9-", 63)) + "+5+O0-0+++3" },
        { "a token not a number", "x-" + string.Concat(Enumerable.Repeat("9-", 63)) + "+5+O0-0+++3" },
        { "a skin with no skin", "6-" + string.Concat(Enumerable.Repeat("9-", 63)) + "+5+O0-0+++3" },
        { "an unknown type", "1-" + string.Concat(Enumerable.Repeat("9-", 63)) + "+5+Zz-0+++3" },
        { "a rotation outside 0..7", "1-" + string.Concat(Enumerable.Repeat("9-", 63)) + "+5+L0-9+++3" },
        { "no piece in any slot", "1-" + string.Concat(Enumerable.Repeat("9-", 63)) + "+5++++3" },
        { "a score that is not a number", "1-" + string.Concat(Enumerable.Repeat("9-", 63)) + "+five+L0-1+++3" },
    };

    /// <summary>
    /// Board and tray are checked after a single frame, before the fresh deal at 0.3 s could hide a
    /// partial restore. After the deal, a count of 1 shows a new game, and the flag and text must
    /// be cleared so that the next start does not meet the bad save again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_save_starts_a_fresh_game_with_an_error_and_is_never_half_restored(string kind, string text)
    {
        using var game = GameHarness.Start(seed: 5, prefs: new Dictionary<string, object> { ["timeplay"] = 1, ["continue"] = 1, ["continuedata"] = text });
        game.Host.Frame();
        Assert.True(MainObjControl.main.grid.IsEmptyGrid());
        Assert.All(MainObjControl.main.pattemSelect.statePattem, s => Assert.Equal(PattemSelect.StatePattem.Null, s));
        var log = game.Dump().GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Contains(log, l => l.Contains("saved game", StringComparison.Ordinal));
        game.Wait(0.3);
        var dump = game.Dump();
        Assert.Equal(1, dump.GetProperty("dealCount").GetInt32());
        Assert.Equal(0, dump.GetProperty("prefs").GetProperty("continue").GetInt32());
        Assert.Equal("", dump.GetProperty("prefs").GetProperty("continuedata").GetString());
        _ = kind;
    }

    [Fact]
    public void A_five_field_save_counts_its_deals_as_score_div_thirty()
    {
        // Five fields: the board, 95, one piece and two empty slots, with no deal count. The count
        // is then 95 / 30 = 3, the remainder dropped. It still reads 3 after 0.5 s, so no fresh
        // deal was added on top of the restored tray.
        var text = "1-" + string.Concat(Enumerable.Repeat("9-", 63)) + "+95+O0-0++";
        using var game = GameHarness.Start(prefs: new Dictionary<string, object> { ["timeplay"] = 1, ["continue"] = 1, ["continuedata"] = text });
        game.Wait(0.5);
        var dump = game.Dump();
        Assert.Equal(3, dump.GetProperty("dealCount").GetInt32());
        Assert.Equal(95, dump.GetProperty("score").GetInt32());
        Assert.Equal("95", dump.GetProperty("scoreText").GetString());
    }

    [Fact]
    public void A_restored_tray_where_nothing_fits_ends_the_game()
    {
        // Every cell but one is full (and no line is complete): the 2x2 square fits nowhere.
        var tokens = Enumerable.Range(0, 64).Select(i => i % 9 == 4 ? "9" : "1").ToArray();
        // The empty cells are 4, 13, 22, 31, 40, 49 and 58. No row of eight holds more than one of
        // them, so a square that needs two neighbours in a row has no place.
        var text = string.Concat(tokens.Select(t => t + "-")) + "+40+O1-0+++4";
        using var game = GameHarness.Start(prefs: new Dictionary<string, object> { ["timeplay"] = 1, ["continue"] = 1, ["continuedata"] = text });
        game.Host.Frame();
        Assert.Equal(MainState.State.Waiting, MainState.state);
        Assert.True(MainCanvas.mainCanvas.lostScript.GameObject.ActiveSelf);
    }

    [Fact]
    public void Background_outside_play_or_with_an_empty_tray_keeps_no_game()
    {
        using var game = GameHarness.Start(prefs: new Dictionary<string, object> { ["timeplay"] = 1 });
        game.Host.Frame();
        EngineLoop.SendApplicationPause(true); // before the first deal: nothing to keep
        Assert.Equal(0, game.Dump().GetProperty("prefs").GetProperty("continue").GetInt32());
        EngineLoop.SendApplicationPause(false);
        game.Wait(0.5);
        // The tray has been dealt by now, so it is the state alone that must keep this second
        // pause from storing a game.
        MainState.state = MainState.State.Waiting;
        EngineLoop.SendApplicationPause(true);
        Assert.Equal(0, game.Dump().GetProperty("prefs").GetProperty("continue").GetInt32());
    }
}
