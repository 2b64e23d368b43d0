using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessel.Engine;

/// <summary>
/// The stored settings: 32-bit integers and strings under text keys, kept as one flat JSON object
/// in a file and written through on every change. A write goes to a temporary file in the same
/// folder, is flushed to disk and then renamed over the old file, so an interrupted write never
/// leaves a half-written store. A file that is no JSON object (unreadable, not UTF-8, past
/// <see cref="MaxFileBytes"/>, a folder, a pipe or a device in its place) is moved aside,
/// reported, and replaced by an empty store. A JSON object with some bad keys (a value of no
/// stored type, a lone surrogate escape, a key written twice with different values, a value the
/// owner rejects) keeps every good key: a copy of the file as it was is kept aside, each dropped
/// key is reported, and the file is written again with the good keys. A damaged file is never
/// overwritten before it is aside. A store opened to write behind hands each whole new content to
/// a writer off the main thread, so a slow disk never stalls a frame; <see cref="Flush"/> waits
/// for it (the game does at exit).
/// </summary>
public sealed class KeyValueStore
{
    // The store is written at every landing: its JSON goes through one kept writer and buffer, and
    // only the finished bytes are handed on, in an array rented from the shared pool that goes back
    // once written (or once a newer content has replaced it), so a write leaves nothing behind.
    private static readonly JsonWriterOptions WriteOptions = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private Utf8JsonWriter? _writer;
    private string[]? _sortedKeys;

    private readonly object _writeGate = new();
    private readonly bool _writeBehind;
    private byte[]? _pendingJson;
    private int _pendingLength;
    private bool _writing;
    private int _holds;
    private bool _heldChanges;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Func<string, object, string?>? _check;
    private readonly WriteHealth _health = new("stored settings", "the last file written whole is kept, and each change is tried again");

    /// <summary>A store that lives only in memory.</summary>
    public KeyValueStore()
    {
    }

    /// <summary>
    /// A store kept in <paramref name="path"/>, read now. <paramref name="check"/> names what is
    /// wrong with a stored value the owner would never have written (null when it is fine); such
    /// a key is dropped, and reported, and the file as it was kept aside.
    /// </summary>
    /// <param name="path">The file.</param>
    /// <param name="check">What is wrong with a stored value, or null when it is fine.</param>
    /// <param name="writeBehind">Write off the caller's thread, newest content first and only.</param>
    public KeyValueStore(string path, Func<string, object, string?>? check = null, bool writeBehind = false)
    {
        _path = path;
        _check = check;
        _writeBehind = writeBehind;
        Load();
    }

    /// <summary>Waits until every change made so far is on disk.</summary>
    public void Flush()
    {
        lock (_writeGate)
        {
            while (_writing) Monitor.Wait(_writeGate);
        }
    }

    /// <summary>
    /// Holds back the writes of the changes made until the matching <see cref="Release"/>, which
    /// writes them as one content: a landing stores several keys, and the file should never hold
    /// some of them without the others. Holds nest; the outermost release writes.
    /// </summary>
    public void Hold() => _holds++;

    /// <summary>Ends a <see cref="Hold"/>; the outermost one writes what changed while held, if anything did.</summary>
    public void Release()
    {
        if (_holds == 0) return;
        if (--_holds > 0 || !_heldChanges) return;
        _heldChanges = false;
        Save();
    }

    /// <summary>The file behind the store, if any.</summary>
    public string? FilePath => _path;

