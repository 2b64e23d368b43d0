/*
 * Checks that the log file is moved to log.1.txt once it passes Log.RotateBytes, and that one
 * older file is kept. Each test opens the static Log on a temporary directory, writes, closes it
 * and then inspects the files.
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
        // Each line is longer than 1000 bytes, so this many pass the limit in either round.
        var lines = (int)(Log.RotateBytes / 1000) + 10;
        for (var i = 0; i < lines; i++) Log.Info($"first {i} {line}");
        var older = new FileInfo(Path.Combine(_dir, "log.1.txt"));
        Assert.True(older.Exists);
        // The line that crosses the limit is still written whole, so the file may end up slightly
        // larger than it.
        Assert.InRange(older.Length, Log.RotateBytes, Log.RotateBytes + 2000);
        for (var i = 0; i < lines; i++) Log.Info($"second {i} {line}");
        Log.Warning("last");
        Log.CloseFile();

        Assert.Equal(["log.1.txt", "log.txt"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        var kept = File.ReadAllLines(Path.Combine(_dir, "log.1.txt"));
        Assert.All(kept, l => Assert.StartsWith("20", l)); // whole lines, time first
        // The second rotation replaced the file that held the earliest lines.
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
        // The exact length shows that the old content was moved whole and that "fresh" went to a
        // new file.
        Assert.Equal(Log.RotateBytes + 1, new FileInfo(Path.Combine(_dir, "log.1.txt")).Length);
        Assert.EndsWith("[info] fresh", File.ReadAllText(Path.Combine(_dir, "log.txt")).TrimEnd());
    }
}
