/*
 * Sends real requests to an HttpListener on a loopback port and checks both what the server
 * received and how the answer comes back. The constructor starts the listener and leaves Serve
 * running on the thread pool, where it records each request and answers 200, or 404 for one path.
 * An answer only takes effect when the sending engine runs a frame, so tests wait for the queue to
 * fill and then step the host.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public sealed class WebRequestTests : IDisposable
{
    private readonly HttpListener _server = new();
    private readonly string _base;
    private readonly List<(string method, string contentType, string body)> _seen = new();

    public WebRequestTests()
    {
        // Port 0 makes the system choose a free port. The probe is stopped before HttpListener,
        // whose prefix must name a port, takes that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _base = $"http://127.0.0.1:{port}/";
        _server.Prefixes.Add(_base);
        _server.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (_server.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                // Stopping or closing the listener makes this wait throw one of the two exceptions
                // caught below, which is how the loop ends.
                ctx = await _server.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }

            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            var body = await reader.ReadToEndAsync();
            // The request is recorded before its answer is written, so the entry is present by the
            // time a test sees the request done.
            lock (_seen) _seen.Add((ctx.Request.HttpMethod, ctx.Request.ContentType ?? "", body));
            var status = ctx.Request.Url!.AbsolutePath == "/missing" ? 404 : 200;
            ctx.Response.StatusCode = status;
            var answer = Encoding.UTF8.GetBytes(status == 200 ? "{\"ok\":true}" : "");
            await ctx.Response.OutputStream.WriteAsync(answer);
            ctx.Response.Close();
        }
    }

    /// <summary>
    /// Also ends Serve, whose pending wait fails once the listener closes.
    /// </summary>
    public void Dispose() => _server.Close();

    /// <summary>Runs frames until the answer has been handed to the main thread (bounded).</summary>
    private static void RunUntilDone(HeadlessHost host, WebRequest r)
    {
        // The answer comes from another thread; it is only delivered by a frame.
        Assert.True(SpinWait.SpinUntil(() => MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        // The answer is queued but not yet delivered, so this shows that arrival alone does not
        // complete a request.
        Assert.False(r.IsDone);
        host.Frame();
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_form_post_completes_on_the_main_thread_between_frames()
    {
        var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so a callback that never ran cannot pass the check
        // below.
        var completedOn = -1;
        var r = WebRequest.PostForm(_base + "api", [new("device_id", "ab c"), new("bestscore", "12")]);
        r.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        RunUntilDone(host, r);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal(200, r.Status);
        Assert.Null(r.Error);
        Assert.Equal("{\"ok\":true}", r.Text);
        var (method, type, body) = Assert.Single(_seen);
        Assert.Equal("POST", method);
        Assert.StartsWith("application/x-www-form-urlencoded", type, StringComparison.Ordinal);
        // Form encoding turns the space in "ab c" into a plus sign and keeps the fields in the
        // order given.
        Assert.Equal("device_id=ab+c&bestscore=12", body);
    }

    [Fact]
    public void A_put_sends_its_bytes_and_headers_and_a_bad_status_is_an_error()
    {
        var host = new HeadlessHost();
        var r = WebRequest.Put(_base + "missing", WebRequest.Utf8("{\"name\":\"Ana\"}"), new Dictionary<string, string> { ["Content-Type"] = "application/json" });
        RunUntilDone(host, r);
        Assert.Equal(404, r.Status);
        // The server sends an empty body with its 404, so the number in the error comes from the
        // status. Unlike a transport failure, the status is kept.
        Assert.Contains("404", r.Error, StringComparison.Ordinal);
        var (method, type, body) = Assert.Single(_seen);
        Assert.Equal("PUT", method);
        Assert.Equal("application/json", type);
        Assert.Equal("{\"name\":\"Ana\"}", body);
    }

    [Fact]
    public void No_server_is_a_transport_error_not_a_crash()
    {
        var host = new HeadlessHost();
        // Stopped before the request is sent, so nothing answers at the address and the status
        // stays 0.
        _server.Stop();
        var r = WebRequest.PostForm(_base + "api", [new("a", "b")]);
        RunUntilDone(host, r);
        Assert.Equal(0, r.Status);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void The_answer_goes_to_the_engine_that_sent_the_request_whichever_is_current_when_it_arrives()
    {
        var sender = new HeadlessHost();
        var r = WebRequest.PostForm(_base + "api", [new("a", "b")]);
        // Becomes the current engine while the request is still bound to the sender.
        var other = new HeadlessHost();
        Assert.True(SpinWait.SpinUntil(() => sender.Context.MainThread.Pending > 0, TimeSpan.FromSeconds(10)));
        // The static property reads the current engine's queue, which stays empty although the
        // sender's has filled. A frame of the other engine therefore completes nothing.
        Assert.Equal(0, MainThread.Pending);
        other.Frame();
        Assert.False(r.IsDone);
        sender.Frame();
        Assert.True(r.IsDone);
        Assert.Equal(200, r.Status);
    }
}
