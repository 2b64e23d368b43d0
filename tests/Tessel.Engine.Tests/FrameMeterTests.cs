/*
 * Checks the frame timings FrameMeter gathers and the perf section StateDump builds. Two tests
 * feed Record known times and compare the dumped quantiles, one runs real frames through a host
 * and compares two dumps, and one measures the allocation of Begin and End. Record takes CPU time
 * in nanoseconds and wall time in Stopwatch ticks, while the dump gives milliseconds.
 */
using System.Diagnostics;
using System.Text.Json;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public class FrameMeterTests
{
    /// <summary>
    /// Builds a new dump at each call, so two calls give a before and an after to compare.
    /// </summary>
    private static JsonElement Perf() => JsonDocument.Parse(StateDump.Build()).RootElement.GetProperty("perf");

    [Fact]
    public void Quantiles_cover_only_the_last_600_frames()
    {
        var meter = new FrameMeter();
        // 400 slow frames, then 600 whose CPU time is 1..600 µs and wall time twice that.
        for (var i = 0; i < 400; i++) meter.Record(50_000_000, Stopwatch.Frequency);
        // Of 600 sorted values the median is the 300th, 0.3 ms, and p99 the 594th, 0.594 ms. Were
        // the 400 slow frames still counted, the median would be the 500th of 1000, 0.5 ms, and
        // p99 50 ms.
        for (var us = 1; us <= 600; us++) meter.Record(us * 1000L, 2 * us * Stopwatch.Frequency / 1_000_000);

        var perf = JsonSerializer.SerializeToElement(meter.Dump());
        Assert.Equal(0.3, perf.GetProperty("cpuMs").GetProperty("median").GetDouble());
        Assert.Equal(0.594, perf.GetProperty("cpuMs").GetProperty("p99").GetDouble());
        // Wall time passes through whole Stopwatch ticks, so it is compared to three decimals
        // only.
        Assert.Equal(0.6, perf.GetProperty("wallMs").GetProperty("median").GetDouble(), 3);
        Assert.Equal(1.188, perf.GetProperty("wallMs").GetProperty("p99").GetDouble(), 3);
    }

    [Theory]
    [InlineData(1, 0.007, 0.007)]
    [InlineData(3, 0.002, 0.003)]
    [InlineData(100, 0.05, 0.099)]
    public void Few_frames_take_the_middle_and_the_top_of_those_there_are(int frames, double median, double p99)
    {
        var meter = new FrameMeter();
        // A single frame is both quantiles: 7000 ns gives 0.007 ms twice.
        if (frames == 1) meter.Record(7000, 0);
        else
        {
            for (var us = frames; us >= 1; us--) meter.Record(us * 1000L, 0); // out of order: the dump sorts
        }

        var cpu = JsonSerializer.SerializeToElement(meter.Dump()).GetProperty("cpuMs");
        Assert.Equal(median, cpu.GetProperty("median").GetDouble());
        Assert.Equal(p99, cpu.GetProperty("p99").GetDouble());
    }

    [Fact]
    public void The_dump_counts_frames_allocation_collections_and_resident_memory()
    {
        var host = TestScene.Open(_ => { });
        var before = Perf();
        Assert.Equal(0, before.GetProperty("cpuMs").GetProperty("median").GetDouble());

        host.Frames(30);
        // Forces a generation 0 collection, so that its count must rise between the dumps.
        GC.Collect(0);
        var junk = new byte[100_000];
        var after = Perf();

        Assert.Equal(before.GetProperty("frames").GetInt64() + 30, after.GetProperty("frames").GetInt64());
        // No frame runs between the two dumps, so the meter's count must equal the engine's own
        // frame number.
        Assert.Equal(after.GetProperty("frames").GetInt64(), JsonDocument.Parse(StateDump.Build()).RootElement.GetProperty("frame").GetInt64());
        Assert.True(after.GetProperty("allocatedBytes").GetInt64() >= before.GetProperty("allocatedBytes").GetInt64() + junk.Length);
        var gcBefore = before.GetProperty("gc").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var gcAfter = after.GetProperty("gc").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        Assert.Equal(3, gcAfter.Length);
        Assert.True(gcAfter[0] > gcBefore[0]);
        // Collecting a generation also collects the younger ones, so the counts cannot grow from
        // generation 0 to 2.
        Assert.True(gcAfter[0] >= gcAfter[1] && gcAfter[1] >= gcAfter[2]);
        foreach (var q in new[] { "cpuMs", "wallMs" })
        {
            var m = after.GetProperty(q);
            Assert.InRange(m.GetProperty("median").GetDouble(), 0, m.GetProperty("p99").GetDouble());
        }

        if (OperatingSystem.IsLinux()) Assert.True(after.GetProperty("rssBytes").GetInt64() > 1 << 20);
        // The heap the collection above left (the engine, the test runner) lies within what the collector holds.
        var heap = after.GetProperty("heapBytes").GetInt64();
        Assert.True(heap > 1 << 20);
        Assert.True(after.GetProperty("committedBytes").GetInt64() >= heap);
    }

    [Fact]
    public void Metering_a_frame_allocates_nothing()
    {
        var meter = new FrameMeter();
        // One frame before the measurement keeps first-call costs out of it; it is also the extra
        // one in the 2001 below. The 2000 that follow go well past the 600-frame window, so
        // replacing old frames is measured too.
        meter.Begin();
        meter.End();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2000; i++)
        {
            meter.Begin();
            meter.End();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(2001, meter.Frames);
    }
}
