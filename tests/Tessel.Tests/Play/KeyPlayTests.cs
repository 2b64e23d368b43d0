/*
 * Plays the game by key and checks that picking, moving and landing obey the same rules as the
 * drag. The smaller tests set up a RulesWorld or a whole game in a GameHarness, tap keys by name
 * and compare Held, the shadow cells and the lit blocks as short strings. The last test plans a
 * game from JSON dumps, plays it by drag, then replays the landings by key on the same seed and
 * compares scores and boards. Plane reads the static MainObjControl.main, so these helpers see
 * whichever game is current.
 */
using System.Numerics;
using System.Text.Json;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Play;

namespace Tessel.Tests.Play;

public class KeyPlayTests
{
    /// <summary>
    /// With these prefs a game starts past the tutorial; the tutorial test leaves them out and
    /// begins at Step1.
    /// </summary>
    private static readonly Dictionary<string, object> NotFirstStart = new() { ["timeplay"] = 1 };

    /// <summary>
    /// A name missing here makes Tap throw rather than skip the key. Note that "escape" feeds
    /// Key.Back.
    /// </summary>
    private static readonly Dictionary<string, Key> Names = new()
    {
        ["1"] = Key.Digit1, ["2"] = Key.Digit2, ["3"] = Key.Digit3, ["tab"] = Key.Tab, ["left"] = Key.Left, ["right"] = Key.Right,
        ["up"] = Key.Up, ["down"] = Key.Down, ["enter"] = Key.Enter, ["space"] = Key.Space, ["escape"] = Key.Back,
    };

