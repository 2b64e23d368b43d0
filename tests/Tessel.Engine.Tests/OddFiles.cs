using System.Diagnostics;

namespace Tessel.Engine.Tests;

/// <summary>
/// What a player (or a damaged disk) can leave where a stored file belongs, for the tests of the
/// files' readers and writers: a folder, a pipe, a link to a device that never ends or to one that
/// swallows everything, a file past its bound.
/// </summary>
internal static class OddFiles
{
    /// <summary>The kinds <see cref="Make"/> knows.</summary>
    public const string Folder = "folder", Fifo = "fifo", Zero = "zero", Null = "null", Huge = "huge";

    /// <summary>
    /// Puts a <paramref name="kind"/> at <paramref name="path"/>; a huge file is sparse, one byte
    /// past <paramref name="bound"/>.
    /// </summary>
    public static void Make(string path, string kind, long bound = 0)
    {
        switch (kind)
        {
            case Folder:
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Fifo:
                using (var mk = Process.Start("mkfifo", [path]))
                {
                    mk.WaitForExit();
                    Assert.Equal(0, mk.ExitCode);
                }

                break;
            case Zero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Null:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
            case Huge:
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(bound + 1);
                break;
            default:
                throw new ArgumentException($"no odd file called {kind}", nameof(kind));
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/>, a reader or writer that must not wait on a pipe: should it
    /// hang (a pipe opened at one end waits for the other), the pipe at <paramref name="path"/> is
    /// opened at both ends and closed, which lets the work go on, and the test fails.
    /// </summary>
    public static void RunsWithoutHanging(string path, Action work)
    {
        var run = Task.Run(work);
        if (run.Wait(TimeSpan.FromSeconds(20))) return;
        if (new FileInfo(path).Exists) using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite)) { }
        run.Wait(TimeSpan.FromSeconds(5));
        Assert.Fail($"the work waited on {Path.GetFileName(path)}");
    }
}
