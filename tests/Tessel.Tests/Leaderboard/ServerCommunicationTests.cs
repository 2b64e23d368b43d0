/*
 * Sends the client's fetch and rename over real HTTP to a LoopbackPeer on this machine.
 * ClientWorld runs the frames and notes each callback as a line of text, such as "success:..." or
 * "failure:...", and the tests compare those lines. A test sets the peer's status and body before
 * it sends, then runs frames until the callback has come. ServerConfig.BaseAddress and
 * WebRequest.Clock are static, and some tests replace them before sending.
 */
using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Tessel.Engine;
using Tessel.Engine.Tests;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>The client's two requests against a server of the test's own: what is sent, and which callback each answer gives.</summary>
public sealed class ServerCommunicationTests : IDisposable
{
    private readonly LoopbackPeer _peer = new();
    private readonly ClientWorld _world;

    /// <summary>
    /// The field initialisers run first, so the peer already has an address when the world is built
    /// on it.
    /// </summary>
    public ServerCommunicationTests() => _world = new ClientWorld(_peer.BaseAddress);

    /// <summary>
    /// The world goes first, so the client is gone before the server it talks to.
    /// </summary>
    public void Dispose()
    {
        _world.Dispose();
        _peer.Dispose();
    }

    /// <summary>
    /// The name, score and posAllTime of this answer make up the expected "success:Ana/77/3".
    /// </summary>
    private const string Fetched = """{"myScore":{"id":"me","score":77,"name":"Ana","updateTime":1},"posToday":1,"posThisWeek":2,"posAllTime":3,"topTopday":[],"topThisWeek":[],"topAllTime":[]}""";

    /// <summary>
    /// Only an empty body is a success without data. A single space is not empty and fails to
    /// parse, "null" parses but gives no object, and 1e99 does not fit a score. Such failures carry
    /// the body, while an error status gives the status line even when the body is good.
    /// </summary>
    [Theory]
    [InlineData(200, Fetched, "success:Ana/77/3")]
    [InlineData(200, "", "success:none")]
    [InlineData(204, "", "success:none")]
    [InlineData(200, "<html>offline</html>", "failure:<html>offline</html>")]
    [InlineData(200, " ", "failure: ")]
    [InlineData(200, "[1, 2]", "failure:[1, 2]")]
    [InlineData(200, "null", "failure:null")]
    [InlineData(200, """{"posToday":"first"}""", """failure:{"posToday":"first"}""")]
    [InlineData(200, """{"myScore":{"score":1e99}}""", """failure:{"myScore":{"score":1e99}}""")]
    [InlineData(500, Fetched, "failure:HTTP/1.1 500 Internal Server Error")]
    [InlineData(404, "", "failure:HTTP/1.1 404 Not Found")]
    [InlineData(503, "{}", "failure:HTTP/1.1 503 Service Unavailable")]
    public void A_fetch_answer_gives_one_callback(int status, string body, string call)
    {
        _peer.Status = status;
        _peer.Body = body;
        _world.Fetch();
        _world.RunUntilCalled();
        Assert.Equal([call], _world.Calls);
    }

    /// <summary>
    /// The code inside the answer does not decide the outcome: 0 and 1 both succeed. With a 500 the
    /// body's code is not reported at all.
    /// </summary>
    [Theory]
    [InlineData(200, """{"code":1,"message":"anything"}""", "success:code 1")]
    [InlineData(200, """{"code":0}""", "success:code 0")]
    [InlineData(200, "", "success:none")]
    [InlineData(200, "done", "failure:done")]
    [InlineData(500, """{"code":5}""", "failure:HTTP/1.1 500 Internal Server Error")]
    public void A_rename_answer_gives_one_callback_whatever_its_code(int status, string body, string call)
    {
        _peer.Status = status;
        _peer.Body = body;
        _world.Rename("Ana");
        _world.RunUntilCalled();
        Assert.Equal([call], _world.Calls);
    }

    [Fact]
    public void The_fetch_is_a_form_post_of_the_device_and_best_score_and_the_rename_a_compact_json_put()
    {
        _world.Fetch(bestscore: -5);
        _world.Rename("Bạn & \"Ana\"");
        _world.RunUntilCalled(2);
        // The two requests may arrive in either order, so they are sorted by method, which puts
        // POST before PUT.
        var seen = _peer.Seen.OrderBy(r => r.method).ToList();
        var id = MyGameUtils.DEVICE_ID;
        Assert.Equal(("POST", "/api/leaderboards/getTop", "application/x-www-form-urlencoded", $"device_id={id}&bestscore=-5"), seen[0]);
        var (method, path, type, body) = seen[1];
        Assert.Equal(("PUT", "/api/leaderboards/updateName", "application/json"), (method, path, type));
        // The name holds neither ": " nor ", ", so finding one would mean spacing between the JSON
        // members.
        Assert.True(body.StartsWith("{\"device_id\":", StringComparison.Ordinal) && !body.Contains(": ", StringComparison.Ordinal) && !body.Contains(", ", StringComparison.Ordinal), body);
        var members = JsonDocument.Parse(body).RootElement.EnumerateObject().Select(m => (m.Name, m.Value.GetString())).ToList();
        Assert.Equal([("device_id", id), ("name", "Bạn & \"Ana\"")], members);
    }

