/*
 * Tests that several engines can live in one process although Time, Input, Prefs and Screen are
 * static. Those statics answer for the current engine, which changes when a host is made, runs a
 * frame or has MakeCurrent called on its context. Each test therefore switches engines on purpose
 * and reads the same statics again, so the order of calls decides whose values an assertion sees.
 */
using System.Collections;
using System.Numerics;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class EngineContextTests
{
    /// <summary>
    /// Notes the frame at which each wait ends; it never finishes, so the routine still counts as
    /// running at the end of a test.
    /// </summary>
    private static IEnumerator Every(float seconds, List<long> marks)
    {
        while (true)
        {
            yield return Wait.Seconds(seconds);
            marks.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void Two_hosts_interleaved_on_one_thread_keep_clocks_routines_input_and_prefs_apart()
    {
        Probe? first = null, second = null;
        var a = TestScene.Open(_ => first = new GameObject("a").AddComponent(new Probe { Tag = "a" }));
        Prefs.SetInt("who", 1);
        Input.FeedKey(Key.Enter, true);
        Input.FeedMouse(new Vector2(10, 20), true);
        var aMarks = new List<long>();
        first!.Run(Every(0.1f, aMarks));

        // Opening b makes it current, so the static calls below act on b and leave the key, mouse
        // and prefs set above with a.
        var b = TestScene.Open(_ => second = new GameObject("b").AddComponent(new Probe { Tag = "b" }), 400, 300);
        Assert.False(Prefs.HasKey("who")); // a fresh engine has a fresh store
        Prefs.SetInt("who", 2);
        Time.TimeScale = 0.5f;
        var bMarks = new List<long>();
        second!.Run(Every(0.1f, bMarks));

        // One frame of a to two of b gives 30 and 60 in all; b runs last and stays current for the
        // first group of assertions.
        for (var i = 0; i < 30; i++)
        {
            a.Frame();
            b.Frame();
            b.Frame();
        }

        Assert.True(b.Context.IsCurrent);
        Assert.Equal(60, Time.FrameCount);
        Assert.Equal(30 * HeadlessHost.FrameTicks, Time.TimeTicks); // half speed
        Assert.Equal(2, Prefs.GetInt("who"));
        Assert.False(Input.GetKey(Key.Enter));
        Assert.False(Input.MouseHeld);
        Assert.Equal((400, 300), (Screen.Width, Screen.Height));
        Assert.Equal([12L, 24, 36, 48, 60], bMarks); // 0.1 s of half-speed time is 12 frames
        Assert.Equal(60, Probe.Journal.Count(e => e.StartsWith("b.Update@", StringComparison.Ordinal)));
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("a.", StringComparison.Ordinal));

        // No frame runs here: the switch alone makes the same statics answer with a's values.
        a.Context.MakeCurrent();
        Assert.Equal(30, Time.FrameCount);
        Assert.Equal(30 * HeadlessHost.FrameTicks, Time.TimeTicks);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, Prefs.GetInt("who"));
        Assert.True(Input.GetKey(Key.Enter));
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        // At full speed 0.1 s is 6 frames, half of b's 12.
        Assert.Equal([6L, 12, 18, 24, 30], aMarks);
        Assert.Equal("a.Update@30", Probe.Journal[^1]);
        Assert.DoesNotContain(Probe.Journal, e => e.StartsWith("b.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_object_keeps_the_engine_it_was_made_in_whichever_engine_is_current()
    {
        Probe? probe = null;
        var a = TestScene.Open(_ => probe = new GameObject("a").AddComponent(new Probe { Tag = "a" }));
        a.Frame();
        var b = TestScene.Open(_ => { });
        var marks = new List<long>();
        probe!.Run(Every(0.1f, marks)); // started while b is current, it runs on a's scheduler and clock
        // The count is that of the current engine, b, which has no routine of its own.
        Assert.Equal(0, EngineLoop.RunningRoutines);
        b.Frames(12);
        Assert.Empty(marks);
        a.Frames(6);
        // Frame 1 ran before the routine started, so a wait of 6 frames ends at frame 7.
        Assert.Equal([7L], marks);
        Assert.Equal(1, EngineLoop.RunningRoutines);
    }

    [Fact]
    public void A_context_local_value_is_made_once_per_engine()
    {
        var made = 0;
        var local = new ContextLocal<List<int>>(() =>
        {
            made++;
            return new List<int>();
        });
        // Without a factory, the value starts in each engine as the type's default, here 0.
        var plain = new ContextLocal<int>();
        var a = new HeadlessHost();
        local.Value.Add(1);
        plain.Value = 5;
        var b = new HeadlessHost();
        Assert.Empty(local.Value);
        Assert.Equal(0, plain.Value);
        local.Value.Add(2);
        a.Context.MakeCurrent();
        Assert.Equal([1], local.Value);
        Assert.Equal(5, plain.Value);
        // The factory ran at the first read in each engine; returning to a found its list again.
        Assert.Equal(2, made);
        // Running a frame is enough to make b current.
        b.Frame();
        Assert.Equal([2], local.Value);
    }

    [Fact]
    public async Task Work_started_from_an_engine_runs_in_it_and_a_thread_without_one_is_refused()
    {
        var host = new HeadlessHost();
        host.Frames(3);
        var inner = await Task.Run(() =>
        {
            // Task.Run carries the caller's execution context along, so the pool thread starts in
            // host and sees its 3 frames.
            var seen = Time.FrameCount;
            new HeadlessHost().Frames(7); // made on the pool thread: it does not leak back to the caller
            return (seen, Time.FrameCount);
        });
        Assert.Equal((3L, 7L), inner);
        Assert.True(host.Context.IsCurrent);
        Assert.Equal(3, Time.FrameCount);

        Exception? refused = null;
        var bare = new Thread(() => refused = Record.Exception(() => Time.FrameCount));
        // A new thread would otherwise inherit the context and find host; with the flow suppressed
        // during Start it has no engine, and reading the clock throws.
        using (ExecutionContext.SuppressFlow()) bare.Start();
        bare.Join();
        Assert.IsType<InvalidOperationException>(refused);
    }
}
