/*
 * Exercises KeyValueStore through the file it leaves on disk and the lines it logs. Most checks
 * write with one store, then open a second on the same path, so that what is read back has been
 * through the file and not just through memory. The BeforeRename hook stands at the last step of a
 * write, where tests make it throw or count. Tests that check log lines build a HeadlessHost
 * first, and the damage tests also empty the recent lines before the store is opened, since
 * opening is what reports damage.
 */
using Tessel.Engine;

namespace Tessel.Engine.Tests;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with an empty
    /// directory and the wildcard searches below can't find another case's copies.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-store-").FullName;

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Values_survive_a_reopen_and_are_kept_as_a_flat_json_object()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("best", 120);
        store.SetString("continuedata", "9-9-+0");
        // Set and then deleted, so the reopened store shows that a deletion reaches the file just
        // as a set does.
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        var again = new KeyValueStore(PrefsPath);
        Assert.Equal(120, again.GetInt("best"));
        Assert.Equal("9-9-+0", again.GetString("continuedata"));
        Assert.False(again.HasKey("gone"));
        // Read without the store, to pin the format itself: an int must stand as a JSON number,
        // not as quoted digits.
        var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath)).RootElement;
        Assert.Equal(System.Text.Json.JsonValueKind.Number, json.GetProperty("best").ValueKind);
        Assert.Equal(System.Text.Json.JsonValueKind.String, json.GetProperty("continuedata").ValueKind);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("best", 1);
        var before = File.ReadAllText(PrefsPath);
        // Throws when the new content is ready but has not yet replaced the file. The SetInt below
        // must swallow the exception, or the test ends there.
        store.BeforeRename = () => throw new IOException("power cut");
        store.SetInt("best", 2);
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        Assert.Equal(1, new KeyValueStore(PrefsPath).GetInt("best"));
        Assert.Single(Directory.GetFiles(_dir)); // no temporary file left behind
    }

    [Fact]
    public void A_store_that_cannot_be_written_warns_once_keeps_the_last_good_file_and_says_when_it_is_written_again()
    {
        _ = new HeadlessHost();
        Log.EchoToStandardError = false;
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("best", 1);
        var good = File.ReadAllText(PrefsPath);
        store.BeforeRename = () => throw new IOException("No space left on device");
        // 49 failed writes, from 2 to 50, which together may log a single warning.
        for (var i = 2; i <= 50; i++) store.SetInt("best", i);
        Assert.Equal(good, File.ReadAllText(PrefsPath));
        // From here writes succeed: 51 brings the "written again" line, and 52 must add nothing,
        // which keeps the count below at two.
        store.BeforeRename = null;
        store.SetInt("best", 51);
        store.SetInt("best", 52);

        var recent = Log.TakeRecent();
        Assert.Equal(2, recent.Count);
        Assert.StartsWith("stored settings not written (No space left on device)", recent[0], StringComparison.Ordinal);
        Assert.StartsWith("stored settings written again", recent[1], StringComparison.Ordinal);
        Assert.Equal(52, new KeyValueStore(PrefsPath).GetInt("best"));
    }

    /// <summary>
    /// The rows are, in order: text that is not JSON, a root that is not an object, a nested value,
    /// a fraction, and a whole number beyond the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("garbage{")]
    [InlineData("[1, 2]")]
    [InlineData("{\"best\": {\"nested\": 1}}")]
    [InlineData("{\"best\": 1.5}")]
    [InlineData("{\"best\": 99999999999}")]
    public void A_damaged_file_is_set_aside_and_reported_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        new HeadlessHost();
        // Emptied here so that the "damaged" line found below can only come from opening the
        // store.
        Log.TakeRecent();
        var store = new KeyValueStore(PrefsPath);
        Assert.False(store.HasKey("best"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Log.TakeRecent(), l => l.Contains("damaged", StringComparison.Ordinal));
        // This writes a new prefs.json where the damaged one stood; the copy set aside must stay
        // as it was.
        store.SetInt("best", 3);
        Assert.Equal(content, File.ReadAllText(aside)); // never overwritten
    }

    /// <summary>
    /// The check handed to the store: a text is the reason to refuse a value, null accepts it. The
    /// value arrives boxed, so "sound" passes only as the int 0 or 1; 7 gives "should be 0 or 1",
    /// and other keys pass whatever they hold.
    /// </summary>
    private static string? SwitchCheck(string key, object value) => key == "sound" && value is not (0 or 1) ? "should be 0 or 1" : null;

    /// <summary>
    /// TakeRecent hands its lines out once, which the empty result after the reopen below relies
    /// on. Keep the result in a variable if it is needed twice.
    /// </summary>
    private static List<string> DamageLines() => Log.TakeRecent().Where(l => l.Contains("damaged", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData("""{"timeplay": 2, "zz": "\ud800"}""", "zz")] // a lone surrogate escape: no text at all
    [InlineData("""{"timeplay": 2, "\udc00k": 1}""", "a key whose name is not text")]
    [InlineData("""{"best": {"nested": 1}, "timeplay": 2, "sound": 7}""", "best,sound")]
    [InlineData("""{"best": 1, "timeplay": 2, "best": 2}""", "best")]
    [InlineData("""{"timeplay": 2, "best": 1.5, "continue": true, "zz": [1]}""", "best,continue,zz")]
    public void A_file_with_bad_values_keeps_every_good_key_drops_each_bad_one_with_a_line_and_keeps_the_original_aside(string content, string dropped)
    {
        File.WriteAllText(PrefsPath, content);
        new HeadlessHost();
        Log.TakeRecent();
        var store = new KeyValueStore(PrefsPath, SwitchCheck);
        Assert.Equal(["timeplay"], store.Entries.Select(e => e.Key));
        Assert.Equal(2, store.GetInt("timeplay"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        var lines = DamageLines();
        var keys = dropped.Split(',');
        // One line for each dropped key and no more: "best,continue,zz" needs three lines, the
        // first naming "best".
        Assert.Equal(keys.Length, lines.Count);
        for (var i = 0; i < keys.Length; i++) Assert.Contains(keys[i], lines[i], StringComparison.Ordinal);

        // The file now holds the good keys alone: the next start reads it whole, with no line.
        var again = new KeyValueStore(PrefsPath, SwitchCheck);
        Assert.Equal(2, again.GetInt("timeplay"));
        // Still the one copy from the first opening: reading the cleaned file must not set
        // anything aside again.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.damaged-*"));
        Assert.Empty(DamageLines());
    }

    [Fact]
    public void A_key_written_twice_with_one_value_is_kept()
    {
        const string content = """{"best": 5, "timeplay": 2, "best": 5}""";
        File.WriteAllText(PrefsPath, content);
        new HeadlessHost();
        Log.TakeRecent();
        var store = new KeyValueStore(PrefsPath);
        Assert.Equal(5, store.GetInt("best"));
        Assert.Equal(2, store.GetInt("timeplay"));
        Assert.Empty(DamageLines());
        // A repeated key with equal values is no damage, so opening must leave the file as it was,
        // repetition included.
        Assert.Equal(content, File.ReadAllText(PrefsPath));
    }

    [SkippableTheory]
    [InlineData(OddFiles.Fifo, "not a regular file")]
    [InlineData(OddFiles.Zero, "not a regular file")]
    [InlineData(OddFiles.Huge, "larger than")]
    public void A_pipe_a_device_or_a_file_past_the_bound_is_set_aside_whole_without_hanging_or_filling_memory(string kind, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and /dev/zero as on Linux");
        // 4 << 20 is 4194304, so the huge file is 4194305 bytes long. That case holds only while
        // the store's own bound is 4 MiB or less.
        OddFiles.Make(PrefsPath, kind, 4 << 20);
        new HeadlessHost();
        Log.TakeRecent();
        KeyValueStore? store = null;
        // The store is opened on another task with a time limit, since opening a pipe can block;
        // it is handed out through the captured variable.
        OddFiles.RunsWithoutHanging(PrefsPath, () => store = new KeyValueStore(PrefsPath));
        Assert.Empty(store!.Entries);
        Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.json.damaged-*"));
        Assert.Contains(reason, Assert.Single(DamageLines()), StringComparison.Ordinal);
        store.SetInt("best", 1);
        // The next write must put an ordinary file at the path, not write into the pipe or device
        // that stood there.
        Assert.Equal(StoredFile.Kind.Regular, StoredFile.KindOf(PrefsPath));
    }

    [Fact]
    public void Writing_the_store_allocates_only_the_content_it_hands_on()
    {
        // The store is written at every landing, two or three times: what a write allocates beyond
        // the bytes that go to the file (a node tree, a text, fresh serializer options) came and
        // went thousands of times a minute over a long session. The file still reads as the same
        // object written by the serializer, keys in ordinal order, also after a key is added.
        var store = new KeyValueStore();
        // This store has no path; its content is taken straight from ToJson and ToUtf8. The quotes
        // and the é make the escaping rules matter in the comparison.
        store.SetInt("best", 120);
        store.SetString("continuedata", "9-9-+0 \"quoted\" é");
        var options = new System.Text.Json.JsonSerializerOptions
        {
            WriteIndented = true,
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        // Builds the expected text anew from Entries at each call, in the order Entries gives, so
        // it follows the keys added later.
        string Reference()
        {
            var obj = new System.Text.Json.Nodes.JsonObject();
            foreach (var (key, value) in store.Entries) obj[key] = value is int n ? System.Text.Json.Nodes.JsonValue.Create(n) : System.Text.Json.Nodes.JsonValue.Create((string)value);
            return obj.ToJsonString(options);
        }

        Assert.Equal(Reference(), store.ToJson());
        // "alpha" sorts before the existing keys and "zeta" after them, so the text must change at
        // both ends after it was already produced once. The values add a negative number and an
        // empty string.
        store.SetInt("alpha", -3);
        store.SetString("zeta", "");
        Assert.Equal(Reference(), store.ToJson());

        const int writes = 200;
        long content = 0;
        // The counter belongs to the current thread, so the loop must stay synchronous for its
        // allocations to be counted.
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < writes; i++) content += store.ToUtf8().Length;
        var storeBytes = GC.GetAllocatedBytesForCurrentThread() - start;
        // Over 200 writes this allows 6400 bytes beyond the content: room for a small overhead per
        // array, but not for a second copy of the content.
        Assert.True(storeBytes <= content + writes * 32L, $"a write of the store allocates {storeBytes / writes} bytes for {content / writes} bytes of content");
    }

    [Fact]
    public void Changes_made_while_held_reach_the_file_in_one_write_at_the_outermost_release()
    {
        var store = new KeyValueStore(PrefsPath);
        store.SetInt("best", 1);
        var before = File.ReadAllText(PrefsPath);
        var writes = 0;
        // Set after the first write, so the count starts at zero and rises once for each write
        // that gets as far as the rename.
        store.BeforeRename = () => writes++;

        store.Hold();
        // Holds nest: two need two releases, and the first release below must still write nothing.
        store.Hold();
        store.SetString("continuedata", "9-9-+0");
        store.SetString("continueskins", "1+2+3+4");
        store.SetInt("continue", 1);
        store.Release();
        Assert.Equal(0, writes);
        Assert.Equal(before, File.ReadAllText(PrefsPath));

        store.Release();
        Assert.Equal(1, writes);
        var again = new KeyValueStore(PrefsPath);
        Assert.Equal("1+2+3+4", again.GetString("continueskins"));
        Assert.Equal(1, again.GetInt("continue"));

        // A hold in which nothing changed writes nothing; after it, every change writes again.
        store.Hold();
        // The value is already 1, so this counts as no change and the release has nothing to
        // write.
        store.SetInt("continue", 1);
        store.Release();
        Assert.Equal(1, writes);
        // No hold is open any more, so this change is written at once.
        store.SetInt("continue", 0);
        Assert.Equal(2, writes);
    }
}
