/*
 * Checks that each analytics call writes a log line, and that the journal gets a line just when
 * the build is a release, Setup has run and sending is on. Calls pairs every call with both
 * expected lines, and two theories run the same rows against a release and a development build.
 * AnalyticsWorld supplies the controller and reads the journal back. Setup itself logs three lines
 * and journals an app_open event, which the counts and indexes below allow for.
 */
using System.Text.Json;
using Tessel.Analytics;
using Tessel.Engine;

namespace Tessel.Tests.Analytics;

public class AnalyticControllerTests
{
    /// <summary>Each call, its log line, and the journal line it keeps (without its time).</summary>
    public static TheoryData<Action<AnalyticController>, string, string> Calls => new()
    {
        { c => c.LogShare(), "[Analytics] EventName:share", """{"event":"share","params":{}}""" },
        { c => c.LogOpenRateLink(), "[Analytics] EventName:open_rate_link", """{"event":"open_rate_link","params":{}}""" },
        { c => c.LogPassedLevel(12), "[Analytics] EventName:passed_level_12", """{"event":"passed_level_12","params":{}}""" },
        { c => c.LogSkipLevel(3), "[Analytics] EventName:skipped_level_3", """{"event":"skipped_level_3","params":{}}""" },
        { c => c.LogFailedLevel(-1), "[Analytics] EventName:failed_level_-1", """{"event":"failed_level_-1","params":{}}""" },
        { c => c.LogEvent("tap"), "[Analytics] EventName:tap", """{"event":"tap","params":{}}""" },
        { c => c.LogEvent("lines", "n", 40), "[Analytics] EventName:lines => (n, 40)\n", """{"event":"lines","params":{"n":40}}""" },
        { c => c.LogEvent("skin", "name", "Mint"), "[Analytics] EventName:skin => (name, Mint)\n", """{"event":"skin","params":{"name":"Mint"}}""" },
        {
            c => c.LogEvent("end", ("mode", "normal"), ("lang", "vi")),
            "[Analytics] EventName:end => (mode, normal)\n(lang, vi)\n", """{"event":"end","params":{"mode":"normal","lang":"vi"}}"""
        },
        {
            c => c.LogEvent("score", ("points", 1234567), ("lines", -2)),
            "[Analytics] EventName:score => (points, 1234567)\n(lines, -2)\n", """{"event":"score","params":{"points":1234567,"lines":-2}}"""
        },
        {
            c => c.SetUserProperty("skin", "Mint"),
            "[Analytics] EventName:[SetProperty] => ([Property]skin, Mint)\n", """{"userProperty":{"skin":"Mint"}}"""
        },
        {
            c => c.LogEvent("name", "who", "Ana \"Lê\"\n"),
            "[Analytics] EventName:name => (who, Ana \"Lê\"\n)\n", """{"event":"name","params":{"who":"Ana \"L\u00EA\"\n"}}"""
        },
        { c => c.LogEvent("name", "who", "A\uD800"), "[Analytics] EventName:name => (who, A\uD800)\n", """{"event":"name","params":{"who":"A\uFFFD"}}""" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void After_set_up_a_release_build_logs_each_call_and_keeps_one_line_for_it(Action<AnalyticController> call, string logLine, string kept)
    {
        using var world = new AnalyticsWorld();
        world.Controller.Setup();
        // Drops the lines Setup logged, so that the next read holds the call's own line alone.
        Log.TakeRecent();

        call(world.Controller);

        Assert.Equal([logLine], Log.TakeRecent());
        var journal = world.Journal();
        // Entry 0 is the app_open event from Setup and entry 1 is the call under test.
        Assert.Equal(2, journal.Count);
        Assert.Equal(WithoutTime(JsonDocument.Parse(kept).RootElement), WithoutTime(journal[1]));
        // The time is left out of the comparison above, so it is checked here to be a readable
        // date and time.
        Assert.True(journal[1].GetProperty("time").TryGetDateTimeOffset(out _));
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void The_development_build_logs_each_call_and_keeps_nothing(Action<AnalyticController> call, string logLine, string kept)
    {
        using var world = new AnalyticsWorld(developmentBuild: true);
        world.Controller.Setup();
        Log.TakeRecent();

        call(world.Controller);

        Assert.Equal([logLine], Log.TakeRecent());
        // The rows are shared with the release theory, so the journal line comes along although
        // this build must not write it.
        Assert.NotEmpty(kept);
        Assert.Empty(world.Journal());
        // Goes further than an empty journal: the file must not even be created.
        Assert.False(File.Exists(world.JournalPath));
    }

    [Fact]
    public void Calls_before_set_up_are_logged_and_not_kept_also_in_a_release_build()
    {
        using var world = new AnalyticsWorld();
        world.Controller.LogShare();
        world.Controller.SetUserProperty("skin", "Mint");
        // The first call was not journalled but is still logged, in the same form as after Setup.
        Assert.Equal(["[Analytics] EventName:share", "[Analytics] EventName:[SetProperty] => ([Property]skin, Mint)\n"], Log.TakeRecent());
        Assert.False(world.Controller.Initialized);

        world.Controller.Setup();
        world.Controller.LogShare();
        Assert.True(world.Controller.Initialized);
        // Setup does not replay earlier calls: the first share and the property are missing, and
        // the journal begins with app_open.
        Assert.Equal(["app_open", "share"], world.Journal().Select(l => l.GetProperty("event").GetString()));
    }

    [Fact]
    public void Set_up_logs_its_lines_and_keeps_the_app_open_event_with_the_local_time_and_the_version()
    {
        using var world = new AnalyticsWorld();
        App.Version = "2.3.1";
        // 10:38:35 UTC is already past midnight at UTC+14: the local date and time are the ones written.
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+14", TimeSpan.FromHours(14), "UTC+14", "UTC+14");
        // Has to be set before Setup, which reads the clock for local_time: 10:38:35 plus 14 hours
        // is 00:38:35 on the next day, the 18th.
        world.Controller.Clock = new FixedClock(new DateTimeOffset(2026, 12, 17, 10, 38, 35, TimeSpan.Zero), zone);

        world.Controller.Setup();

        Assert.Equal(
            [
                "AnalyticController Initializing!",
                "[Analytics] EventName:app_open => (local_time, 12/18/2026 00:38:35)\n(app_version_name, 2.3.1)\n",
                "AnalyticController Initialized!",
            ],
            Log.TakeRecent());
        var line = Assert.Single(world.Journal());
        Assert.Equal("app_open", line.GetProperty("event").GetString());
        // Compared as a sequence, so local_time has to come before app_version_name.
        Assert.Equal(["local_time: 12/18/2026 00:38:35", "app_version_name: 2.3.1"], line.GetProperty("params").EnumerateObject().Select(p => $"{p.Name}: {p.Value.GetString()}"));
    }

    [Fact]
    public void With_the_layer_switched_off_the_log_lines_stay_and_nothing_is_kept()
    {
        using var world = new AnalyticsWorld();
        // Switched off before Setup, so that even the app_open event is not kept.
        OrvaneAnalytics.Instance.Sending = false;
        world.Controller.Setup();
        world.Controller.LogShare();
        // Three lines from Setup (initializing, app_open, initialized) and one from LogShare.
        Assert.Equal(4, Log.TakeRecent().Count);
        Assert.Empty(world.Journal());
    }

    /// <summary>
    /// The value is compared without regard to case or surrounding spaces. Anything else leaves the
    /// layer on, even "0", and so does a missing value.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("on", true)]
    [InlineData("0", true)]
    [InlineData("off", false)]
    [InlineData("OFF", false)]
    [InlineData(" Off ", false)]
    public void Only_off_turns_the_layer_off(string? value, bool on) => Assert.Equal(on, OrvaneAnalytics.IsOn(value));

    /// <summary>A line as compact JSON without its time, which is the wall clock's.</summary>
    private static string WithoutTime(JsonElement line)
    {
        using var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, since it holds output back
        // until it is flushed.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var p in line.EnumerateObject().Where(p => p.Name != "time")) p.WriteTo(json);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
