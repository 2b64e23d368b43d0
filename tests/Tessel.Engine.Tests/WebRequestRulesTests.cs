/*
 * Tests WebRequest against a LoopbackPeer, a real listener on this machine whose answers can be
 * held, dropped, chunked or served over TLS. Answers arrive on another thread and wait in the
 * engine's MainThread queue until a frame hands them over, so tests first wait for Pending and
 * then call host.Frame. WebRequest and Log are static but act on the current engine: creating a
 * HeadlessHost makes it current, and MakeCurrent switches back to an earlier one. Settings such as
 * the clock are therefore made after the host exists and before the request is sent.
 */
using Microsoft.Extensions.Time.Testing;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

/// <summary>The transport's rules: plain http only on this machine, the time limit, the longest body, the count in flight, certificates.</summary>
public sealed class WebRequestRulesTests : IDisposable
{
    private readonly LoopbackPeer _peer = new();

    public void Dispose() => _peer.Dispose();

    /// <summary>Runs frames until the request is done; its answer comes from another thread, so this waits on the real socket (bounded).</summary>
    private static void RunUntilDone(HeadlessHost host, WebRequest r)
    {
        // The wait has to come before the frame: a frame run with an empty queue would complete
        // nothing, and the assertion below would fail at random.
        Assert.True(SpinWait.SpinUntil(() => host.Context.MainThread.Pending > 0, TimeSpan.FromSeconds(10)), "no answer reached the main thread");
        host.Frame();
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData("http://127.0.0.1/", true)]
    [InlineData("http://127.8.9.10:81/api", true)]
    [InlineData("http://[::1]:5000/", true)]
    [InlineData("http://[::ffff:127.0.0.1]/", true)]
    [InlineData("http://localhost/", true)]
    [InlineData("http://LocalHost:80/", true)]
    [InlineData("http://128.0.0.1/", false)]
    [InlineData("http://0.0.0.0/", false)]
    [InlineData("http://10.1.2.3/", false)]
    [InlineData("http://[::2]/", false)]
    [InlineData("http://localhost.example.org/", false)]
    [InlineData("http://example.org/", false)]
    public void This_machine_is_127_0_0_0_8_and_the_loopback_of_six_and_localhost(string address, bool loopback) =>
        Assert.Equal(loopback, WebRequest.IsLoopback(new Uri(address)));

    [Theory]
    [InlineData("http://example.org/api/leaderboards/getTop", "plain http to example.org")]
    [InlineData("http://10.1.2.3:8080/", "plain http to 10.1.2.3")]
    [InlineData("ftp://127.0.0.1/", "not an http or https address")]
    [InlineData("/api/leaderboards/getTop", "not an http or https address")]
    public void A_refused_address_fails_on_the_next_frame_with_one_warning_and_no_connection(string url, string reason)
    {
        var host = new HeadlessHost();
        Log.EchoToStandardError = false;
        // Empties the log, so that Single below counts only the line of this request.
        Log.TakeRecent();
        var r = WebRequest.PostForm(url, [new("a", "b")]);
        // Even a refused request counts as in flight and completes in a frame, so callers meet the
        // same order of events as with a sent one.
        Assert.Equal(1, WebRequest.InFlight);
        var line = Assert.Single(Log.TakeRecent());
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.False(r.IsDone);
        host.Frame();
        Assert.True(r.IsDone);
        Assert.Equal(0, r.Status);
        // The caller receives the very text that was logged.
        Assert.Equal(line, r.Error);
        Assert.Equal(0, WebRequest.InFlight);
        Assert.Empty(Log.TakeRecent());
    }

