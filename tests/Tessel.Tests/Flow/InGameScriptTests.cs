/*
 * Checks how the in-game panel shows the score and best score kept by ScoreKeeper. Open builds a
 * bare panel and resets it, the tests change the score through Keeper, and CountUp runs frames
 * while recording what the label shows. The keeper's total and the stored best change at once,
 * whereas the labels climb over the following frames, so many checks compare the two at different
 * moments.
 */
using Tessel.Core;
using Tessel.Engine;
using Tessel.Flow;

namespace Tessel.Tests.Flow;

public class InGameScriptTests
{
    /// <summary>
    /// The registry is begun before the panel is created, and the stored best is written before
    /// Reset, which is what brings it into the panel.
    /// </summary>
    private static (HeadlessHost host, InGameScript panel) Open(int storedBest)
    {
        var host = new HeadlessHost();
        InGameScript panel = null!;
        SceneManager.LoadSceneNow(new SceneDefinition("t", _ =>
        {
            GameRegistry.Begin();
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            var obj = GameObject.CreateUI("Panel", canvas.Transform);
            panel = obj.AddComponent<InGameScript>();
            panel.group = obj.AddComponent<CanvasGroup>();
            panel.scoreTxt = GameObject.CreateUI("Score", obj.Transform).AddComponent<Label>();
            panel.bestTxt = GameObject.CreateUI("Best", obj.Transform).AddComponent<Label>();
        }));
        Prefs.SetInt("best", storedBest);
        panel.Reset();
        return (host, panel);
    }

    /// <summary>
    /// Looked up on each use, so it belongs to the registry begun by the latest Open.
    /// </summary>
    private static ScoreKeeper Keeper => GameRegistry.Current.Score;

    /// <summary>Runs frames until the count-up ends, noting every change of the score label with its game time.</summary>
    private static List<(double time, int shown)> CountUp(HeadlessHost host, InGameScript panel, Action<int>? eachFrame = null)
    {
        var changes = new List<(double, int)>();
        var last = panel.scoreTxt.Text;
        // Frame 0 runs whether or not a count-up is under way. The limit of 600 frames, 10 s,
        // keeps a count that never ends from hanging the test; the assert after the loop then
        // reports it.
        for (var frame = 0; frame < 600 && (panel.scoreRuning || frame == 0); frame++)
        {
            host.Frame();
            eachFrame?.Invoke(frame);
            if (panel.scoreTxt.Text == last) continue;
            last = panel.scoreTxt.Text;
            changes.Add((Time.TimeSinceStart, int.Parse(last)));
        }

        Assert.False(panel.scoreRuning);
        return changes;
    }

    /// <summary>
    /// The step is the gain divided by 12 in whole numbers, at least 1, and the last step takes
    /// what is left. 35 gives 2: seventeen steps reach 34 and the eighteenth adds 1. 1000 gives 83:
    /// twelve steps reach 996 and the thirteenth adds 4.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 4)]
    [InlineData(23, 1, 23)]
    [InlineData(24, 2, 12)]
    [InlineData(35, 2, 18)]
    [InlineData(1000, 83, 13)]
    public void A_gain_counts_up_in_even_steps_after_a_pause(int gain, int step, int steps)
    {
        var (host, panel) = Open(storedBest: 0);
        var start = Time.TimeSinceStart;
        Keeper.Add(gain);
        Assert.Equal(gain, panel.scoreInt);

        var changes = CountUp(host, panel);

        Assert.Equal(steps, changes.Count);
        Assert.Equal(gain, changes[^1].shown);
        for (var i = 0; i < steps - 1; i++) Assert.Equal(step * (i + 1), changes[i].shown);
        // 0.2 s before the first step, then one step every 0.08 s (to the next whole frame)
        Assert.InRange(changes[0].time - start, 0.28, 0.28 + 1 / 60.0 + 1e-9);
        // A step can only show on a whole frame, so a gap may differ from 0.08 s by up to one
        // frame either way.
        for (var i = 1; i < steps; i++) Assert.InRange(changes[i].time - changes[i - 1].time, 0.08 - 1 / 60.0, 0.08 + 1 / 60.0 + 1e-9);
    }

