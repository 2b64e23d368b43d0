/*
 * Checks ScriptRunner in its two stages: Parse refuses a malformed line with its number, and Steps
 * carries the commands out as it is enumerated. Each item Steps yields asks the caller for one
 * frame, so the tests loop over it and run host.Frame, or only advance the clock, once per item.
 * Counting the items therefore gives a command's length in frames, and reading Input after the
 * frame shows what the command did. Commands that need the application around them go through
 * ScriptHooks, which is left bare except in the net test.
 */
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class ScriptRunnerTests
{
    [Theory]
    [InlineData("jump 1", 1, "unknown command")]
    [InlineData("# fine\n\nwait", 3, "takes 1")]
    [InlineData("wait soon", 1, "not a number")]
    [InlineData("frames 2.5", 1, "not a whole number")]
    [InlineData("net 5", 1, "takes 0")]
    [InlineData("drag 3 0 0", 1, "slot 0, 1 or 2")]
    [InlineData("touch 1 hover 3 4", 1, "touch takes")]
    [InlineData("key esc", 1, "unknown key")]
    [InlineData("key shift", 1, "unknown key")]
    [InlineData("key 4", 1, "unknown key")]
    [InlineData("wait -1", 1, "0 or more")]
    public void Bad_lines_are_refused_with_their_number(string script, int line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Waits_frames_and_the_mouse_run_in_frames_and_the_dump_reports_them()
    {
        var host = TestScene.Open(_ => { });
        var output = new StringWriter();
        // At 1/60 s a frame, wait 1 takes 60 frames and frames 3 takes 3, which makes 63. The
        // down, move and up commands take one each, giving 66, and dump takes none.
        var runner = new ScriptRunner(ScriptRunner.Parse("wait 1\nframes 3\ndown 10 20\nmove 30 40\nup\ndump -"), new ScriptHooks(), output);
        var frames = 0;
        var mouse = new List<(float x, float y, bool held)>();
        foreach (var _ in runner.Steps())
        {
            host.Frame();
            frames++;
            // Keeps only the frames after the first 63, one for each mouse command.
            if (frames > 63) mouse.Add((Input.MousePosition.X, Input.MousePosition.Y, Input.MouseHeld));
        }

        Assert.Equal(66, frames);
        // Script y runs down from the top and Input's runs up from the bottom: with a height of
        // 1920, 20 becomes 1900 and 40 becomes 1880. The up command has no position, so the last
        // one stays.
        Assert.Equal([(10f, 1900f, true), (30f, 1880f, true), (30f, 1880f, false)], mouse);
        var dump = System.Text.Json.JsonDocument.Parse(output.ToString()).RootElement;
        Assert.Equal(66, dump.GetProperty("frame").GetInt32());
    }

    [Theory]
    [InlineData("escape", Key.Back)]
    [InlineData("back", Key.Back)]
    [InlineData("enter", Key.Enter)]
    [InlineData("backspace", Key.Backspace)]
    [InlineData("1", Key.Digit1)]
    [InlineData("2", Key.Digit2)]
    [InlineData("3", Key.Digit3)]
    [InlineData("tab", Key.Tab)]
    [InlineData("space", Key.Space)]
    [InlineData("left", Key.Left)]
    [InlineData("right", Key.Right)]
    [InlineData("up", Key.Up)]
    [InlineData("down", Key.Down)]
    public void A_key_is_held_for_one_frame(string name, Key key)
    {
        var host = TestScene.Open(_ => { });
        var held = new List<bool>();
        // The trailing frames 1 adds a second frame, without which the release could not be
        // observed.
        var runner = new ScriptRunner(ScriptRunner.Parse($"key {name}\nframes 1"), new ScriptHooks(), TextWriter.Null);
        foreach (var _ in runner.Steps())
        {
            host.Frame();
            held.Add(Input.GetKey(key));
        }

        Assert.Equal([true, false], held);
    }

    [Theory]
    [InlineData("drag 0 1 1", "drag is not available yet")]
    [InlineData("click pause", "click is not available yet")]
    [InlineData("screenshot x.png", "needs the window")]
    public void Commands_whose_parts_are_missing_stop_with_a_reason(string line, string reason)
    {
        TestScene.Open(_ => { });
        var runner = new ScriptRunner(ScriptRunner.Parse("frames 1\n" + line), new ScriptHooks(), TextWriter.Null);
        var e = Assert.Throws<ScriptException>(() => runner.Steps().ToList());
        Assert.Equal(2, e.Line);
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(4, false, 4)]
    [InlineData(0, true, 1)]
    [InlineData(3, true, 3)]
    public void Net_starts_the_services_then_runs_real_time_frames_until_no_request_is_in_flight_and_they_have_settled(int unsettledFrames, bool request, int frames)
    {
        var host = new HeadlessHost();
        using var peer = new LoopbackPeer();
        var left = unsettledFrames;
        var starts = 0;
        // The lambdas capture the locals, so the countdown in the loop below is what makes the
        // services settle.
        var hooks = new ScriptHooks { ServicesSettled = () => left == 0, StartServices = () => starts++ };
        var steps = new ScriptRunner(ScriptRunner.Parse("net"), hooks, TextWriter.Null).Steps().GetEnumerator();
        var sent = request ? WebRequest.PostForm(peer.BaseAddress + "/", [new("a", "b")]) : null;
        // Waits for the answer to be queued before any frame runs, so the frame count does not
        // depend on socket speed. One frame then hands it over: with nothing unsettled that gives
        // 1 frame, and with 3 unsettled frames the two waits overlap and give 3, not 4.
        if (sent is not null) Assert.True(SpinWait.SpinUntil(() => host.Context.MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        var run = 0;
        while (steps.MoveNext())
        {
            Assert.Same(ScriptRunner.RealTimeFrame, steps.Current);
            host.Frame();
            run++;
            if (left > 0) left--;
        }

        Assert.Equal(frames, run);
        Assert.Equal(1, starts);
        Assert.True(sent?.IsDone ?? true);
    }

    /// <summary>Runs a script on a bare engine, moving only its clock between steps (a frame's worth each, at a time scale); gives the steps run.</summary>
    private static long RunOnClock(string script, float timeScale, long most)
    {
        var host = new HeadlessHost();
        var clock = host.Context.Clock;
        clock.TimeScale = timeScale;
        long steps = 0;
        foreach (var _ in new ScriptRunner(ScriptRunner.Parse(script), new ScriptHooks(), TextWriter.Null).Steps())
        {
            clock.Advance(Time.TicksPerSecond / 60);
            // A script that never ends fails the test here instead of hanging it. The exception
            // type differs from ScriptException, so it cannot pass for the runner's own refusal.
            if (++steps > most) throw new InvalidOperationException("the script did not end");
        }

        return steps;
    }

    [Fact]
    public void A_long_wait_runs_to_its_end_while_game_time_advances()
    {
        // 200 000 s is 12 million frames of 1/60 s: longer than any count of frames a guard might allow.
        Assert.Equal(12_000_000, RunOnClock("wait 200000", 1f, 12_000_001));
    }

    [Fact]
    public void A_wait_on_a_clock_that_stands_still_stops_with_its_line_once_a_minute_has_passed_unscaled()
    {
        // At time scale 0 the two frames still pass, because they are counted, but the wait never
        // gains game time. An unscaled minute is 3600 steps of 1/60 s, well below the 10 000
        // allowed, so the runner has to stop first.
        var e = Assert.Throws<ScriptException>(() => RunOnClock("frames 2\nwait 1", 0f, 10_000));
        Assert.Equal(2, e.Line);
        Assert.Contains("game time does not advance", e.Reason, StringComparison.Ordinal);
        Assert.Contains("adclose", e.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("wait 1\r2")]
    [InlineData("jump\rback")]
    [InlineData("key a\rb")]
    public void A_carriage_return_inside_a_line_is_shown_in_its_message_rather_than_breaking_it(string script)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptRunner.Parse(script));
        Assert.Equal(1, e.Line);
        Assert.DoesNotContain('\r', e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Looks for a backslash followed by the letter r, the visible form of the character.
        Assert.Contains("\\r", e.Message, StringComparison.Ordinal);
    }
}
