using System.Diagnostics;

namespace Tessel.Engine.Tests;

/// <summary>Something other than a regular file, made where a data file belongs.</summary>
internal static class OddFile
{
    /// <summary>Makes a named pipe at <paramref name="path"/>.</summary>
    public static void MakeFifo(string path)
    {
        using var mk = Process.Start("mkfifo", [path]);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    /// <summary>Makes a "pipe", a "folder" or a "device" (a link to /dev/null) at <paramref name="path"/>.</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "pipe":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> and waits for it; a writer stuck opening a pipe is let go (by
    /// opening the pipe's other end) and the test fails.
    /// </summary>
    public static void RunWithoutHanging(string path, Action work)
    {
        var run = Task.Run(work);
        if (run.Wait(TimeSpan.FromSeconds(20))) return;
        using (new FileStream(path, FileMode.Open, FileAccess.Read))
        {
        }

        run.Wait(TimeSpan.FromSeconds(5));
        Assert.Fail($"the writer hung on {Path.GetFileName(path)}");
    }
}
