using Tessel.Engine;
using Tessel.Platform;

namespace Tessel.Tests.Persistence;

/// <summary>One game per data folder, and a lock left by a killed game never blocks the next start.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_second_start_on_a_folder_in_use_exits_1_and_a_start_after_a_kill_works()
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, """{"best": 77}""");
        using var first = GameProcess.Start(["--headless", "--data-dir", _dir, "--script", "-"], keepInputOpen: true);
        WaitForLock();

        var (status, _, stderr) = GameProcess.Run(["--headless", "--data-dir", _dir, "--script", "-"], "wait 1\n");
        Assert.Equal(1, status);
        Assert.Contains("already running on the data folder", stderr, StringComparison.Ordinal);
        Assert.Equal("""{"best": 77}""", File.ReadAllText(prefs)); // the first game's settings untouched

        first.Kill();
        var (again, stdout, err) = GameProcess.Run(["--headless", "--data-dir", _dir, "--script", "-"], "wait 1\ndump -\n");
        Assert.True(again == 0, err);
        Assert.Contains("\"best\": 77", stdout, StringComparison.Ordinal);
    }

    // A full disk: the lock file is there and held, only its process number cannot be written.
    [Fact]
    public void A_game_that_cannot_write_its_process_number_still_keeps_a_second_game_out()
    {
        using var first = DataFolderLock.TryTake(_dir, out var inUse, out var problem,
            writeOwner: _ => throw new IOException("No space left on device"));
        Assert.NotNull(first);
        Assert.False(inUse);
        Assert.Null(problem);
        // Nothing the first game let go of may be collected and so unlock the folder.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.Null(DataFolderLock.TryTake(_dir, out var secondInUse, out _));
        Assert.True(secondInUse);
    }

    // A pipe, a folder or a device link standing as the lock is never opened (a pipe would hang
    // the start, a device be held for every folder linked to it): the game plays, holding the
    // spare lock beside it, and a second start is kept out all the same.
    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("zero")]
    public void Something_other_than_a_file_standing_as_the_lock_is_left_alone_and_the_folder_held_through_the_spare(string what)
    {
        var lockPath = Path.Combine(_dir, "tessel.lock");
        Tessel.Engine.Tests.OddFiles.Make(lockPath, what);
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"best": 77}""");

        var spare = Path.Combine(_dir, "tessel.spare.lock");
        var err = KeepsASecondGameOutThenPlaysTheBestAlone(_ => new FileInfo(spare) is { Exists: true, Length: > 0 });
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("tessel.lock", line, StringComparison.Ordinal);
        Assert.NotEqual(StoredFile.Kind.Regular, StoredFile.KindOf(lockPath)); // left where it stands for its owner to look at
    }

    // A disk the system has put read-only: the lock file of the games played there before is held
    // without a write, so the game plays on the player's best, keeping nothing, and a second start
    // is still kept out.
    [SkippableFact]
    public void A_read_only_folder_is_played_keeping_nothing_and_still_keeps_a_second_game_out()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "a read-only bind mount needs root on Linux");
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"best": 77}""");
        File.WriteAllText(Path.Combine(_dir, "tessel.lock"), "");
        Mount("--bind", _dir, _dir);
        try
        {
            Mount("-o", "remount,ro,bind", _dir);
            // Nothing can be written, so the hold is seen in the system's list of locks.
            var err = KeepsASecondGameOutThenPlaysTheBestAlone(first => File.ReadAllText("/proc/locks").Contains($" WRITE {first.Id} ", StringComparison.Ordinal));
            Assert.Contains("cannot be written", err, StringComparison.Ordinal);
        }
        finally
        {
            Mount("-u", _dir);
        }
    }

    /// <summary>
    /// Starts a first game on the folder (whose prefs.json holds a best of 77) and, once
    /// <paramref name="holds"/> says it has the folder, shows that a second start is refused; then,
    /// with the first one killed, that a lone start plays on the best. The lone start's standard error.
    /// </summary>
    private string KeepsASecondGameOutThenPlaysTheBestAlone(Func<GameProcess, bool> holds)
    {
        using (var first = GameProcess.Start(["--headless", "--data-dir", _dir, "--script", "-"], keepInputOpen: true))
        {
            Assert.True(SpinWait.SpinUntil(() => holds(first), TimeSpan.FromSeconds(60)), "the first game never took its data folder");
            var (status, _, stderr) = GameProcess.Run(["--headless", "--data-dir", _dir, "--script", "-"], "wait 1\n");
            Assert.Equal(1, status);
            Assert.Contains("already running on the data folder", stderr, StringComparison.Ordinal);
            first.Kill();
        }

        var (alone, stdout, err) = GameProcess.Run(["--headless", "--data-dir", _dir, "--script", "-"], "wait 1\ndump -\n");
        Assert.True(alone == 0, err);
        Assert.Contains("\"best\": 77", stdout, StringComparison.Ordinal);
        return err;
    }

    private static void Mount(params string[] args)
    {
        var unmount = args[0] == "-u";
        using var p = System.Diagnostics.Process.Start(unmount ? "umount" : "mount", unmount ? args[1..] : args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // The first game writes its process number into the lock once it holds the folder.
    private void WaitForLock()
    {
        var lockFile = Path.Combine(_dir, "tessel.lock");
        // Only the size is looked at: reading the file would itself be refused while it is held.
        Assert.True(SpinWait.SpinUntil(() => new FileInfo(lockFile) is { Exists: true, Length: > 0 }, TimeSpan.FromSeconds(60)),
            "the first game never took its data folder");
    }
}
