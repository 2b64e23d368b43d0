/*
 * Runs routines on a component in a headless engine and checks on which frame each step resumes,
 * what stops a routine, and that launched routines match started ones without allocating. A test
 * opens its scene, starts a body that writes to a list or counter, advances the engine through the
 * host and compares what was written. Setup already runs one frame, so routines started right
 * after it make their first step in frame 1. A step runs only when a routine is started or a frame
 * is run, so the frame counts are exact.
 */
using System.Collections;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class RoutineTests
{
    private static Probe Setup(out HeadlessHost host)
    {
        // Filled by the scene's build callback, which has run by the time the frame below is over;
        // hence the ! on the return.
        Probe? probe = null;
        host = TestScene.Open(_ => probe = new GameObject("p").AddComponent<Probe>());
        host.Frame();
        return probe!;
    }

    /// <summary>
    /// Leaves one mark while it waits and two once it has resumed, so the length of the list tells
    /// its state.
    /// </summary>
    private static IEnumerator WaitThenMark(float seconds, List<long> marks, bool unscaled = false)
    {
        marks.Add(Time.FrameCount);
        yield return unscaled ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
        marks.Add(Time.FrameCount);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(1_000_000L)]
    public void A_wait_of_three_tenths_resumes_on_the_eighteenth_frame_even_after_a_long_run(long framesBefore)
    {
        var probe = Setup(out var host);
        // A million frames at 60 a second is about 16,667 seconds, where neighbouring float values
        // lie about 0.002 apart. A wait timed on a float clock could end on a wrong frame there;
        // 0.3 seconds must still be 18 frames.
        host.Frames((int)framesBefore);
        var marks = new List<long>();
        probe.Run(WaitThenMark(0.3f, marks));
        Assert.Single(marks); // the first step runs at once
        host.Frames(17);
        Assert.Single(marks);
        host.Frame();
        Assert.Equal(marks[0] + 18, marks[1]);
    }

    [Fact]
    public void Realtime_waits_run_while_game_time_is_stopped()
    {
        var probe = Setup(out var host);
        // Stops only scaled time: over the 60 frames below the game wait stays at its first mark,
        // while the real one ends after 0.5 × 60 = 30 frames.
        Time.TimeScale = 0;
        var game = new List<long>();
        var real = new List<long>();
        probe.Run(WaitThenMark(0.5f, game));
        probe.Run(WaitThenMark(0.5f, real, unscaled: true));
        host.Frames(60);
        Assert.Single(game);
        Assert.Equal(2, real.Count);
        Assert.Equal(real[0] + 30, real[1]);
    }

    [Fact]
    public void Next_frame_and_end_of_frame_waits_resume_where_they_should()
    {
        var probe = Setup(out var host);
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add($"start {Time.FrameCount}");
            yield return null;
            log.Add($"next {Time.FrameCount}");
            yield return Wait.EndOfFrame;
            log.Add($"end {Time.FrameCount}");
        }

        // The body runs up to its first yield inside this call, still in frame 1. The single frame
        // after it then serves both waits: null resumes in frame 2, and the end of frame wait
        // later in that same frame.
        probe.Run(Body());
        host.Frame();
        Assert.Equal(["start 1", "next 2", "end 2"], log);
    }

    [Fact]
    public void Handles_stop_one_routine_and_stop_all_ends_every_one()
    {
        var probe = Setup(out var host);
        var ticks = new int[3];
        IEnumerator Count(int i)
        {
            while (true)
            {
                ticks[i]++;
                yield return null;
            }
        }

        var a = probe.Run(Count(0));
        probe.Run(Count(1));
        probe.Run(Count(2));
        host.Frames(2);
        probe.StopRoutine(a);
        host.Frames(2);
        // One tick at the start and one for each of two frames make 3, where the stopped routine
        // stays; the other two go on to 3 + 2 = 5.
        Assert.Equal(3, ticks[0]);
        Assert.Equal(5, ticks[1]);
        probe.StopAllRoutines();
        host.Frames(2);
        Assert.Equal(5, ticks[1]);
        Assert.Equal(5, ticks[2]);
        Assert.True(a.IsFinished);
    }

    [Theory]
    [InlineData("hide")]
    [InlineData("hide parent")]
    [InlineData("destroy")]
    public void Hiding_or_destroying_the_object_stops_its_routines(string how)
    {
        Probe? probe = null;
        GameObject? parent = null;
        var host = TestScene.Open(_ =>
        {
            parent = new GameObject("parent");
            // The child hangs under the parent so that hiding the parent alone, with the child's
            // own switch untouched, can be tested too.
            probe = GameObject.Create("child", parent.Transform).AddComponent<Probe>();
        });
        host.Frame();
        var n = 0;
        IEnumerator Count()
        {
            while (true)
            {
                n++;
                yield return null;
            }
        }

        // The first step counts n to 1 at once, before the object is hidden or destroyed, so any
        // later value would mean that the routine ran on.
        var r = probe!.Run(Count());
        switch (how)
        {
            case "hide": probe.GameObject.SetActive(false); break;
            case "hide parent": parent!.SetActive(false); break;
            default: GameObject.Destroy(probe.GameObject); break;
        }

        host.Frames(3);
        Assert.Equal(1, n);
        Assert.True(r.IsFinished);
        if (how != "destroy")
        {
            // Showing the object again does not bring the routine back.
            probe.GameObject.SetActive(true);
            // Both switches are turned on, so the child is visible again whichever of the two was
            // hidden.
            parent!.SetActive(true);
            host.Frames(3);
            Assert.Equal(1, n);
        }
    }

    [Fact]
    public void Switching_the_component_off_keeps_its_routines()
    {
        var probe = Setup(out var host);
        var n = 0;
        IEnumerator Count()
        {
            while (true)
            {
                n++;
                yield return null;
            }
        }

        probe.Run(Count());
        // Unlike hiding the object, this leaves the routine running: one step at the start and two
        // frames give 3.
        probe.Enabled = false;
        host.Frames(2);
        Assert.Equal(3, n);
    }

    [Fact]
    public void Nested_routines_and_waiting_for_another_routine()
    {
        var probe = Setup(out var host);
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return Wait.Seconds(0.1f);
            log.Add($"inner done {Time.FrameCount}");
        }

        IEnumerator Outer()
        {
            // A yielded body runs as part of this routine: 0.1 seconds is 6 frames, so it ends in
            // frame 7 and the outer body goes on in that same frame.
            yield return Inner();
            log.Add($"outer {Time.FrameCount}");
            var other = probe.Run(Inner());
            // Waiting for a separate routine's handle costs a frame more: the other one ends in
            // frame 13 and this body resumes in 14.
            yield return other;
            log.Add($"after other {Time.FrameCount}");
        }

        probe.Run(Outer());
        host.Frames(20);
        Assert.Equal(["inner", "inner done 7", "outer 7", "inner", "inner done 13", "after other 14"], log);
    }

    [Fact]
    public void A_long_frame_counts_as_a_third_of_a_second()
    {
        _ = Setup(out _);
        var before = Time.TimeTicks;
        // Bypasses the host to pass a frame of five seconds. The clock may advance by only a third
        // of a second, compared exactly in ticks and to five decimals as a float.
        EngineLoop.RunFrame(Time.ToTicks(5.0));
        Assert.Equal(Time.ToTicks(1.0 / 3.0), Time.TimeTicks - before);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
    }

    /// <summary>
    /// A complete run logs three lines: start, after the plain wait, and after a nested tween of
    /// two frames. The tests below count on that number.
    /// </summary>
    private static IEnumerator Steps(string name, float seconds, List<string> log)
    {
        log.Add($"{name} start @{Time.FrameCount}");
        yield return Wait.Seconds(seconds);
        log.Add($"{name} waited @{Time.FrameCount}");
        yield return Tween.Run(2 / 60f, _ => { });
        log.Add($"{name} end @{Time.FrameCount}");
    }

    [Fact]
    public void A_launched_routine_runs_step_for_step_as_a_started_one()
    {
        var probe = Setup(out var host);
        var started = new List<string>();
        var launched = new List<string>();
        probe.Run(Steps("r", 0.1f, started));
        // Same name and same starting frame, so the two logs can be compared line by line, frame
        // numbers included.
        probe.LaunchRoutine(Steps("r", 0.1f, launched));
        host.Frames(20);
        Assert.Equal(3, started.Count);
        Assert.Equal(started, launched);
    }

    [Fact]
    public void Pooled_routines_taken_again_start_afresh_and_never_resume_an_ended_body()
    {
        var probe = Setup(out var host);
        var log = new List<string>();
        // Two rounds of overlapping routines of different lengths: the second round reuses the first's bookkeeping.
        for (var round = 0; round < 2; round++)
        {
            // Waits of 3, 6 and 9 frames, each followed by the short tween, are over well within
            // 30 frames, so no routine of the first round is still running when the second begins.
            for (var i = 0; i < 3; i++) probe.LaunchRoutine(Steps($"{round}.{i}", 0.05f * (i + 1), log));
            host.Frames(30);
        }

        // 2 rounds × 3 routines × 3 lines. The check for a single end line below also catches a
        // body that was resumed twice while another was skipped.
        Assert.Equal(18, log.Count);
        for (var round = 0; round < 2; round++)
        for (var i = 0; i < 3; i++)
        {
            Assert.Single(log, l => l.StartsWith($"{round}.{i} end", StringComparison.Ordinal));
        }

        Assert.Equal(0, EngineLoop.RunningRoutines);
    }

    [Fact]
    public void A_launched_routine_stops_with_its_object_and_none_runs_on_a_hidden_one()
    {
        var probe = Setup(out var host);
        var log = new List<string>();
        probe.LaunchRoutine(Steps("a", 0.1f, log));
        probe.GameObject.SetActive(false);
        host.Frames(20);
        // The object is still hidden, so not even the first step may run: the log keeps only the
        // line written before hiding.
        probe.LaunchRoutine(Steps("b", 0.1f, log));
        host.Frames(20);
        Assert.Equal(["a start @1"], log);
        Assert.Equal(0, EngineLoop.RunningRoutines);

        probe.GameObject.SetActive(true);
        probe.LaunchRoutine(Steps("c", 0.1f, log));
        host.Frames(20);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Launching_again_and_again_allocates_nothing_in_the_engine()
    {
        // A Probe would build a journal string every frame and spoil the count of bytes; this
        // component does nothing per frame.
        Quiet? probe = null;
        var host = TestScene.Open(_ => probe = new GameObject("q").AddComponent<Quiet>());
        host.Frame();
        var body = new Counter();
        // Unmeasured rounds first, so that one-time allocations, such as those of pools being
        // filled, are over before the count starts.
        for (var i = 0; i < 3; i++)
        {
            body.Again();
            probe!.LaunchRoutine(body);
            host.Frames(10);
        }

        // Counts only this thread's allocations, so the measured frames have to run on the test's
        // own thread.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            body.Again();
            probe!.LaunchRoutine(body);
            host.Frames(10);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // 3 + 50 launches with two MoveNext calls each, which proves that every launch really ran
        // to its end.
        Assert.Equal(53 * 2, body.Steps);
    }

    [Theory]
    [InlineData(0.25f, false)]
    [InlineData(0.25f, true)]
    [InlineData(0f, false)]
    public void Waits_of_one_length_are_shared_and_keep_their_values(float seconds, bool unscaled)
    {
        var a = unscaled ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
        var b = unscaled ? Wait.Realtime(seconds) : Wait.Seconds(seconds);
        var other = unscaled ? Wait.Seconds(seconds) : Wait.Realtime(seconds);
        Assert.Same(a, b);
        Assert.Equal(new WaitSeconds(seconds, unscaled), a);
        Assert.Equal(!unscaled, other.Unscaled);
        Assert.Equal(seconds, other.Seconds);
        // -0f == 0f is true, so the bits are compared: sharing waits by plain equality could hand
        // out the wait for 0 here.
        Assert.True(BitConverter.SingleToInt32Bits(Wait.Seconds(-0f).Seconds) == BitConverter.SingleToInt32Bits(-0f));
    }

    [Fact]
    public void A_kept_wait_stays_kept_whatever_other_lengths_are_asked_for_meanwhile()
    {
        // Games running side by side ask for waits of their own lengths; none may push out another's.
        var first = Wait.Seconds(0.35f);
        // Asks for 300 different lengths from 7.001 to 7.3, none of them 0.35, to press on
        // whatever keeps the shared waits.
        for (var i = 1; i <= 300; i++) _ = Wait.Seconds(i / 1000f + 7f);
        Assert.Same(first, Wait.Seconds(0.35f));
    }

    /// <summary>A component with no per-frame work of its own.</summary>
    private sealed class Quiet : Component;

    /// <summary>A body made once: waits a frame, counts, ends; <see cref="Again"/> rewinds it.</summary>
    private sealed class Counter : IEnumerator
    {
        private int _step;

        public int Steps { get; private set; }

        public object? Current => null;

        public void Again() => _step = 0;

        /// <summary>
        /// True on the first call after a rewind, then false. Steps is not rewound, so it adds up
        /// over all launches.
        /// </summary>
        public bool MoveNext()
        {
            Steps++;
            return _step++ == 0;
        }

        public void Reset() => _step = 0;
    }
}
