using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tessel.Leaderboard.Tests;

/// <summary>
/// A redis-server of the test run's own: on 127.0.0.1 and a free port, keeping nothing on disk,
/// stopped when disposed. It runs under a small shell that stops it as soon as its standard input
/// closes, so it also ends with a test process that is killed before it could dispose it.
/// </summary>
internal sealed class PrivateRedisServer : IDisposable
{
    public const string Command = "redis-server";

    // Starts the server, prints its process id, and stops it once standard input reaches its end.
    private const string Guard = """
        "$0" "$@" >/dev/null 2>&1 &
        server=$!
        echo "$server"
        read -r _ || true
        kill "$server" 2>/dev/null
        wait "$server"
        """;

    private readonly Process guard;
    private readonly DirectoryInfo folder;

    private PrivateRedisServer(Process guard, DirectoryInfo folder, int port, int processId)
    {
        this.guard = guard;
        this.folder = folder;
        Address = "127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
        ProcessId = processId;
    }

    /// <summary>HOST:PORT of the server.</summary>
    public string Address { get; }

    /// <summary>The redis-server's own process.</summary>
    public int ProcessId { get; }

    /// <summary>
    /// Starts <paramref name="command"/> (found on PATH unless it is a path) on a free port, or
    /// returns null with <paramref name="why"/> saying why not and how the Redis tests run instead.
    /// </summary>
    public static PrivateRedisServer? TryStart(string command, out string? why)
    {
        string? program = Path.IsPathRooted(command) ? command : (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, command))
            .FirstOrDefault(File.Exists);
        if (program is null || !File.Exists(program))
        {
            why = $"{command} is not installed, so the Redis tests are skipped: install it (Debian: apt-get install redis-server) "
                + "and they start their own on a free port, or set TESSEL_TEST_REDIS=HOST:PORT to a Redis they may write to";
            return null;
        }

        why = null;
        // A free port may be taken between asking for it and the server binding it: try again then.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var server = TryStartOnce(program, out why);
            if (server is not null)
            {
                return server;
            }
        }

        return null;
    }

    public void Dispose()
    {
        if (!guard.HasExited)
        {
            guard.StandardInput.Close();
            if (!guard.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                guard.Kill(entireProcessTree: true);
                guard.WaitForExit();
            }
        }

        guard.Dispose();
        try
        {
            folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's clean-up of temporary files.
        }
    }

    private static PrivateRedisServer? TryStartOnce(string program, out string? why)
    {
        int port = FreePort();
        var folder = Directory.CreateTempSubdirectory("tessel-redis-");
        string log = Path.Combine(folder.FullName, "redis.log");
        var start = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        foreach (string arg in new[]
        {
            "-c", Guard, program,
            "--bind", "127.0.0.1", "--port", port.ToString(CultureInfo.InvariantCulture),
            "--save", "", "--appendonly", "no", "--daemonize", "no", "--dir", folder.FullName, "--logfile", log,
        })
        {
            start.ArgumentList.Add(arg);
        }

        var guard = Process.Start(start)!;
        int processId = int.Parse(guard.StandardOutput.ReadLine() ?? "0", CultureInfo.InvariantCulture);
        var server = new PrivateRedisServer(guard, folder, port, processId);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (Answers(port))
            {
                why = null;
                return server;
            }

            if (HasEnded(processId))
            {
                break;
            }

            Thread.Sleep(20);
        }

        string said = File.Exists(log) ? File.ReadLines(log).LastOrDefault() ?? "" : "";
        why = $"{program} did not answer on port {port}: {said}";
        server.Dispose();
        return null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool HasEnded(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            return process.HasExited;
        }
        catch (ArgumentException)
        {
            return true;
        }
    }

    private static bool Answers(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            using var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var answer = new byte[7];
            int read = stream.Read(answer);
            return Encoding.ASCII.GetString(answer, 0, read).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