    /// <summary>Taps the keys one after another, each held a frame; "shift+tab" holds Shift around the Tab.</summary>
    private static void Tap(HeadlessHost host, string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var shift = name.StartsWith("shift+", StringComparison.Ordinal);
            // "shift+" is six characters long, so "shift+tab" looks up "tab".
            var key = Names[shift ? name[6..] : name];
            // Shift goes down before the same frame as the key, so the key press is seen with
            // Shift already held.
            if (shift) Input.FeedKey(Key.Shift, true);
            Input.FeedKey(key, true);
            host.Frame();
            Input.FeedKey(key, false);
            if (shift) Input.FeedKey(Key.Shift, false);
            // The frame with the key up separates the taps; without it "tab tab" would look like
            // one long press.
            host.Frame();
        }
    }

    private static PlaneView Plane => MainObjControl.main.planeViewCrt;

    /// <summary>
    /// Sorted by row, then column, so the order in which the game lists its cells doesn't matter.
    /// Row and column are single digits, so "07" is row 0, column 7.
    /// </summary>
    private static string Cells(IEnumerable<(int row, int col)> cells) => string.Join(" ", cells.OrderBy(c => c).Select(c => $"{c.row}{c.col}"));

    /// <summary>What the keys hold: "-" for nothing, else the slot, the anchor's cell, and whether it can land there.</summary>
    private static string Held() =>
        Plane.HeldByKeys ? $"slot {Plane.selected} at {Plane.CurrentCell.R}{Plane.CurrentCell.C} {(Plane.groundAcepted ? "fits" : "taken")}" : "-";

    /// <summary>Row 0 full but its last cell; a one-block piece in slot 0, a two-block bar in slot 1, both grown.</summary>
    private static RulesWorld TwoPieces()
    {
        var w = new RulesWorld().Board("#######.");
        w.Slot(0, Types.O0);
        w.Slot(1, Types.I0);
        // Gives both pieces time to finish growing before a test takes one out.
        w.Host.Frames(20);
        return w;
    }

    /// <summary>
    /// One block alone scores 1 and completing the row adds 10, which makes 11. Tab goes round the
    /// filled slots, passing the empty third one, and Shift+Tab goes round backwards. A step over
    /// the board's edge leaves the piece where it is, and Enter on a taken cell keeps it out.
    /// </summary>
    [Theory]
    // A one-block piece out of slot 0 first stands on the only free cell, the row it completes lit.
    [InlineData("1", "slot 0 at 07 fits", "07", "00 01 02 03 04 05 06", 0)]
    [InlineData("1 left", "slot 0 at 06 taken", "", "", 0)]
    [InlineData("1 left enter", "slot 0 at 06 taken", "", "", 0)]
    [InlineData("1 right", "slot 0 at 07 fits", "07", "00 01 02 03 04 05 06", 0)]
    [InlineData("1 down", "slot 0 at 07 fits", "07", "00 01 02 03 04 05 06", 0)]
    [InlineData("1 up", "slot 0 at 17 fits", "17", "", 0)]
    [InlineData("1 up down", "slot 0 at 07 fits", "07", "00 01 02 03 04 05 06", 0)]
    [InlineData("1 enter", "-", "", "", 11)]
    [InlineData("1 space", "-", "", "", 11)]
    [InlineData("1 up enter", "-", "", "", 1)]
    [InlineData("3", "-", "", "", 0)]
    // The two-block bar of slot 1 fits first where the row has room for it.
    [InlineData("2", "slot 1 at 10 fits", "10 11", "", 0)]
    [InlineData("1 2", "slot 1 at 10 fits", "10 11", "", 0)]
    [InlineData("tab", "slot 0 at 07 fits", "07", "00 01 02 03 04 05 06", 0)]
    [InlineData("tab tab", "slot 1 at 10 fits", "10 11", "", 0)]
    [InlineData("tab tab tab", "slot 0 at 07 fits", "07", "00 01 02 03 04 05 06", 0)]
    [InlineData("shift+tab", "slot 1 at 10 fits", "10 11", "", 0)]
    [InlineData("1 shift+tab", "slot 1 at 10 fits", "10 11", "", 0)]
    [InlineData("left enter", "-", "", "", 0)]
    public void Keys_pick_move_and_land_with_the_drag_s_shadow_and_lit_lines(string keys, string held, string shadow, string lit, int score)
    {
        var w = TwoPieces();

        Tap(w.Host, keys);

        Assert.Equal(held, Held());
        Assert.Equal(shadow, Cells(w.Control.groundView.ShownCells()));
        // Only the seven blocks already on the board are lit; the held block that fills the eighth
        // cell shows as the shadow.
        Assert.Equal(lit, Cells(w.Grid.listLight.Select(l => (l.cubeRow, l.cubeCol))));
        Assert.Equal(score, w.Score.Score);
        // The ring stands on the slot whose piece is out, and nowhere on screen otherwise.
        var ring = GameObjectRing(w);
        if (Plane.HeldByKeys) Assert.Equal(new Vector3(w.Tray.p[Plane.selected], 0f), ring);
        else Assert.True(ring.Y < -50f);
    }

    private static Vector3 GameObjectRing(RulesWorld w) => w.Control.keyPlay.focusRing.Transform.Position;

    [Fact]
    public void A_piece_that_fits_nowhere_comes_out_dimmed_where_it_first_stands_on_the_board_and_cannot_land()
    {
        // A checkerboard: wherever a two by two square stands, it covers two filled cells.
        var w = new RulesWorld().Board(Enumerable.Range(0, 8).Select(r => r % 2 == 0 ? "#.#.#.#." : ".#.#.#.#").ToArray());
        w.Slot(0, Types.O1);
        // Has to follow Board and Slot, since both decide whether the piece fits.
        w.Tray.CheckImpossible();
        w.Host.Frames(20);

        Tap(w.Host, "1 enter");

        // Enter was refused, so the piece is still out, on the first cell where the whole square
        // is on the board.
        Assert.Equal("slot 0 at 00 taken", Held());
        Assert.All(Plane.listBlock, b => Assert.Equal(GameDefine.pattemDarkAlphaPlaneView, b.render.Color.A));
    }

    [Fact]
    public void Keys_are_ignored_while_the_pointer_drags_and_while_lines_burst()
    {
        var w = TwoPieces();
        var cam = Plane.camera;
        var slot1 = cam.WorldToScreenPoint(new Vector3(w.Tray.p[1], 0));

        // The mouse holds slot 1's piece: digits, arrows and Enter change nothing.
        Input.FeedMouse(new Vector2(slot1.X, slot1.Y), true);
        w.Host.Frames(12);
        Tap(w.Host, "1 left enter");
        Assert.Equal((PlaneView.State.Drag, false, 1), (Plane.state, Plane.byKey, Plane.selected));
        // Released over its own slot, the piece flies home; the wait lets it arrive before the
        // keys are tried.
        Input.FeedMouse(new Vector2(slot1.X, slot1.Y), false);
        w.Host.Frames(30);

        // The row bursts after the landing; a key meanwhile is not kept for later.
        Tap(w.Host, "1 enter 2");
        Assert.True(w.Grid.IsBursting);
        Assert.Equal("-", Held());
        w.Host.Seconds(1);
        Assert.False(w.Grid.IsBursting);
        Assert.Equal("-", Held());
        Tap(w.Host, "2");
        // The burst emptied row 0, so the bar now first fits at 00 instead of 10.
        Assert.Equal("slot 1 at 00 fits", Held());
    }

    [Fact]
    public void A_press_on_a_slot_takes_over_from_the_keys_and_the_piece_out_goes_back()
    {
        var w = TwoPieces();
        Tap(w.Host, "1");
        var slot1 = Plane.camera.WorldToScreenPoint(new Vector3(w.Tray.p[1], 0));

        Input.FeedMouse(new Vector2(slot1.X, slot1.Y), true);
        w.Host.Frames(12);

        Assert.Equal((PlaneView.State.Drag, false, 1), (Plane.state, Plane.byKey, Plane.selected));
        // After these frames the piece may still be flying or already be home, and either counts
        // as going back.
        Assert.True(w.Tray.isRunningHome[0] || w.Tray.listBlock[0][0].Transform.Position.Y > -50f);
        Assert.Equal(PattemSelect.StatePattem.Show, w.Tray.statePattem[0]);
    }

    [Fact]
    public void Escape_puts_the_piece_out_back_before_it_opens_the_pause_menu()
    {
        using var g = GameHarness.Start(seed: 3, prefs: NotFirstStart);
        g.Wait(1);
        Tap(g.Host, "1");
        Assert.True(Plane.HeldByKeys);
        Assert.True(g.Dump().GetProperty("keys").GetProperty("held").GetBoolean());

        // The first Escape is used up by putting the piece back; only the second, with nothing
        // held, reaches the pause menu.
        Tap(g.Host, "escape");
        g.Wait(0.5);
        Assert.False(Plane.HeldByKeys);
        Assert.False(g.Dump().GetProperty("pause").GetProperty("open").GetBoolean());

        Tap(g.Host, "escape");
        g.Wait(0.5);
        Assert.True(g.Dump().GetProperty("pause").GetProperty("open").GetBoolean());
    }

    [Fact]
    public void The_tutorial_s_gap_still_holds_for_the_keys()
    {
        using var g = GameHarness.Start(seed: 3);
        g.Wait(1);
        Assert.Equal("Step1", g.Dump().GetProperty("tutorial").GetString());

        // The bar first fits at the bottom right; the tutorial takes it only in the gap of row 3.
        Tap(g.Host, "2 enter");
        // The cell itself is free, so it reads "fits", yet Enter left the piece out: the tutorial
        // refused the landing.
        Assert.Equal("slot 1 at 05 fits", Held());
        // Three up and three left take the anchor from row 0, column 5 to row 3, column 2.
        Tap(g.Host, "up up up left left left enter");
        g.Wait(2);

        Assert.Equal("-", Held());
        Assert.NotEqual("Step1", g.Dump().GetProperty("tutorial").GetString());
    }

    // ---- a whole game: the keys against the script's drag ----

    private static void RunScript(GameHarness g, string text)
    {
        // The runner yields once for each frame it needs, so running a frame in the loop body is
        // what moves the script on.
        foreach (var _ in new ScriptRunner(ScriptRunner.Parse(text), GameBoot.Hooks, TextWriter.Null).Steps()) g.Host.Frame();
    }

    private static int[,] BoardOf(JsonElement dump)
    {
        // Indexed [row, column]; a negative value is an empty cell, zero or more a filled one.
        var board = new int[8, 8];
        var rows = dump.GetProperty("board");
        for (var r = 0; r < 8; r++)
        {
            for (var c = 0; c < 8; c++) board[r, c] = rows[r][c].GetInt32();
        }

        return board;
    }

    /// <summary>
    /// Cells are (row, column) pairs, and the helpers below treat the first one as the piece's
    /// anchor.
    /// </summary>
    private static (int r, int c)[] TrayCells(JsonElement dump, int slot) =>
        dump.GetProperty("tray")[slot].GetProperty("cells").EnumerateArray().Select(p => (p[0].GetInt32(), p[1].GetInt32())).ToArray();

    private static bool Fits(int[,] board, (int r, int c)[] cells, int row, int col) => cells.All(p =>
    {
        // Offsets are taken from the anchor, which then stands exactly on (row, col). The range
        // checks must come before the board is indexed.
        int r = row + p.r - cells[0].r, c = col + p.c - cells[0].c;
        return r is >= 0 and < 8 && c is >= 0 and < 8 && board[r, c] < 0;
    });

    /// <summary>The anchors where a slot's piece fits, lowest row first, then lowest column.</summary>
    private static IEnumerable<(int row, int col)> Anchors(int[,] board, (int r, int c)[] cells) =>
        from row in Enumerable.Range(0, 8) from col in Enumerable.Range(0, 8) where Fits(board, cells, row, col) select (row, col);

    /// <summary>A plan's next landing: the piece and cell that fill the most lines, the last such anchor in the scan.</summary>
    private static (int slot, int row, int col)? NextLanding(JsonElement dump)
    {
        var board = BoardOf(dump);
        (int slot, int row, int col)? best = null;
        // Starts below zero so that a landing that fills no line can still be chosen; null comes
        // back only when no shown piece fits.
        var bestLines = -1;
        for (var slot = 0; slot < 3; slot++)
        {
            if (dump.GetProperty("tray")[slot].GetProperty("state").GetString() != "Show") continue;
            var cells = TrayCells(dump, slot);
            foreach (var (row, col) in Anchors(board, cells))
            {
                // Works on a copy, because Anchors is evaluated lazily and still reads the board
                // while this loop runs.
                var after = (int[,])board.Clone();
                foreach (var p in cells) after[row + p.r - cells[0].r, col + p.c - cells[0].c] = 0;
                // Full rows plus full columns, so a landing that completes one of each counts as
                // two.
                var lines = Enumerable.Range(0, 8).Count(i => Enumerable.Range(0, 8).All(k => after[i, k] >= 0)) +
                            Enumerable.Range(0, 8).Count(i => Enumerable.Range(0, 8).All(k => after[k, i] >= 0));
                // An equal count replaces the earlier choice, so ties go to the later slot, then
                // the higher row, then the higher column.
                if (lines < bestLines) continue;
                bestLines = lines;
                best = (slot, row, col);
            }
        }

        return best;
    }

    /// <summary>The keys that land slot's piece at (row, col): pick it, walk from where it first fits, land.</summary>
    private static string KeysFor(JsonElement dump, int slot, int row, int col)
    {
        // The keys first stand a piece on its first fitting anchor, so the walk starts there.
        // First throws if the piece fits nowhere.
        var (r0, c0) = Anchors(BoardOf(dump), TrayCells(dump, slot)).First();
        // From (0, 5) to (3, 2) this gives three "key left", then three "key up". With no distance
        // the count is zero and the direction doesn't matter. The path may cross taken cells, as
        // only the landing needs a free one.
        var walk = Enumerable.Repeat(col > c0 ? "key right" : "key left", Math.Abs(col - c0))
            .Concat(Enumerable.Repeat(row > r0 ? "key up" : "key down", Math.Abs(row - r0)));
        // Slots count from 0 but the digit keys from 1.
        return string.Join("\n", [$"key {slot + 1}", .. walk, "key enter"]);
    }

    [Fact]
    public void A_seeded_game_played_with_keys_only_ends_as_the_same_landings_made_by_drag()
    {
        var landings = new List<(int slot, int row, int col)>();
        var dragScores = new List<int>();
        int[,] dragBoard;
        using (var g = GameHarness.Start(seed: 5, prefs: NotFirstStart))
        {
            g.Wait(1);
            // Ends after 30 landings, or sooner when no shown piece fits any more.
            while (landings.Count < 30 && NextLanding(g.Dump()) is { } l)
            {
                var before = g.Dump();
                RunScript(g, $"drag {l.slot} {l.row} {l.col}\nwait 1");
                // Each landing scores at least its blocks, so an unchanged score means that the
                // drag was refused.
                Assert.True(g.Dump().GetProperty("score").GetInt32() > before.GetProperty("score").GetInt32(), $"drag {l} did not land");
                landings.Add(l);
                dragScores.Add(g.Dump().GetProperty("score").GetInt32());
            }

            dragBoard = BoardOf(g.Dump());
        }

        var keyScores = new List<int>();
        using (var g = GameHarness.Start(seed: 5, prefs: NotFirstStart))
        {
            g.Wait(1);
            foreach (var (slot, row, col) in landings)
            {
                var d = g.Dump();
                var keysText = KeysFor(d, slot, row, col);
                // The wait lets a burst finish; keys pressed during one are dropped, which would
                // lose the next pick.
                RunScript(g, keysText + "\nwait 1");
                // A refused Enter leaves the piece out, so a piece still held means that the
                // landing failed.
                Assert.True(!Plane.HeldByKeys, $"{keysText.Replace('\n', ',')} did not land: {Held()}");
                keyScores.Add(g.Dump().GetProperty("score").GetInt32());
            }

            Assert.Equal(dragBoard, BoardOf(g.Dump()));
        }

        // Keeps the comparison from passing on a very short game, and guards the [^1] below
        // against an empty list.
        Assert.True(landings.Count >= 10, $"only {landings.Count} landings");
        // Asks for more than 5 points a landing on average: over 150 after 30 landings.
        Assert.True(dragScores[^1] > 10 * landings.Count / 2, "the plan cleared no line");
        Assert.Equal(dragScores, keyScores);
    }
}
