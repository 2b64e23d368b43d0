using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessel.Tests.Leaderboard;

/// <summary>
/// A small HTTP peer of the tests' own on 127.0.0.1: it notes every request and answers with the
/// status and body it is told, at once or, while held, only when the test releases the answers.
/// </summary>
internal sealed class HeldAnswerPeer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentQueue<(string method, string path, string body)> _seen = new();
    private readonly List<HttpListenerContext> _held = new();
    private readonly object _gate = new();
    private bool _holding;

    public HeldAnswerPeer(int status = 200, string body = "{}")
    {
        Status = status;
        Body = body;
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        Url = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Url + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    public int Status { get; set; }

    public string Body { get; set; }

    /// <summary>Every request so far: method, path and body.</summary>
    public IReadOnlyList<(string method, string path, string body)> Seen => _seen.ToArray();

    /// <summary>From now on answers wait for <see cref="Release"/>.</summary>
    public void Hold()
    {
        lock (_gate) _holding = true;
    }

    /// <summary>Answers every held request now, and later ones at once.</summary>
    public void Release()
    {
        List<HttpListenerContext> held;
        lock (_gate)
        {
            _holding = false;
            held = [.. _held];
            _held.Clear();
        }

        foreach (var c in held) Answer(c);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                _seen.Enqueue((context.Request.HttpMethod, context.Request.Url!.AbsolutePath, await reader.ReadToEndAsync()));
            lock (_gate)
            {
                if (_holding)
                {
                    _held.Add(context);
                    continue;
                }
            }

            Answer(context);
        }
    }

    private void Answer(HttpListenerContext context)
    {
        try
        {
            var bytes = Encoding.UTF8.GetBytes(Body);
            context.Response.StatusCode = Status;
            context.Response.ContentType = "application/json";
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The game went away first.
        }
    }

    public void Dispose()
    {
        _listener.Close();
    }
}
