using System.Diagnostics;

namespace Tessel.Leaderboard.Tests.StandAlone;

/// <summary>
/// The built service run stand-alone as its own process, from a working folder and with an
/// environment of the test's: for what only a whole program shows (exit codes, standard error,
/// the files it makes).
/// </summary>
internal sealed class ServiceProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> errors;
    private readonly TaskCompletionSource<Uri> listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServiceProcess(Process process)
    {
        this.process = process;
        errors = process.StandardError.ReadToEndAsync();
        process.OutputDataReceived += (_, line) =>
        {
            // Kestrel's own line once it listens: "Now listening on: http://127.0.0.1:PORT".
            const string Listening = "Now listening on: ";
            int at = line.Data?.IndexOf(Listening, StringComparison.Ordinal) ?? -1;
            if (at >= 0)
            {
                listening.TrySetResult(new Uri(line.Data![(at + Listening.Length)..].Trim() + "/"));
            }
        };
        process.BeginOutputReadLine();
    }

    /// <summary>Starts the service in <paramref name="workingFolder"/> with <paramref name="args"/>, HOME and XDG_DATA_HOME set as given.</summary>
    public static ServiceProcess Start(string workingFolder, string home, string? xdgDataHome, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = workingFolder,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessel.Leaderboard.dll"));
        args.ToList().ForEach(start.ArgumentList.Add);
        start.Environment["HOME"] = home;
        start.Environment.Remove("XDG_DATA_HOME");
        if (xdgDataHome is not null)
        {
            start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        }

        foreach (string setting in start.Environment.Keys.Where(k => k.StartsWith("Leaderboard__", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(setting);
        }

        return new ServiceProcess(Process.Start(start) ?? throw new InvalidOperationException("the service did not start"));
    }

    /// <summary>Where the service answers, once it says it listens (at most a minute).</summary>
    public Task<Uri> ListeningAsync() => listening.Task.WaitAsync(TimeSpan.FromMinutes(1));

    /// <summary>Waits for the end (at most a minute): exit status and standard error.</summary>
    public async Task<(int Status, string Errors)> EndAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(limit.Token);
        return (process.ExitCode, await errors);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        process.Dispose();
    }
}