    public static TheoryData<string> Transport => new() { "down", "dropped", "longer than 1 MiB" };

    [Theory]
    [MemberData(nameof(Transport))]
    public void A_failed_transport_gives_the_failure_callback_once_with_the_transports_text(string failure)
    {
        switch (failure)
        {
            case "down":
                ServerConfig.BaseAddress = $"http://127.0.0.1:{LoopbackPeer.DeadPort()}";
                break;
            case "dropped":
                _peer.Drop = true;
                break;
            default:
                // The text round the padding adds 15 bytes, so the body is just over the limit.
                _peer.Body = "{\"posToday\":1," + new string(' ', WebRequest.MaxBodyBytes) + "}";
                break;
        }

        _world.Fetch();
        _world.RunUntilCalled();
        var call = Assert.Single(_world.Calls);
        Assert.StartsWith("failure:", call, StringComparison.Ordinal);
        // The wording of a refused or dropped connection comes from the transport, so only its
        // presence is checked.
        Assert.True(call.Length > "failure:".Length);
        if (failure != "down" && failure != "dropped") Assert.Equal("failure:the answer from 127.0.0.1 is longer than 1 MiB", call);
    }

    [Fact]
    public void A_server_that_answers_after_twenty_seconds_is_given_up_at_fifteen_and_its_answer_ignored()
    {
        var clock = new FakeTimeProvider();
        // The fake clock must be in place before the fetch, so that the time limit runs on it and
        // the test need not wait 15 real seconds.
        WebRequest.Clock = clock;
        _peer.Hold = true;
        _peer.Body = Fetched;
        _world.Fetch();
        _world.Host.Frame();
        // The request has to reach the peer before the clock moves, or the 14 seconds could pass
        // before it was under way.
        Assert.True(_peer.WaitForRequests(1));
        clock.Advance(TimeSpan.FromSeconds(14));
        _world.Host.Frames(3);
        Assert.Empty(_world.Calls);
        // 14 + 1 reaches the limit of 15 s exactly. The 5 s further on make 20, when the late
        // answer is released and must cause no second callback.
        clock.Advance(TimeSpan.FromSeconds(1));
        _world.RunUntilCalled();
        Assert.Equal(["failure:no answer from 127.0.0.1 within 15 s"], _world.Calls);
        clock.Advance(TimeSpan.FromSeconds(5));
        _peer.Release();
        _world.Host.Frames(10);
        Assert.Single(_world.Calls);
        Assert.Equal(0, WebRequest.InFlight);
    }

    [Fact]
    public void Plain_http_to_another_machine_is_refused_with_one_log_line_and_nothing_sent()
    {
        ServerConfig.BaseAddress = "http://example.org";
        // Empties the recent log, so that the refusal is the only line found afterwards.
        Log.TakeRecent();
        _world.Fetch();
        _world.RunUntilCalled();
        var call = Assert.Single(_world.Calls);
        Assert.StartsWith("failure:web request refused: http://example.org/api/leaderboards/getTop is plain http to example.org", call, StringComparison.Ordinal);
        Assert.Equal([call["failure:".Length..]], Log.TakeRecent());
        Assert.Equal(0, _peer.Connections);
    }

    [Fact]
    public void A_success_handler_that_throws_becomes_the_failure_callback_with_the_body()
    {
        _peer.Body = Fetched;
        // The failure callback receives the answer's body, not the message of the exception thrown
        // here.
        _world.Client.GetTopPlayer(new BodyGetTop("me", 1), _ => throw new InvalidOperationException("the screen broke"), e => _world.Note("failure:" + e));
        _world.RunUntilCalled();
        Assert.Equal(["failure:" + Fetched], _world.Calls);
    }

    [Theory]
    [InlineData(200, Fetched)]
    [InlineData(500, "")]
    public void Absent_callbacks_are_skipped(int status, string body)
    {
        _peer.Status = status;
        _peer.Body = body;
        _world.Client.GetTopPlayer(new BodyGetTop("me", 1), null, null);
        _world.Client.UpdatePlayerName(new BodyUpdateName("me", "Ana"), null, null);
        Assert.True(_peer.WaitForRequests(2));
        // With no callbacks there is nothing to count, so the test waits until both results are
        // queued for the main thread before it runs the frames that take them.
        Assert.True(SpinWait.SpinUntil(() => _world.Host.Context.MainThread.Pending == 2, TimeSpan.FromSeconds(10)));
        _world.Host.Frames(2);
        Assert.Equal(0, WebRequest.InFlight);
        Assert.Equal(0, EngineLoop.RunningRoutines);
    }
}
