/*
 * Loads the main scene on a headless host and follows it from the first frame to the first deal,
 * and on to a new game. Start sets up settings, random seed and dump before loading the scene, and
 * the tests then step the host by frames or seconds. Results are read from the live objects or
 * from the JSON state dump. Both are shared statics, so each Start takes the place of the game
 * before it.
 */
using System.Text.Json;
using Tessel.Automation;
using Tessel.Board;
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;
using Tessel.Pieces;
using Tessel.Play;
using Tessel.Scenes;

namespace Tessel.Tests.Pieces;

/// <summary>The first deal of a game, through the real main scene on the headless host.</summary>
public class DealFlowTests
{
    /// <summary>
    /// The order matters: the seed has to be set before the scene draws any piece, and the dump is
    /// reset before the game's part is registered, so nothing from an earlier start stays in it.
    /// </summary>
    private static HeadlessHost Start(int seed)
    {
        var host = new HeadlessHost();
        Prefs.SetInt("timeplay", 1);
        GameRandom.Seed(seed);
        StateDump.Reset();
        GameDump.Register();
        SceneManager.LoadSceneNow(MainScene.Definition);
        return host;
    }

    /// <summary>
    /// Looked up on each use, because every Start loads a new scene with a new supply.
    /// </summary>
    private static NextViewerControl Supply => MainObjControl.main.nextViewerCtr;

    [Fact]
    public void The_first_tray_is_dealt_0_3_s_after_the_game_begins()
    {
        var host = Start(7);
        host.Frame(); // the scene starts: preparation and the beginning of the game
        var begun = Time.TimeTicks;

        // A frame lasts 1/60 s, so 0.3 s is 18 frames: after 17 the tray must still be empty, and
        // the next one deals.
        host.Frames(17);
        Assert.Equal(0, Supply.count);
        Assert.All(MainObjControl.main.pattemSelect.statePattem, s => Assert.Equal(PattemSelect.StatePattem.Null, s));

        host.Frame();
        Assert.Equal(Time.ToTicks(0.3), Time.TimeTicks - begun);
        Assert.Equal(1, Supply.count);
        Assert.All(MainObjControl.main.pattemSelect.statePattem, s => Assert.NotEqual(PattemSelect.StatePattem.Null, s));
    }

    /// <summary>
    /// Works out the expected cells separately: the type's offsets from the shape data, each turned
    /// by the dumped rotation. The comparison is in order, so the dump must list the cells as the
    /// shape data does.
    /// </summary>
    [Fact]
    public void Dumped_tray_pieces_are_their_shapes_through_the_orientation_table()
    {
        Start(7).Seconds(0.5);

        using var dump = JsonDocument.Parse(StateDump.Build());
        Assert.Equal(1, dump.RootElement.GetProperty("dealCount").GetInt32());
        var slots = dump.RootElement.GetProperty("tray").EnumerateArray().ToArray();
        Assert.Equal(3, slots.Length);
        foreach (var slot in slots)
        {
            Assert.Contains(slot.GetProperty("state").GetString(), new[] { "Show", "Hide" });
            var type = Enum.Parse<Types>(slot.GetProperty("type").GetString()!);
            var rotation = slot.GetProperty("rotation").GetInt32();
            // Some types are kept as built, and for these the deal may not choose a rotation.
            if (PattemSelect.KeepsBuiltOrientation(type)) Assert.Equal(0, rotation);
            var expected = MainObjControl.main.pattemCreater.dataInfor[type].Select(v => CubeUnit.Orient(rotation, v.R, v.C)).Select(o => new[] { o.row, o.col });
            var cells = slot.GetProperty("cells").EnumerateArray().Select(c => c.EnumerateArray().Select(x => x.GetInt32()).ToArray());
            Assert.Equal(expected, cells);
        }
    }

    [Fact]
    public void The_same_seed_deals_the_same_tray_and_another_seed_another()
    {
        // Compares the raw JSON of the tray, so types, rotations, states and cells all count.
        string Tray(int seed)
        {
            Start(seed).Seconds(0.5);
            using var dump = JsonDocument.Parse(StateDump.Build());
            return dump.RootElement.GetProperty("tray").GetRawText();
        }

        Assert.Equal(Tray(7), Tray(7));
        Assert.NotEqual(Tray(7), Tray(8));
    }

    [Fact]
    public void A_new_game_empties_the_tray_and_deals_again_from_count_one_with_score_zero()
    {
        var host = Start(3);
        host.Seconds(0.5);
        // Score and deal count are moved away from their starting values first; otherwise the
        // zeros below would prove nothing.
        GameRegistry.Current.Score.AddPlacement(30, 4);
        Supply.count = 6;

        Supply.SetAllBlock();
        MainCanvas.mainCanvas.Reset(true);
        Assert.Equal(0, Supply.count);
        Assert.Equal(0, GameRegistry.Current.Score.Score);
        Assert.Equal("0", MainCanvas.mainCanvas.inGameScript.scoreTxt.Text);
        // The deal after a reset comes with the same 0.3 s delay as the first one, which is why
        // the count is checked as 0 before this wait and 1 after it.
        host.Seconds(0.3);

        Assert.Equal(1, Supply.count);
        Assert.Equal(PattemSelect.State.WaitSelect, MainObjControl.main.pattemSelect.state);
    }
}
