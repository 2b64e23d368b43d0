using System.Diagnostics;

namespace Tessel.Tests;

/// <summary>
/// The built game run as its own process, headless unless told otherwise, on a data folder of
/// the test's: for what only a whole program shows (exit codes, signals, standard error, a lock).
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _out;
    private readonly Task<string> _err;

    private GameProcess(Process process)
    {
        _process = process;
        _out = process.StandardOutput.ReadToEndAsync();
        _err = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>Sends the game a signal by number (15 is SIGTERM, 2 SIGINT, 1 SIGHUP), as <c>kill</c> does.</summary>
    public void Signal(int signal)
    {
        if (SystemKill(_process.Id, signal) != 0) throw new InvalidOperationException($"signal {signal} not sent");
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SystemKill(int pid, int signal);

    /// <summary>Ends the game at once, as <c>kill -9</c> does.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    /// <summary>
    /// Starts the game with <paramref name="args"/>; <paramref name="stdin"/> is written to its
    /// standard input, which is then closed unless <paramref name="keepInputOpen"/> (a game reading
    /// its script from standard input then waits there, holding its data folder). The game is the
    /// built one run by <c>dotnet</c>, or the native <paramref name="binary"/> when one is given.
    /// A variable of <paramref name="environment"/> given as null is taken out of the game's environment.
    /// </summary>
    public static GameProcess Start(IEnumerable<string> args, string? stdin = null, bool keepInputOpen = false,
        IReadOnlyDictionary<string, string?>? environment = null, string? binary = null)
    {
        var psi = new ProcessStartInfo(binary ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
        };
        if (binary is null) psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessel.dll"));
        psi.Environment.Remove(Options.LeaderboardUrlVariable);
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }

        foreach (var a in args) psi.ArgumentList.Add(a);
        var process = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var game = new GameProcess(process);
        if (stdin is not null) process.StandardInput.Write(stdin);
        if (!keepInputOpen) process.StandardInput.Close();
        return game;
    }

    /// <summary>Runs the game to its end (at most two minutes): exit status, standard output and standard error.</summary>
    public static (int status, string stdout, string stderr) Run(IEnumerable<string> args, string? stdin = null,
        IReadOnlyDictionary<string, string?>? environment = null, string? binary = null)
    {
        using var game = Start(args, stdin, environment: environment, binary: binary);
        return game.WaitForExit();
    }

    public (int status, string stdout, string stderr) WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end within two minutes");
        }

        return (_process.ExitCode, _out.Result, _err.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