    /// <summary>
    /// Equalling the best does not beat it: 10 against a stored 10 leaves isOverBest false.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 30, true)]
    [InlineData(10, 10, 10, false)]
    [InlineData(0, 4, 4, true)]
    public void The_best_score_is_stored_the_moment_it_is_beaten_and_the_label_rises_with_the_shown_score(int storedBest, int gain, int best, bool overBest)
    {
        var (host, panel) = Open(storedBest);
        Keeper.Add(gain);
        Assert.Equal((overBest ? best : storedBest, overBest), (Prefs.GetInt("best"), panel.isOverBest));
        // Starts with the value already stored before any frame. A later write of another value
        // would add an entry and fail the single-entry check at the end.
        var stored = new List<int> { Prefs.GetInt("best") };
        var bestBehindScore = true;
        CountUp(host, panel, _ =>
        {
            if (Prefs.GetInt("best") != stored[^1]) stored.Add(Prefs.GetInt("best"));
            var shown = int.Parse(panel.scoreTxt.Text);
            // The best label follows the shown score, not the total: with 10 stored and 30 gained
            // it stays at 10 until the count passes 10.
            bestBehindScore &= panel.bestInt == Math.Max(storedBest, shown) && panel.bestTxt.Text == panel.bestInt.ToString();
        });

        Assert.True(bestBehindScore);
        Assert.Equal(best, panel.bestInt);
        Assert.Equal(overBest, panel.isOverBest);
        Assert.Equal([overBest ? best : storedBest], stored); // stored once, before the count-up
    }

    [Fact]
    public void A_gain_during_a_count_up_counts_on_from_the_earlier_total_and_stores_each_beaten_best_at_once()
    {
        var (host, panel) = Open(storedBest: 5);
        Keeper.Add(24);
        Assert.Equal(24, Prefs.GetInt("best"));
        // By now the count has had its 0.2 s pause and only a few steps of 2, so it is still well
        // short of 24.
        host.Seconds(0.5);
        Keeper.Add(6);
        Assert.Equal(30, Prefs.GetInt("best"));
        // The second gain ends the first count by jumping to its total. The new count then covers
        // only the 6 points added, in steps of 1.
        Assert.Equal("24", panel.scoreTxt.Text);
        var stored = new List<int>();
        var changes = CountUp(host, panel, _ =>
        {
            if (stored.Count == 0 || Prefs.GetInt("best") != stored[^1]) stored.Add(Prefs.GetInt("best"));
        });

        Assert.Equal([25, 26, 27, 28, 29, 30], changes.Select(c => c.shown));
        Assert.Equal([30], stored);
        Assert.True(panel.isOverBest);
    }

    [Fact]
    public void A_restored_score_shows_at_once_and_a_best_reset_keeps_the_label_until_the_next_game()
    {
        var (host, panel) = Open(storedBest: 50);
        Keeper.Restore(80);
        Assert.Equal("80", panel.scoreTxt.Text);
        host.Seconds(2);
        // Restoring 80 over a best of 50 neither starts a count-up nor stores a new best; only a
        // gain does that.
        Assert.Equal((50, "50", false, 50), (panel.bestInt, panel.bestTxt.Text, panel.isOverBest, Prefs.GetInt("best")));

        Keeper.ResetBest();
        Assert.Equal((0, "50", 0), (panel.bestInt, panel.bestTxt.Text, Prefs.GetInt("best")));
        panel.Reset();
        Assert.Equal(("0", "0", 0), (panel.scoreTxt.Text, panel.bestTxt.Text, panel.scoreInt));
    }

    [Fact]
    public void The_score_stops_at_the_largest_whole_number_instead_of_wrapping()
    {
        var (host, panel) = Open(storedBest: 0);
        Keeper.Restore(int.MaxValue - 5);
        Keeper.Add(3);
        // The total stands at int.MaxValue - 2 here, so plain addition would turn negative. It
        // stops at the maximum, and the next gain, starting from there, must leave it unchanged.
        Keeper.Add(30);
        Keeper.Add(30);
        host.Seconds(3);
        Assert.Equal((int.MaxValue, int.MaxValue), (Keeper.Score, Prefs.GetInt("best")));
        Assert.Equal(int.MaxValue.ToString(), panel.scoreTxt.Text);
    }
}
