using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Tessel.Leaderboard.Tests.Http;

/// <summary>Bodies Kestrel itself finds broken, sent byte for byte over a loopback socket.</summary>
public sealed class BrokenBodyTests : IDisposable
{
    private readonly LeaderboardFactory service = new();
    private readonly Uri address;

    public BrokenBodyTests()
    {
        service.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        service.StartServer();
        address = service.CreateClient().BaseAddress!;
    }

    public void Dispose() => service.Dispose();

    // A body that ends early ends with the client closing its side, so no answer reaches it: the
    // log line is what tells a client's mistake from an outage.
    [Theory]
    [InlineData("Transfer-Encoding: chunked", "zz\r\ndevice_id=x&bestscore=5\r\n0\r\n\r\n", false)] // a chunk size that is no number
    [InlineData("Transfer-Encoding: chunked", "5\r\nabcdefgh\r\n0\r\n\r\n", false)] // a chunk longer than its size
    [InlineData("Content-Length: 60", "device_id=cut&bestscore=5", true)] // ends before its length
    [InlineData("Transfer-Encoding: chunked", "40\r\ndevice_id=x&bestscore=5", true)] // a chunk that ends early
    public async Task A_broken_body_is_a_400_and_one_log_line(string framing, string body, bool endsEarly)
    {
        int before = ServiceLines().Count;

        string answer = await SendAsync(
            $"POST {LeaderboardHost.GetTopPath} HTTP/1.1\r\nHost: test\r\nContent-Type: application/x-www-form-urlencoded\r\n{framing}\r\n\r\n{body}",
            endsEarly);

        if (!endsEarly)
        {
            Assert.StartsWith("HTTP/1.1 400", answer);
            Assert.Contains("\"code\":1", answer);
        }

        await service.Log.WaitForAsync(IsService, before + 1);
        var logged = Assert.Single(ServiceLines().Skip(before));
        Assert.Equal(LogLevel.Information, logged.Level);
        Assert.Null(logged.Exception);
        Assert.Contains("400", logged.Message);
    }

    private static bool IsService((LogLevel Level, string Category, string Message, Exception? Exception) line) =>
        !line.Category.StartsWith("Microsoft.Hosting", StringComparison.Ordinal);

    private List<(LogLevel Level, string Category, string Message, Exception? Exception)> ServiceLines() =>
        service.Log.Lines.Where(IsService).ToList();

    // Sends the request, closes the sending side when the body is to end early, and reads the
    // whole answer (the service closes the connection after a broken request).
    private async Task<string> SendAsync(string request, bool endsEarly)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, address.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes(request));
        if (endsEarly)
        {
            socket.Shutdown(SocketShutdown.Send);
        }

        var answer = new MemoryStream();
        var buffer = new byte[4096];
        int read;
        while ((read = await socket.ReceiveAsync(buffer)) > 0)
        {
            answer.Write(buffer, 0, read);
        }

        return Encoding.UTF8.GetString(answer.ToArray());
    }
}
