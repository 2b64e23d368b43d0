/*
 * Starts games on data folders holding broken or leftover files and checks what is kept, what is
 * moved aside and what is logged. Two tests run the game as a separate process and read its state
 * from the dump on standard output; the one on single bad values runs it in-process through the
 * harness. Each plants its files before the start, because the store is examined while the game
 * comes up.
 */
using System.Text.Json;

namespace Tessel.Tests.Persistence;

/// <summary>Stored files that do not read back as the game wrote them: set aside and logged, never a crash.</summary>
public sealed class StoredFilesTests : IDisposable
{
    /// <summary>
    /// Created anew for every theory row, so a file set aside by one row is never counted in
    /// another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-stored-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private const string Dump = "wait 1\ndump -\n";

    /// <summary>
    /// Each row pairs a store's content with a word its log line must contain. Null content stands
    /// for a folder where the file should be.
    /// </summary>
    [Theory]
    [InlineData("""{"best": 1, "best": 2}""", "written twice")]
    [InlineData("""{"best": -5}""", "negative")]
    [InlineData("""{"best": "120"}""", "whole number")]
    [InlineData("""{"sound": 7}""", "0 or 1")]
    [InlineData("""{"continuedata": 12}""", "text")]
    [InlineData("""{"date": 637134336}""", "text")]
    [InlineData("""{"timeplay": 1, "continue": true}""", "neither")]
    [InlineData(null, "folder")]
    public void A_damaged_store_is_set_aside_with_one_log_line_and_the_game_starts(string? content, string reason)
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        // The inner folder makes the obstacle non-empty, so a plain, non-recursive delete could
        // not clear it.
        if (content is null) Directory.CreateDirectory(Path.Combine(prefs, "inside"));
        else File.WriteAllText(prefs, content);

        var (status, stdout, stderr) = GameProcess.Run(["--headless", "--data-dir", _dir, "--script", "-"], Dump);

        Assert.True(status == 0, stderr);
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.damaged-*"));
        // What was set aside must match the planted text exactly, so the player's data can still
        // be recovered by hand.
        if (content is not null) Assert.Equal(content, File.ReadAllText(aside));
        var log = JsonDocument.Parse(stdout).RootElement.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        var line = Assert.Single(log, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.True(File.Exists(prefs)); // fresh settings written in its place
    }

    /// <summary>
    /// The first column is a raw JSON fragment pasted in as the last property; the second is the
    /// key the log line must quote.
    /// </summary>
    [Theory]
    [InlineData(""" "sound": 2""", "sound")]
    [InlineData(""" "stats": "games=three;best=500" """, "stats")]
    [InlineData(""" "zz": "\ud800" """, "zz")]
    public void A_bad_value_costs_its_own_key_only_and_the_best_score_and_the_saved_game_survive(string bad, string key)
    {
        var dir = Directory.CreateTempSubdirectory("tessel-stored-").FullName;
        // Builds a saved game of 64 cell tokens, one "1" and 63 "9". The 95 and the closing 3 come
        // back below as score and deal count, which proves the save was really resumed.
        var save = "1-" + string.Concat(Enumerable.Repeat("9-", 63)) + "+95+O0-0+++3";
        // With two dollar signs only doubled braces interpolate, so the single ones stay literal
        // JSON.
        var content = $$"""{"timeplay": 1, "best": 500, "continue": 1, "continuedata": "{{save}}",{{bad}}}""";
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);

        using var game = GameHarness.Start(dataDir: dir);
        game.Wait(0.5);
        var dump = game.Dump();
        Assert.Equal(95, dump.GetProperty("score").GetInt32());
        Assert.Equal(3, dump.GetProperty("dealCount").GetInt32());
        Assert.Equal(500, dump.GetProperty("prefs").GetProperty("best").GetInt32());
        var log = dump.GetProperty("log").EnumerateArray().Select(l => l.GetString()!).ToList();
        Assert.Contains($"'{key}'", Assert.Single(log, l => l.Contains("damaged", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"))));
    }

    [Fact]
    public void Unfinished_writes_of_a_dead_game_are_removed_at_start_and_the_store_reads_on()
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), """{"best": 40, "timeplay": 3}""");
        // A write cut off halfway: its best reads 4 where the real store says 40, so the last
        // assertion would expose a game that used it.
        File.WriteAllText(Path.Combine(_dir, ".prefs.json.4242.tmp"), """{"best": 4""");
        File.WriteAllText(Path.Combine(_dir, ".device-id.4242.tmp"), "0123");

        var (status, stdout, stderr) = GameProcess.Run(["--headless", "--data-dir", _dir, "--script", "-"], Dump);

        Assert.True(status == 0, stderr);
        Assert.Empty(Directory.GetFiles(_dir, ".*.tmp"));
        Assert.Equal(40, JsonDocument.Parse(stdout).RootElement.GetProperty("prefs").GetProperty("best").GetInt32());
    }
}
