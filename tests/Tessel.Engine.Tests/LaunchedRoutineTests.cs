/*
 * Checks LaunchRoutine, which runs coroutines on pooled bookkeeping, against the behaviour of Run.
 * Setup opens a scene with one component and runs a frame, so routines begin at frame 1. Steps
 * writes a line with the frame number at its start, after a wait and after a tween, which makes
 * timing comparable between two logs. Further tests cover reuse, stopping with a hidden object,
 * allocation, and the sharing of wait objects.
 */
using System.Collections;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class LaunchedRoutineTests
{
    private static Probe Setup(out HeadlessHost host)
    {
        Probe? probe = null;
        host = TestScene.Open(_ => probe = new GameObject("p").AddComponent<Probe>());
        host.Frame();
        return probe!;
    }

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
        probe.LaunchRoutine(Steps("r", 0.1f, launched));
        host.Frames(20);
        // Three lines prove that the routine finished within the 20 frames; without this, two
        // equally unfinished logs would also match.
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
            // The waits are 0.05, 0.1 and 0.15 seconds, so the routines overlap but end at
            // different times and free their bookkeeping out of step.
            for (var i = 0; i < 3; i++) probe.LaunchRoutine(Steps($"{round}.{i}", 0.05f * (i + 1), log));
            host.Frames(30);
        }

        // Two rounds of three routines, each writing three lines.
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
        probe.LaunchRoutine(Steps("b", 0.1f, log));
        host.Frames(20);
        // The body runs up to its first yield inside LaunchRoutine, so "a" logs its start before
        // the object is hidden. "b" is launched while it is hidden and does not even start.
        Assert.Equal(["a start @1"], log);
        Assert.Equal(0, EngineLoop.RunningRoutines);

        probe.GameObject.SetActive(true);
        probe.LaunchRoutine(Steps("c", 0.1f, log));
        host.Frames(20);
        // The one line from "a" plus the three from "c": showing the object again does not resume
        // "a".
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Launching_again_and_again_allocates_nothing_in_the_engine()
    {
        Quiet? probe = null;
        var host = TestScene.Open(_ => probe = new GameObject("q").AddComponent<Quiet>());
        host.Frame();
        var body = new Counter();
        // Three rounds fill the pool and get first-call allocations out of the way before
        // measuring. The ten frames let the body end, which it must do before Again rewinds it for
        // the next launch.
        for (var i = 0; i < 3; i++)
        {
            body.Again();
            probe!.LaunchRoutine(body);
            host.Frames(10);
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            body.Again();
            probe!.LaunchRoutine(body);
            host.Frames(10);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        // Each of the 53 runs takes two MoveNext calls, one that yields and one that ends. A
        // further call on an ended body would raise the count above 106.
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
        // Same length on the other clock: it must not be handed the object shared by a and b.
        var other = unscaled ? Wait.Seconds(seconds) : Wait.Realtime(seconds);
        Assert.Same(a, b);
        Assert.Equal(new WaitSeconds(seconds, unscaled), a);
        Assert.Equal(!unscaled, other.Unscaled);
        Assert.Equal(seconds, other.Seconds);
        // Zero and negative zero compare equal as floats, so a lookup by plain equality could
        // return the wait already made for 0. Comparing the bits tells them apart.
        Assert.True(BitConverter.SingleToInt32Bits(Wait.Seconds(-0f).Seconds) == BitConverter.SingleToInt32Bits(-0f));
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
        /// The first call after Again returns true and the second false. Steps is not rewound, so
        /// it adds up over all runs.
        /// </summary>
        public bool MoveNext()
        {
            Steps++;
            return _step++ == 0;
        }

        public void Reset() => _step = 0;
    }
}
