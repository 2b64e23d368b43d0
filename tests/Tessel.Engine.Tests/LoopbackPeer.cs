using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tessel.Engine.Tests;

/// <summary>
/// A web server of the test's own on 127.0.0.1 that answers as the test says: a status and a
/// body, an answer held until released, a connection closed without an answer, a body sent in
/// chunks; optionally over TLS with a certificate no one trusts. It records what it was sent.
/// </summary>
internal sealed class LoopbackPeer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly X509Certificate2? _certificate;
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly CancellationTokenSource _stop = new();

    /// <summary>A peer on 127.0.0.1 (or every address of the machine with <paramref name="anyAddress"/>), plain or, with <paramref name="selfSigned"/>, TLS.</summary>
    public LoopbackPeer(bool selfSigned = false, bool anyAddress = false)
    {
        _listener = new TcpListener(anyAddress ? IPAddress.Any : IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        if (selfSigned) _certificate = SelfSigned();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    /// <summary>The peer's base address, without a trailing slash.</summary>
    public string BaseAddress => $"{(_certificate is null ? "http" : "https")}://127.0.0.1:{Port}";

    public int Status { get; set; } = 200;

    public string Body { get; set; } = "";

    /// <summary>Hold every answer until <see cref="Release"/>.</summary>
    public bool Hold { get; set; }

    /// <summary>Close the connection without answering.</summary>
    public bool Drop { get; set; }

    /// <summary>Send the body in chunks, without announcing its length.</summary>
    public bool Chunked { get; set; }

    /// <summary>The requests received: method, path, content type and body.</summary>
    public ConcurrentQueue<(string method, string path, string contentType, string body)> Seen { get; } = new();

    /// <summary>Connections accepted (a TLS handshake that failed counts too).</summary>
    public int Connections => _connections;

    private int _connections;

    public void Release() => _released.TrySetResult();

    /// <summary>Waits (on the real socket, at most ten seconds) until <paramref name="count"/> requests have arrived.</summary>
    public bool WaitForRequests(int count) => SpinWait.SpinUntil(() => Seen.Count >= count, TimeSpan.FromSeconds(10));

    /// <summary>A port on 127.0.0.1 where nothing listens.</summary>
    public static int DeadPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            Interlocked.Increment(ref _connections);
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate is not null)
                {
                    var tls = new SslStream(stream);
                    await tls.AuthenticateAsServerAsync(_certificate);
                    stream = tls;
                }

                var (method, path, type, body) = await ReadRequest(stream);
                Seen.Enqueue((method, path, type, body));
                if (Hold) await _released.Task.WaitAsync(_stop.Token);
                if (Drop) return;
                var bytes = Encoding.UTF8.GetBytes(Body);
                var head = new StringBuilder($"HTTP/1.1 {Status} {Reason(Status)}\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n");
                head.Append(Chunked ? "Transfer-Encoding: chunked\r\n\r\n" : $"Content-Length: {bytes.Length}\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
                if (!Chunked) await stream.WriteAsync(bytes);
                else
                {
                    for (var at = 0; at < bytes.Length; at += 64 * 1024)
                    {
                        var n = Math.Min(64 * 1024, bytes.Length - at);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"{n:x}\r\n"));
                        await stream.WriteAsync(bytes.AsMemory(at, n));
                        await stream.WriteAsync("\r\n"u8.ToArray());
                    }

                    await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
                }

                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ObjectDisposedException)
            {
                // The other side went away (or refused the certificate): nothing to answer.
            }
        }
    }

    private static async Task<(string, string, string, string)> ReadRequest(Stream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        while (!(buffer.Count >= 4 && buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("closed before the headers ended");
            buffer.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = lines[0].Split(' ');
        string Header(string name) => lines.Skip(1).Select(l => l.Split(':', 2)).Where(p => p.Length == 2 && p[0].Trim().Equals(name, StringComparison.OrdinalIgnoreCase))
            .Select(p => p[1].Trim()).FirstOrDefault() ?? "";
        var length = int.TryParse(Header("Content-Length"), out var l) ? l : 0;
        var body = new byte[length];
        await stream.ReadExactlyAsync(body);
        return (first[0], first[1], Header("Content-Type"), Encoding.UTF8.GetString(body));
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK", 204 => "No Content", 404 => "Not Found", 500 => "Internal Server Error", 503 => "Service Unavailable", _ => "Status",
    };

    private static X509Certificate2 SelfSigned()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _released.TrySetResult();
        _listener.Stop();
        _certificate?.Dispose();
    }
}
