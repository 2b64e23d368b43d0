/*
 * Checks on which frames a Tween hands out values and what those values are. Setup opens a
 * headless scene with a Probe, the tests start tweens on it as routines, and frames are then run
 * by hand so that time moves by known amounts. Drive turns a run into a log of frame numbers and
 * values, which lets a tween be compared with a hand-written loop line by line. The other tests
 * count values: Run takes the first step at once, so n further frames give up to n + 1 steps.
 */
using System.Collections;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class TweenTests
{
    /// <summary>Frame lengths in ticks that do not divide any duration used here: 1/60, 1/120, 1/40 s and a stall.</summary>
    private static readonly long[] UnevenFrames = [10_000, 5_000, 15_000, 10_000, 40_000, 10_000, 5_000];

    /// <summary>
    /// The scene callback fills in the probe, and the return relies on it having run by the end of
    /// the first frame. Time is engine state, so each call starts from a new host.
    /// </summary>
    private static Probe Setup(out HeadlessHost host)
    {
        Probe? probe = null;
        host = TestScene.Open(_ => probe = new GameObject("p").AddComponent<Probe>());
        host.Frame();
        return probe!;
    }

    /// <summary>Runs <paramref name="body"/> on a fresh probe for 80 frames of the given lengths; the log holds "frame:value" and "go on:frame".</summary>
    private static List<string> Drive(Func<List<string>, IEnumerator> body, long[] frameTicks)
    {
        var probe = Setup(out _);
        var log = new List<string>();
        probe.Run(body(log));
        // The lengths repeat in a cycle. At a steady 1/60 s, 80 frames are about 1.33 s, well past
        // the longest duration compared (0.28 s), so both logs include the end.
        for (var i = 0; i < 80; i++) EngineLoop.RunFrame(frameTicks[i % frameTicks.Length]);
        return log;
    }

    /// <summary>
    /// The "R" format round-trips a float, so equal log lines mean equal values and not merely
    /// close ones.
    /// </summary>
    private static Action<float> Into(List<string> log) => v => log.Add($"{Time.FrameCount}:{v:R}");

    /// <summary>
    /// Logs the frame on which the waiting routine resumes, so a tween that ends a frame early or
    /// late differs even when its values agree.
    /// </summary>
    private static IEnumerator Then(List<string> log, IEnumerator motion)
    {
        yield return motion;
        log.Add($"go on:{Time.FrameCount}");
    }

    // The hand-written loops the tween stands for, each next to the tween that must match it value for value and frame for frame.
    private static IEnumerator LoopReach(List<string> log, float d, bool past = false)
    {
        // With past set, the loop runs once more when the elapsed time lands exactly on d, handing
        // 1 a second time. When it steps over d, both forms behave the same.
        var e = 0f;
        while (past ? e <= d : e < d)
        {
            e += Time.DeltaTime;
            Into(log)(Math.Min(e / d, 1f));
            yield return null;
        }

        log.Add($"go on:{Time.FrameCount}");
    }

    /// <summary>
    /// The yield is skipped on the finishing step, so the routine goes on in the frame that handed
    /// 1. LoopReach goes on one frame later.
    /// </summary>
    private static IEnumerator LoopSameFrame(List<string> log, float d)
    {
        var e = 0f;
        while (e < d)
        {
            e += Time.DeltaTime;
            Into(log)(Math.Min(e / d, 1f));
            if (e < d) yield return null;
        }

        log.Add($"go on:{Time.FrameCount}");
    }

    /// <summary>
    /// The value is handed before the frame's time is added, so the first is 0. The closing 1 is
    /// handed after the loop, in the frame that finds the time used up. This loop counts unscaled
    /// time.
    /// </summary>
    private static IEnumerator LoopFromZero(List<string> log, float d)
    {
        for (var e = 0f; e < d; e += Time.UnscaledDeltaTime)
        {
            Into(log)(e / d);
            yield return null;
        }

        Into(log)(1f);
        log.Add($"go on:{Time.FrameCount}");
    }

    [Theory]
    [InlineData("reach", 0.28f)]
    [InlineData("reach", 0.25f)]
    [InlineData("reach", 0f)]
    [InlineData("past", 0.25f)]
    [InlineData("past", 0.28f)]
    [InlineData("same frame", 0.18f)]
    [InlineData("same frame", 0f)]
    [InlineData("from zero", 0.2f)]
    [InlineData("from zero", 0.05f)]
    public void The_tween_hands_the_same_values_on_the_same_frames_as_the_loop_it_replaces(string shape, float d)
    {
        // Steady 1/60 s frames, where 0.25 s lands exactly on a frame, and uneven ones.
        foreach (var frames in new[] { [HeadlessHost.FrameTicks], UnevenFrames })
        {
            var loop = Drive(log => shape switch
            {
                "reach" => LoopReach(log, d),
                "past" => LoopReach(log, d, past: true),
                "same frame" => LoopSameFrame(log, d),
                _ => LoopFromZero(log, d),
            }, frames);
            // Each option stands for one trait of a loop: PastEnd for the "<=" test,
            // EndInSameFrame for the skipped yield, FromZero for handing the value before adding
            // time, and Realtime for the unscaled clock.
            var tween = Drive(log => Then(log, shape switch
            {
                "reach" => Tween.Run(d, Into(log)),
                "past" => Tween.Run(d, Into(log)).PastEnd(),
                "same frame" => Tween.Run(d, Into(log)).EndInSameFrame(),
                _ => Tween.Run(d, Into(log)).FromZero().EndInSameFrame().Realtime(),
            }), frames);

            // A loop of no length moved nothing; the tween hands its end at once, in the same frame.
            if (d == 0) loop.Insert(0, "1:1");
            Assert.Equal(loop, tween);
        }
    }

    [Theory]
    [InlineData(0.05f, 3)]
    [InlineData(0.12f, 8)]
    [InlineData(0.37f, 23)]
    [InlineData(0.8f, 49)]
    public void The_last_step_hands_exactly_one_when_the_duration_is_no_whole_number_of_frames(float d, int steps)
    {
        var probe = Setup(out var host);
        var values = new List<float>();
        var r = probe.Run(Tween.Run(d, values.Add));
        // Five frames more than needed, so the exact count also shows that nothing is handed after
        // the end. For 0.12 s, 0.12 × 60 = 7.2 gives 8 steps.
        host.Frames(steps + 5);
        Assert.Equal(steps, values.Count);
        Assert.Equal(1f, values[^1]);
        // The upper bound is just under 1, so 1 may appear only as the last value.
        Assert.All(values.SkipLast(1), v => Assert.InRange(v, 0f, 0.9999999f));
        Assert.Equal(values.Order(), values);
        Assert.True(r.IsFinished);
    }

    [Theory]
    [InlineData(0f, 1, 1)]
    [InlineData(0.05f, 3, 1)]
    [InlineData(0.1f, 6, 1)]
    [InlineData(0.1f, 6, 3)]
    public void A_delay_takes_its_frames_and_the_frame_ending_it_moves_nothing(float delay, int delayFrames, int runs)
    {
        var probe = Setup(out var host);
        var frames = new List<long>();
        var between = 0;
        var start = Time.FrameCount;
        // Repeat takes the runs that follow the first, so runs - 1 is 0 for a single run, and the
        // callback fires between runs but not after the last.
        probe.Run(Tween.Run(0.05f, _ => frames.Add(Time.FrameCount - start)).After(delay).Repeat(runs - 1, () => between++));
        host.Frames(40);
        // Each run of 0.05 s steps on three frames; the next run starts on the frame after its end.
        var expected = Enumerable.Range(0, 3 * runs).Select(i => (long)(delayFrames + i)).ToList();
        // With a delay of 6 frames and 3 runs the steps fall on frames 6 to 14 without a gap, so
        // the delay is taken once and not before each run. A delay of 0 still uses up one frame.
        Assert.Equal(expected, frames);
        Assert.Equal(runs - 1, between);
    }

    [Fact]
    public void A_repeat_counts_each_run_afresh_and_forever_keeps_going()
    {
        var probe = Setup(out var host);
        var values = new List<float>();
        var tween = Tween.Run(0.05f, values.Add).Repeat(Tween.Forever);
        probe.Run(tween);
        host.Frames(299);
        // One step from Run and 299 from the frames make 100 runs of three steps.
        Assert.Equal(300, values.Count);
        Assert.False(tween.Finished);
        Assert.Equal(100, values.Count(v => v == 1f));
        // The last run has the same values as the first, so no leftover time is carried from run
        // to run.
        Assert.Equal(values.Take(3), values.Skip(297));
    }

    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(true, 30, true)]
    public void Under_a_time_scale_of_zero_only_a_real_time_tween_moves(bool realtime, int movingFrames, bool finished)
    {
        var probe = Setup(out var host);
        Time.TimeScale = 0;
        // Run steps at once, so a frame is run under the new scale before the tween starts.
        host.Frame();
        var values = new List<float>();
        var tween = Tween.Run(0.5f, values.Add);
        if (realtime) tween.Realtime();
        probe.Run(tween);
        host.Frames(60);
        // Only values above 0 count as movement, since a tween whose clock stands still may go on
        // handing 0. At 1/60 s, 0.5 s gives 30.
        Assert.Equal(movingFrames, values.Count(v => v > 0));
        Assert.Equal(finished, tween.Finished);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("hide")]
    [InlineData("pause")]
    public void Stopping_hiding_or_pausing_holds_the_motion_where_it_stands(string how)
    {
        var probe = Setup(out var host);
        var values = new List<float>();
        var paused = false;
        var routine = probe.Run(Tween.Run(0.5f, values.Add).PauseWhile(() => paused));
        host.Frames(4);
        switch (how)
        {
            case "stop": routine.Stop(); break;
            case "hide": probe.GameObject.SetActive(false); break;
            default: paused = true; break;
        }

        host.Frames(60);
        // One step from Run and four from the frames; the 60 frames after the switch add none.
        Assert.Equal(5, values.Count);
        // Stopping and hiding end the routine, while a pause keeps it alive.
        Assert.Equal(how != "pause", routine.IsFinished);
        if (how != "pause") return;

        // Let go again, it picks up where it stood and still ends on 1, after the frames it had left.
        paused = false;
        host.Frames(30);
        // Five steps were taken before the pause and 25 remain, so 30 frames are enough and the
        // spare five add nothing.
        Assert.Equal(30, values.Count);
        Assert.Equal(1f, values[^1]);
        Assert.Equal(values.Order(), values);
    }

    [Fact]
    public void A_hold_waits_on_the_tween_clock_and_reset_runs_the_tween_again()
    {
        var probe = Setup(out var host);
        var log = new List<long>();
        var hold = Tween.Hold(0.1f);
        IEnumerator Twice()
        {
            yield return hold;
            log.Add(Time.FrameCount);
            // Reset rewinds the same instance, so the second wait takes its full six frames again:
            // start + 6, then start + 12.
            hold.Reset();
            yield return hold;
            log.Add(Time.FrameCount);
        }

        var start = Time.FrameCount;
        probe.Run(Twice());
        host.Frames(20);
        Assert.Equal([start + 6, start + 12], log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Curves_and_easing_functions_shape_the_progress(bool curve)
    {
        var probe = Setup(out var host);
        var values = new List<float>();
        var tween = Tween.Run(0.1f, values.Add);
        // Both forms map progress p to 2p. The end value of 2 shows that eased values are not
        // limited to 1, and the first of six steps gives 2/6.
        if (curve) tween.Ease(Curve.Linear(0, 0, 1, 2));
        else tween.Ease(p => 2 * p);
        probe.Run(tween);
        host.Frames(10);
        Assert.Equal(2f, values[^1], 5);
        Assert.Equal(2f / 6f, values[0], 5);
    }

    [Fact]
    public void A_running_tween_allocates_nothing_per_frame()
    {
        _ = Setup(out _);
        var sum = 0f;
        var tween = Tween.Run(1000f, v => sum += v).Ease(Curve.EaseInOut(0, 0, 1, 1)).PauseWhile(() => false);
        // The first step is taken before the counter is read, so one-time costs stay out of the
        // measurement.
        tween.MoveNext();
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the tween directly, leaving the routine runner out of the count. A duration of
        // 1000 s keeps it from ending within these steps, and the sum checked below proves that
        // the callback ran.
        for (var i = 0; i < 1000; i++) tween.MoveNext();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0);
    }
}
