/*
 * Checks the journal file itself: when it is moved aside to the older file, and what happens when
 * it cannot be written. Lines go in through Append as finished bytes, and Close comes before the
 * files are read back. Warnings travel through the main thread's queue, so a frame has to run
 * before they appear in the log.
 */
using Tessel.Analytics;
using Tessel.Engine;

namespace Tessel.Tests.Analytics;

public class AnalyticsJournalTests
{
    /// <summary>
    /// Append is given the newline as part of the line, so "a" takes two bytes.
    /// </summary>
    private static byte[] Line(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\n");

    [Theory]
    // A full file left by an earlier run is moved aside before the first line.
    [InlineData(AnalyticsJournal.RotateBytes, new[] { "a", "b" }, "a\nb\n", true)]
    // A file that fills up with a line is moved aside before the next one.
    [InlineData(AnalyticsJournal.RotateBytes - 2, new[] { "a", "b" }, "b\n", true)]
    [InlineData(AnalyticsJournal.RotateBytes - 3, new[] { "a", "b" }, "", false)]
    [InlineData(0, new[] { "a", "b", "c" }, "", false)]
    public void The_journal_is_moved_to_the_older_file_at_one_mebibyte(long before, string[] lines, string fresh, bool rotated)
    {
        using var world = new AnalyticsWorld();
        var older = Path.Combine(world.DataDir, AnalyticsJournal.OlderFileName);
        File.WriteAllText(older, "oldest\n");
        // The size is checked before a line is written. From two bytes below the limit, "a" fills
        // the file exactly and "b" starts a new one. From three below, "b" still finds it one byte
        // short, so the file ends one byte over the limit and stays.
        if (before > 0) File.WriteAllBytes(world.JournalPath, Enumerable.Repeat((byte)'x', (int)before).ToArray());
        var journal = new AnalyticsJournal(world.DataDir, MainThread.Queue);

        foreach (var l in lines) journal.Append(Line(l));
        journal.Close();

        var kept = File.ReadAllText(world.JournalPath);
        if (rotated)
        {
            Assert.Equal(fresh, kept);
            Assert.True(new FileInfo(older).Length >= AnalyticsJournal.RotateBytes);
        }
        else
        {
            Assert.Equal(new string('x', (int)before) + string.Concat(lines.Select(l => l + "\n")), kept);
            Assert.Equal("oldest\n", File.ReadAllText(older));
        }
    }

    [Fact]
    public void A_journal_that_cannot_be_written_warns_once_and_the_game_plays_on()
    {
        using var world = new AnalyticsWorld();
        // A plain file stands where the folder should be, so opening the journal inside it fails.
        var notAFolder = Path.Combine(world.DataDir, "file");
        File.WriteAllText(notAFolder, "");
        var journal = new AnalyticsJournal(notAFolder, MainThread.Queue);

        journal.Append(Line("a"));
        journal.Append(Line("b"));
        journal.Close();
        // An append after Close must neither throw nor add a second warning.
        journal.Append(Line("c"));
        world.Host.Frame();

        var warning = Assert.Single(Log.TakeRecent());
        Assert.StartsWith("analytics not kept:", warning, StringComparison.Ordinal);
    }
}
