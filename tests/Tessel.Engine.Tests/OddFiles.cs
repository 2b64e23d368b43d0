using System.Diagnostics;

namespace Tessel.Engine.Tests;

/// <summary>
/// What a player (or a damaged disk) can leave where a stored file belongs, for the tests of the
/// files' readers: a folder, a pipe, a link to a device that never ends, a file past its bound.
/// </summary>
internal static class OddFiles
{
    /// <summary>The kinds <see cref="Make"/> knows.</summary>
    public const string Folder = "folder", Fifo = "fifo", Zero = "zero", Huge = "huge";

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
            case Huge:
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(bound + 1);
                break;
            default:
                throw new ArgumentException($"no odd file called {kind}", nameof(kind));
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/>, a reader that must not wait on a pipe: should it hang (a pipe
    /// opened for reading waits for a writer), the pipe at <paramref name="path"/> is opened for
    /// writing and closed, which ends the read, and the test fails.
    /// </summary>
    public static void ReadsWithoutHanging(string path, Action read)
    {
        var reader = Task.Run(read);
        if (reader.Wait(TimeSpan.FromSeconds(20))) return;
        if (new FileInfo(path).Exists) using (new FileStream(path, FileMode.Open, FileAccess.Write)) { }
        Assert.Fail($"the reader waited on {Path.GetFileName(path)}");
    }
}