    /// <summary>Test hook: runs after the temporary file is written and before the rename.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old is int o && o == value) return;
        if (old is null) _sortedKeys = null;
        _values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old is string o && o == value) return;
        if (old is null) _sortedKeys = null;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _sortedKeys = null;
        Save();
    }

    /// <summary>Every key and value, keys in ordinal order.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries => _values.OrderBy(kv => kv.Key, StringComparer.Ordinal);

    /// <summary>The largest file read: far past any store the game writes (a few kilobytes), so anything larger is damaged.</summary>
    public const int MaxFileBytes = 4 << 20;

    private void Load()
    {
        if (_path is null) return;
        var swept = AtomicFile.SweepTemporaryFiles(_path);
        if (swept > 0) Log.Info($"removed {swept} unfinished write(s) of {Path.GetFileName(_path)}");
        // Only a regular file within the bound is read: a pipe in its place would hang the start,
        // a link to a device would fill memory. Anything else there is set aside like bad text.
        if (!StoredFile.TryReadText(_path, MaxFileBytes, out var text, out var problem))
        {
            if (problem is not null) SetAside(problem);
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            SetAside(e.Message);
            return;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                SetAside("not a JSON object");
                return;
            }

            var dropped = ReadEntries(doc.RootElement);
            _sortedKeys = null;
            if (dropped.Count > 0) KeepGoodKeys(text, dropped);
        }
    }

    /// <summary>
    /// Takes every key of <paramref name="root"/> that reads back as the game wrote it into the
    /// store; the keys left out, with why, in the order the file holds them.
    /// </summary>
    private List<(string key, string reason)> ReadEntries(JsonElement root)
    {
        var dropped = new List<(string key, string reason)>();
        foreach (var property in root.EnumerateObject())
        {
            string key;
            try
            {
                key = property.Name;
            }
            catch (InvalidOperationException)
            {
                // A lone surrogate escape in the name: no text, so nothing the game ever wrote.
                dropped.Add(("a key whose name is not text", "a lone surrogate escape"));
                continue;
            }

            if (dropped.Exists(d => d.key == key)) continue;
            var reason = ReadValue(key, property.Value, out var value);
            // The game writes each key once, so a key written twice was edited or damaged, and
            // readers differ on which copy counts. Copies that agree say the same thing and are
            // kept; copies that differ are both dropped rather than one picked by a guess, which
            // could bring back an older best score or saved game the player never saw last. The
            // file as it was stays aside with both.
            if (_values.TryGetValue(key, out var earlier))
            {
                if (reason is null && earlier.Equals(value)) continue;
                _values.Remove(key);
                reason = "is written twice with different values";
            }

            if (reason is null) _values[key] = value!;
            else dropped.Add((key, reason));
        }

        return dropped;
    }

    /// <summary>What is wrong with one stored value, or null with the value when it reads back as written.</summary>
    private string? ReadValue(string key, JsonElement element, out object? value)
    {
        value = null;
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                try
                {
                    value = element.GetString()!;
                }
                catch (InvalidOperationException)
                {
                    return "holds a lone surrogate escape, which is no text";
                }

                break;
            case JsonValueKind.Number when element.TryGetInt32(out var i):
                value = i;
                break;
            default:
                return "holds neither a 32-bit integer nor a string";
        }

        return _check?.Invoke(key, value);
    }

    /// <summary>
    /// The store starts with the good keys of a file that held bad ones: the file as it was is
    /// kept aside first, so nothing the player had is lost, each dropped key gets its line, and
    /// the file is written again with the good keys alone.
    /// </summary>
    private void KeepGoodKeys(string text, List<(string key, string reason)> dropped)
    {
        var aside = AtomicFile.KeepCopyAside(_path!, Encoding.UTF8.GetBytes(text), out var failure);
        var kept = aside is not null ? $"the file as it was is kept as {Path.GetFileName(aside)}" : $"the file as it was could not be kept aside ({failure})";
        foreach (var (key, reason) in dropped)
        {
            var named = key.StartsWith("a key ", StringComparison.Ordinal) ? key : $"key '{key}'";
            Log.Error($"stored settings damaged: {named} {reason}; dropped it and kept the other keys, {kept}");
        }

        Save();
    }

    private void SetAside(string reason)
    {
        if (AtomicFile.SetAside(_path!, out var failure) is { } aside)
            Log.Error($"stored settings damaged ({reason}); moved aside to {Path.GetFileName(aside)}, starting with empty settings");
        else
            Log.Error($"stored settings damaged ({reason}) and could not be moved aside ({failure}); starting with empty settings");
    }

    /// <summary>The whole store as the file holds it: one indented JSON object, keys in ordinal order.</summary>
    internal string ToJson() => Encoding.UTF8.GetString(ToUtf8());

    /// <summary>The same as <see cref="ToJson"/>, as the UTF-8 bytes the file holds.</summary>
    internal byte[] ToUtf8() => Serialize().ToArray();

    /// <summary>The UTF-8 bytes the file holds, in the kept buffer: good until the next call.</summary>
    private ReadOnlySpan<byte> Serialize()
    {
        if (_sortedKeys is null)
        {
            _sortedKeys = _values.Keys.ToArray();
            Array.Sort(_sortedKeys, StringComparer.Ordinal);
        }

        _buffer.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, WriteOptions);
        else _writer.Reset(_buffer);
        _writer.WriteStartObject();
        foreach (var key in _sortedKeys)
        {
            switch (_values[key])
            {
                case int i:
                    _writer.WriteNumber(key, i);
                    break;
                case string text:
                    _writer.WriteString(key, text);
                    break;
            }
        }

        _writer.WriteEndObject();
        _writer.Flush();
        return _buffer.WrittenSpan;
    }

    private void Save()
    {
        if (_path is null) return;
        if (_holds > 0)
        {
            _heldChanges = true;
            return;
        }

        var json = Serialize();
        if (!_writeBehind)
        {
            Write(json);
            return;
        }

        var copy = ArrayPool<byte>.Shared.Rent(json.Length);
        json.CopyTo(copy);
        byte[]? replaced;
        bool start;
        lock (_writeGate)
        {
            // Each content is the whole store, so a newer one simply replaces one not yet written.
            replaced = _pendingJson;
            _pendingJson = copy;
            _pendingLength = json.Length;
            start = !_writing;
            _writing = true;
        }

        if (replaced is not null) ArrayPool<byte>.Shared.Return(replaced);
        if (start) Task.Run(WritePending);
    }

    private void WritePending()
    {
        while (true)
        {
            byte[]? json;
            int length;
            lock (_writeGate)
            {
                json = _pendingJson;
                length = _pendingLength;
                _pendingJson = null;
                if (json is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_writeGate);
                    return;
                }
            }

            Write(json.AsSpan(0, length));
            ArrayPool<byte>.Shared.Return(json);
        }
    }

    // A full disk or a read-only folder is told once, not at every landing, and once more when a write works again.
    private void Write(ReadOnlySpan<byte> json) => AtomicFile.TryWriteAllBytes(_path!, json, _health, BeforeRename);
}
