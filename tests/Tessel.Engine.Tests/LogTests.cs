/*
 * Checks what Log puts in its file and how it behaves when the file can't take it. Each test
 * builds a HeadlessHost, opens the log in a temporary directory of its own, and closes it before
 * reading the files back. The files show which lines were kept, while Log.TakeRecent shows what
 * was said about failures. FullDiskStream and OddFiles provide the disk that fills and the paths
 * that are not regular files.
 */
namespace Tessel.Engine.Tests;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_log_file_rotates_at_its_limit_and_keeps_one_older_file()
    {
        _ = new HeadlessHost();
        Log.OpenFile(_dir);
        var line = new string('x', 1000);
        // Each line carries 1000 filler bytes and a prefix, so this many lines pass the limit by
        // more than 9000 bytes and each of the two loops forces a rotation.
        var lines = (int)(Log.RotateBytes / 1000) + 10;
        for (var i = 0; i < lines; i++) Log.Info($"first {i} {line}");
        var older = new FileInfo(Path.Combine(_dir, "log.1.txt"));
        Assert.True(older.Exists);
        // The file is rotated only once it has reached the limit, so it may overshoot by its last
        // line of a little over 1000 bytes.
        Assert.InRange(older.Length, Log.RotateBytes, Log.RotateBytes + 2000);
        for (var i = 0; i < lines; i++) Log.Info($"second {i} {line}");
        Log.Warning("last");
        Log.CloseFile();

        Assert.Equal(["log.1.txt", "log.txt"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        var kept = File.ReadAllLines(Path.Combine(_dir, "log.1.txt"));
        Assert.All(kept, l => Assert.StartsWith("20", l)); // whole lines, time first
        Assert.DoesNotContain(kept, l => l.Contains("] first 0 ", StringComparison.Ordinal)); // the oldest file is gone
        Assert.Contains(kept, l => l.Contains("] second ", StringComparison.Ordinal));
        Assert.InRange(new FileInfo(Path.Combine(_dir, "log.txt")).Length, 1, Log.RotateBytes);
        Assert.EndsWith("[warning] last", File.ReadLines(Path.Combine(_dir, "log.txt")).Last());
    }

    [Fact]
    public void A_log_already_past_the_limit_is_rotated_when_the_game_opens_it()
    {
        File.WriteAllText(Path.Combine(_dir, "log.txt"), new string('y', (int)Log.RotateBytes + 1));
        _ = new HeadlessHost();
        Log.OpenFile(_dir);
        Log.Info("fresh");
        Log.CloseFile();
        // The exact length shows that the old content was moved whole and that "fresh" was not
        // added to it.
        Assert.Equal(Log.RotateBytes + 1, new FileInfo(Path.Combine(_dir, "log.1.txt")).Length);
        Assert.EndsWith("[info] fresh", File.ReadAllText(Path.Combine(_dir, "log.txt")).TrimEnd());
    }

    private string LogPath => Path.Combine(_dir, "log.txt");

    [Fact]
    public void A_full_disk_never_leaves_a_log_line_cut_and_is_reported_once_when_it_fills_and_once_when_it_frees()
    {
        _ = new HeadlessHost();
        Log.EchoToStandardError = false;
        var full = false;
        // Set before OpenFile, so the log opens its file through it. The stream asks about the
        // captured variable at each write, so changing full fills or frees the disk while the file
        // stays open.
        EngineContext.Current.Log.OpenStream = path => new FullDiskStream(path, () => full);
        Log.OpenFile(_dir);
        Log.Info("before");
        full = true;
        // Each attempt puts down half its bytes before it throws, so the log has to take that half
        // back for the file to stay in whole lines.
        for (var i = 0; i < 50; i++) Log.Warning($"lost {i}");
        full = false;
        Log.Info("after");
        Log.CloseFile();

        var recent = Log.TakeRecent();
        Assert.Single(recent, l => l.StartsWith("log file not written (No space left on device)", StringComparison.Ordinal));
        Assert.Single(recent, l => l.StartsWith("log file written again", StringComparison.Ordinal));
        var text = File.ReadAllText(LogPath);
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        // The final newline is cut off first; otherwise Split would give an empty last entry that
        // fails the pattern.
        var lines = text[..^1].Split('\n');
        // This is the check that catches a leftover half: a "lost 0" line is about 42 bytes, and
        // its first 21 end before the word "lost", so the search for that word would miss it.
        Assert.All(lines, l => Assert.Matches(@"^20\d\d-\d\d-\d\dT[0-9:.]+Z \[\w+\] ", l)); // whole lines, none glued
        Assert.DoesNotContain(lines, l => l.Contains("lost", StringComparison.Ordinal));
        Assert.EndsWith("[info] before", lines[0], StringComparison.Ordinal);
        // The first line that succeeds comes before the report, whose count of 50 is the number of
        // turns of the loop above.
        Assert.EndsWith("[info] after", lines[^2], StringComparison.Ordinal);
        Assert.EndsWith("[warning] log file written again, after 50 failed write(s)", lines[^1], StringComparison.Ordinal);
    }

    /// <summary>
    /// A cut line stays as it is and gets a line break after it; a whole line or an empty file gets
    /// none, so no blank line may appear before "fresh".
    /// </summary>
    [Theory]
    [InlineData("2027-01-04T23:59:59.000Z [info] a line cut sho", new[] { "2027-01-04T23:59:59.000Z [info] a line cut sho" })]
    [InlineData("2027-01-04T23:59:59.000Z [info] whole\n", new[] { "2027-01-04T23:59:59.000Z [info] whole" })]
    [InlineData("", new string[0])]
    public void A_log_that_an_earlier_run_left_cut_goes_on_from_a_new_line(string before, string[] kept)
    {
        File.WriteAllText(LogPath, before);
        _ = new HeadlessHost();
        Log.OpenFile(_dir);
        Log.Info("fresh");
        Log.CloseFile();

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(kept, lines[..^1]);
        Assert.EndsWith("[info] fresh", lines[^1], StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("null")]
    public void A_log_that_is_not_a_regular_file_is_left_alone_with_one_warning(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as on Linux");
        OddFiles.Make(LogPath, kind);
        var host = new HeadlessHost();
        Log.EchoToStandardError = false;
        OddFiles.RunsWithoutHanging(LogPath, () =>
        {
            // The work runs on a pool thread, so the host's context is made current there before
            // Log is used.
            host.Context.MakeCurrent();
            Log.OpenFile(_dir);
            Log.Info("a");
            Log.Warning("b");
            Log.CloseFile();
        });

        var recent = Log.TakeRecent();
        Assert.Single(recent, l => l.StartsWith("log file not written (", StringComparison.Ordinal));
        // The lines the file could not take still reach the recent list, in order.
        Assert.Equal(["a", "b"], recent.Where(l => !l.StartsWith("log file", StringComparison.Ordinal)));
        // The pipe, folder or link must still be at the path, neither replaced nor moved aside.
        Assert.Equal(StoredFile.KindOf(LogPath), kind == "folder" ? StoredFile.Kind.Folder : StoredFile.Kind.Other);
    }
}
