/*
 * Checks how the analytics journal writes to disk: when a full file is moved to the older name,
 * and what happens when its path cannot be written. Each test builds its own world with a
 * temporary data folder, appends lines, and closes the journal before looking at the files or the
 * log.
 */
using Tessel.Analytics;
using Tessel.Engine;
using Tessel.Engine.Tests;

namespace Tessel.Tests.Analytics;

public class AnalyticsJournalTests
{
    private static byte[] Line(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\n");

    /// <summary>
    /// Each line here adds two bytes, the letter and its newline. From RotateBytes - 2, "a" brings
    /// the file to exactly RotateBytes, so "b" opens a fresh one. From RotateBytes - 3, "a" leaves
    /// it one byte short, so "b" still goes in and the file ends one byte over the limit without
    /// being moved.
    /// </summary>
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
        // The older file exists in every case, so a move has to replace it and a run without a
        // move has to leave it untouched.
        File.WriteAllText(older, "oldest\n");
        // Whole lines, as an earlier run leaves them.
        var earlier = before > 0 ? new string('x', (int)before - 1) + "\n" : "";
        if (before > 0) File.WriteAllText(world.JournalPath, earlier);
        var journal = new AnalyticsJournal(world.DataDir, MainThread.Queue);

        foreach (var l in lines) journal.Append(Line(l));
        journal.Close();

        var kept = File.ReadAllText(world.JournalPath);
        if (rotated)
        {
            Assert.Equal(fresh, kept);
            // The seven bytes written above could not reach this length, so the full journal must
            // have taken their place.
            Assert.True(new FileInfo(older).Length >= AnalyticsJournal.RotateBytes);
        }
        else
        {
            Assert.Equal(earlier + string.Concat(lines.Select(l => l + "\n")), kept);
            Assert.Equal("oldest\n", File.ReadAllText(older));
        }
    }

    [Fact]
    public void A_journal_that_cannot_be_written_warns_once_and_the_game_plays_on()
    {
        using var world = new AnalyticsWorld();
        var notAFolder = Path.Combine(world.DataDir, "file");
        // A regular file stands where the data folder should be, so no journal can be created
        // beneath it.
        File.WriteAllText(notAFolder, "");
        var journal = new AnalyticsJournal(notAFolder, MainThread.Queue);

        journal.Append(Line("a"));
        journal.Append(Line("b"));
        journal.Close();
        // A line appended after closing must neither throw nor add a second warning.
        journal.Append(Line("c"));
        world.Host.Frame();

        var warning = Assert.Single(Log.TakeRecent());
        Assert.StartsWith("analytics journal not written (", warning, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("null")]
    public void A_journal_that_is_not_a_regular_file_is_left_alone_with_one_warning_and_never_holds_up_the_exit(string kind)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as on Linux");
        using var world = new AnalyticsWorld();
        OddFiles.Make(world.JournalPath, kind);
        // Taken before the journal touches the path, so the last assertion shows that the odd file
        // was not replaced.
        var before = StoredFile.KindOf(world.JournalPath);
        var journal = new AnalyticsJournal(world.DataDir, MainThread.Queue);

        journal.Append(Line("a"));
        journal.Append(Line("b"));
        OddFiles.RunsWithoutHanging(world.JournalPath, journal.Close);
        world.Host.Frame();

        Assert.StartsWith("analytics journal not written (", Assert.Single(Log.TakeRecent()), StringComparison.Ordinal);
        Assert.Equal(before, StoredFile.KindOf(world.JournalPath));
    }
}