    [Fact]
    public void An_address_is_warned_about_once_an_engine_and_its_later_refusals_fail_without_a_line()
    {
        var host = new HeadlessHost();
        Log.EchoToStandardError = false;
        Log.TakeRecent();
        var first = WebRequest.PostForm("http://example.org/api/leaderboards/getTop", [new("a", "b")]);
        Assert.Single(Log.TakeRecent());
        // The leaderboard's retries, and its other calls to the same service.
        var again = WebRequest.PostForm("http://example.org/api/leaderboards/getTop", [new("a", "b")]);
        // Another path and another method on the same host, and still no new warning.
        var other = WebRequest.Put("http://example.org/api/leaderboards/updateName", [], new Dictionary<string, string>());
        Assert.Empty(Log.TakeRecent());
        host.Frame();
        // Only the log line is left out; each request still ends with the full reason.
        Assert.All(new[] { first, again, other }, r => Assert.Contains("plain http to example.org", r.Error, StringComparison.Ordinal));

        // Another address has its own warning; so has the same address in another engine.
        WebRequest.PostForm("http://10.1.2.3/", [new("a", "b")]);
        Assert.Contains("10.1.2.3", Assert.Single(Log.TakeRecent()), StringComparison.Ordinal);
        // Becomes the current engine, with its own record of addresses already warned about.
        var next = new HeadlessHost();
        Log.EchoToStandardError = false;
        Log.TakeRecent();
        WebRequest.PostForm("http://example.org/api/leaderboards/getTop", [new("a", "b")]);
        Assert.Single(Log.TakeRecent());
        next.Frame();
    }

    [Fact]
    public void Plain_http_to_an_address_of_this_machine_that_is_not_loopback_never_reaches_the_listener()
    {
        // 0.0.0.0 reaches a listener on every address of the machine: had the request been sent, the peer would see it.
        using var everywhere = new LoopbackPeer(anyAddress: true);
        var host = new HeadlessHost();
        Log.EchoToStandardError = false;
        var refused = WebRequest.PostForm($"http://0.0.0.0:{everywhere.Port}/", [new("a", "b")]);
        var allowed = WebRequest.PostForm($"http://127.0.0.1:{everywhere.Port}/", [new("a", "b")]);
        Assert.True(everywhere.WaitForRequests(1));
        // The refusal passes through the same queue as the real answer, hence two pending, and one
        // frame completes both.
        Assert.True(SpinWait.SpinUntil(() => host.Context.MainThread.Pending == 2, TimeSpan.FromSeconds(10)));
        host.Frame();
        Assert.True(refused.IsDone && allowed.IsDone);
        Assert.Contains("refused", refused.Error, StringComparison.Ordinal);
        Assert.Equal(200, allowed.Status);
        // The only connection is that of the allowed request.
        Assert.Equal(1, everywhere.Connections);
    }

