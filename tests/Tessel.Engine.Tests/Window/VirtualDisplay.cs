using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessel.Engine.Tests.Window;

/// <summary>
/// A display server for window tests: the one named by DISPLAY when it answers, otherwise a
/// private Xvfb started for the test and stopped with it. <see cref="SkipReason"/> says why none
/// could be had.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;
    private string? _displayBefore;

    public string? SkipReason { get; private set; }

    /// <summary>
    /// A display for the test. <paramref name="startsOver"/> gives a private server that starts
    /// over whenever its last client leaves, as xvfb-run's does; by default it never does, since
    /// a window opened while it starts over is refused.
    /// </summary>
    public static VirtualDisplay Open(bool startsOver = false)
    {
        var d = new VirtualDisplay();
        d.Start(startsOver);
        return d;
    }

    private void Start(bool startsOver)
    {
        if (!OperatingSystem.IsLinux())
        {
            SkipReason = "window tests run on Linux under Xvfb";
            return;
        }

        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!startsOver && !string.IsNullOrEmpty(existing) && File.Exists($"/tmp/.X11-unix/X{existing.TrimStart(':').Split('.')[0]}")) return;

        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null)
        {
            SkipReason = "no display server: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }

        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No reset unless asked: a server whose last client leaves starts over, and a window
        // opened in the middle of that is refused (the window library then crashes the test run).
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1080x1920x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        if (!startsOver) psi.ArgumentList.Add("-noreset");
        try
        {
            _xvfb = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            SkipReason = $"Xvfb could not start: {e.Message}";
            return;
        }

        var line = _xvfb?.StandardOutput.ReadLine();
        if (_xvfb is null || string.IsNullOrWhiteSpace(line) || !int.TryParse(line.Trim(), out var number))
        {
            SkipReason = "Xvfb started but named no display";
            Dispose();
            return;
        }

        // The native window library reads the process environment, not .NET's copy of it.
        _displayBefore = existing;
        setenv("DISPLAY", $":{number}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        try
        {
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        _xvfb.Dispose();
        _xvfb = null;
        // The next test must not take the stopped server for a live one (its socket file stays behind).
        if (string.IsNullOrEmpty(_displayBefore)) unsetenv("DISPLAY");
        else setenv("DISPLAY", _displayBefore, 1);
        Environment.SetEnvironmentVariable("DISPLAY", _displayBefore);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int unsetenv(string name);
}
