using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tessel.Engine;

/// <summary>
/// The stored settings: 32-bit integers and strings under text keys, kept as one flat JSON object
/// in a file and written through on every change. A write goes to a temporary file in the same
/// folder, is flushed to disk and then renamed over the old file, so an interrupted write never
/// leaves a half-written store. A damaged file is moved aside, reported, and replaced by an
/// empty store; it is never overwritten.
/// </summary>
public sealed class KeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>A store that lives only in memory.</summary>
    public KeyValueStore()
    {
    }

    /// <summary>A store kept in <paramref name="path"/>, read now.</summary>
    public KeyValueStore(string path)
    {
        _path = path;
        Load();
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
        _values[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (_values.TryGetValue(key, out var old) && old is string o && o == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    /// <summary>Every key and value, keys in ordinal order.</summary>
    public IEnumerable<KeyValuePair<string, object>> Entries => _values.OrderBy(kv => kv.Key, StringComparer.Ordinal);

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        string text;
        try
        {
            text = File.ReadAllText(_path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"unreadable ({e.Message})");
            return;
        }

        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("not a JSON object");
            var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
            foreach (var (key, node) in obj)
            {
                if (node is not JsonValue value) throw new JsonException($"key '{key}' holds no plain value");
                switch (value.GetValueKind())
                {
                    case JsonValueKind.String:
                        loaded[key] = value.GetValue<string>();
                        break;
                    case JsonValueKind.Number when value.TryGetValue<int>(out var i):
                        loaded[key] = i;
                        break;
                    default:
                        throw new JsonException($"key '{key}' holds neither a 32-bit integer nor a string");
                }
            }

            foreach (var kv in loaded) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            SetAside(e.Message);
        }
    }

    private void SetAside(string reason)
    {
        var aside = $"{_path}.damaged-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(_path!, aside);
            Log.Error($"stored settings damaged ({reason}); moved aside to {Path.GetFileName(aside)}, starting with empty settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored settings damaged ({reason}) and could not be moved aside ({e.Message}); starting with empty settings");
        }
    }

    private void Save()
    {
        if (_path is null) return;
        var obj = new JsonObject();
        foreach (var (k, v) in Entries)
        {
            obj[k] = v switch
            {
                int i => JsonValue.Create(i),
                string s => JsonValue.Create(s),
                _ => null,
            };
        }

        var json = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(_path)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(json);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }

            BeforeRename?.Invoke();
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored settings not written: {e.Message}");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