    [Fact]
    public void A_request_with_no_answer_ends_at_the_time_limit_on_the_engines_clock_and_a_late_answer_is_dropped()
    {
        var host = new HeadlessHost();
        var clock = new FakeTimeProvider();
        // With a fake clock the 15 s pass at once, and only when the test advances it.
        WebRequest.Clock = clock;
        Assert.Equal(TimeSpan.FromSeconds(15), WebRequest.TimeLimit);
        _peer.Hold = true;
        _peer.Body = "{}";
        var r = WebRequest.PostForm(_peer.BaseAddress + "/slow", [new("a", "b")]);
        var completions = 0;
        r.Completed += _ => completions++;
        // The clock may move only after the request has reached the peer, which holds back its
        // answer.
        Assert.True(_peer.WaitForRequests(1));
        clock.Advance(TimeSpan.FromSeconds(14.9));
        host.Frames(3);
        Assert.False(r.IsDone);
        Assert.Equal(1, WebRequest.InFlight);
        // 14.9 s and 0.1 s make exactly 15 s: the limit takes effect when it is reached, not only
        // once it is passed.
        clock.Advance(TimeSpan.FromSeconds(0.1));
        RunUntilDone(host, r);
        Assert.Equal(0, r.Status);
        Assert.Equal("no answer from 127.0.0.1 within 15 s", r.Error);
        Assert.Equal(0, WebRequest.InFlight);
        // Lets the held answer go after the request has already failed; the count below must stay
        // at 1, as Completed is raised once per request.
        _peer.Release();
        host.Frames(3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_time_limit_is_a_setting_of_each_engine()
    {
        var a = new HeadlessHost();
        WebRequest.TimeLimit = TimeSpan.FromSeconds(2);
        var b = new HeadlessHost();
        Assert.Equal(TimeSpan.FromSeconds(15), WebRequest.TimeLimit);
        // The second engine started with the default of 15 s; going back to the first shows that
        // its 2 s were kept.
        a.Context.MakeCurrent();
        Assert.Equal(TimeSpan.FromSeconds(2), WebRequest.TimeLimit);
        Assert.Throws<ArgumentOutOfRangeException>(() => WebRequest.TimeLimit = TimeSpan.Zero);
    }

    /// <summary>
    /// The bound is inclusive. A chunked answer announces no length, so its excess can only be
    /// noticed while the body is being read.
    /// </summary>
    [Theory]
    [InlineData(WebRequest.MaxBodyBytes, false, true)]
    [InlineData(WebRequest.MaxBodyBytes, true, true)]
    [InlineData(WebRequest.MaxBodyBytes + 1, false, false)]
    [InlineData(WebRequest.MaxBodyBytes + 1, true, false)]
    [InlineData(3 * WebRequest.MaxBodyBytes, true, false)]
    public void An_answer_up_to_one_MiB_is_read_and_a_longer_one_refused_whether_its_length_is_announced_or_not(int length, bool chunked, bool read)
    {
        var host = new HeadlessHost();
        _peer.Body = new string('x', length);
        _peer.Chunked = chunked;
        var r = WebRequest.PostForm(_peer.BaseAddress + "/big", [new("a", "b")]);
        RunUntilDone(host, r);
        // The status came with the headers, so it stays 200 even when the body is refused; callers
        // have to look at Error as well.
        Assert.Equal(200, r.Status);
        if (read)
        {
            Assert.Null(r.Error);
            // Each 'x' is one byte, so the text length equals the body length.
            Assert.Equal(length, r.Text.Length);
        }
        else
        {
            Assert.Equal("the answer from 127.0.0.1 is longer than 1 MiB", r.Error);
            Assert.Equal("", r.Text);
        }
    }

    [Fact]
    public void Requests_count_as_in_flight_until_their_answer_is_handed_to_the_main_thread()
    {
        var host = new HeadlessHost();
        _peer.Hold = true;
        var first = WebRequest.PostForm(_peer.BaseAddress + "/1", [new("a", "b")]);
        var second = WebRequest.Put(_peer.BaseAddress + "/2", WebRequest.Utf8("{}"), new Dictionary<string, string>());
        Assert.Equal(2, WebRequest.InFlight);
        // Creating a second engine makes it current, and its own count starts at 0. The first must
        // be made current again before its count is read below.
        var other = new HeadlessHost();
        Assert.Equal(0, WebRequest.InFlight);
        host.Context.MakeCurrent();
        Assert.True(_peer.WaitForRequests(2));
        _peer.Release();
        Assert.True(SpinWait.SpinUntil(() => host.Context.MainThread.Pending == 2, TimeSpan.FromSeconds(10)));
        // Both answers have arrived, but they count as in flight until a frame hands them over.
        Assert.Equal(2, WebRequest.InFlight);
        host.Frame();
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal(0, WebRequest.InFlight);
        GC.KeepAlive(other);
    }

    [Fact]
    public void A_connection_closed_without_an_answer_is_a_transport_failure()
    {
        var host = new HeadlessHost();
        _peer.Drop = true;
        var r = WebRequest.PostForm(_peer.BaseAddress + "/", [new("a", "b")]);
        RunUntilDone(host, r);
        // Status 0 together with an error marks a failure in which no HTTP answer came.
        Assert.Equal(0, r.Status);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void A_server_certificate_that_does_not_validate_is_a_transport_failure_even_on_this_machine()
    {
        using var tls = new LoopbackPeer(selfSigned: true) { Body = "{}" };
        var host = new HeadlessHost();
        var r = WebRequest.PostForm(tls.BaseAddress + "/", [new("a", "b")]);
        RunUntilDone(host, r);
        Assert.Equal(0, r.Status);
        Assert.Contains("SSL", r.Error, StringComparison.OrdinalIgnoreCase);
        // The handshake fails before any HTTP is sent, so the peer has no request to record.
        Assert.Empty(tls.Seen);
    }
}
