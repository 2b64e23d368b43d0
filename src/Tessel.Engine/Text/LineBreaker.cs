using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessel.Engine;

/// <summary>
/// Where a paragraph may be broken into lines, by the Unicode line-breaking rules: between
/// words, between ideographs and kana, between Thai words (found with ICU's dictionary), never
/// inside a number or before closing punctuation. The rules come from the system's ICU library,
/// the one .NET itself loads for its globalization; it is loaded on a worker thread when the
/// breaker is made, so the first wrapped label seldom waits for it. Where ICU cannot be loaded
/// lines break after spaces only, with one log line.
/// </summary>
internal sealed class LineBreaker
{
    private static readonly Lazy<LineBreaker> SystemBreaker = new(static () => new LineBreaker());
    private readonly Task<bool> _loaded;
    private IcuLineBreaks? _icu;

    /// <summary>The breaker over the system's ICU, one per process; made (and loading) on first use.</summary>
    public static LineBreaker System => SystemBreaker.Value;

    private LineBreaker()
    {
        _loaded = Load(LoadIcu);
    }

    /// <param name="load">Loads the rules; false or an exception means they are not to be had.</param>
    internal LineBreaker(Func<bool> load)
    {
        _loaded = Load(load);
    }

    private Task<bool> Load(Func<bool> load) =>
        Task.Run(() =>
        {
            var clock = Stopwatch.StartNew();
            bool ok;
            try
            {
                ok = load();
            }
            catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException
                                          or BadImageFormatException or TypeInitializationException or MarshalDirectiveException)
            {
                Log.Warning($"line breaking: ICU not loaded ({e.Message}); lines break at spaces only");
                return false;
            }

            LoadTime = clock.Elapsed;
            if (!ok) Log.Warning("line breaking: ICU not loaded; lines break at spaces only");
            return ok;
        });

    /// <summary>Whether the Unicode rules are in use (waits for the library to load).</summary>
    public bool UsesUnicodeRules => _loaded.Result;

    /// <summary>How long loading the rules took, once they are loaded.</summary>
    public TimeSpan LoadTime { get; private set; }

    /// <summary>
    /// The offsets in <paramref name="paragraph"/> (no line breaks in it) where a new line may
    /// start, ascending, each after the spaces that end the line before; the paragraph's end last.
    /// </summary>
    public List<int> Opportunities(string paragraph)
    {
        var result = new List<int>();
        if (paragraph.Length == 0) return result;
        // A paragraph ICU will not take breaks at its spaces, as everything does without ICU.
        if (_loaded.Result && _icu is { } icu && icu.TryAddBreaks(paragraph, result)) return result;
        for (var i = 1; i < paragraph.Length; i++)
        {
            if (paragraph[i - 1] == ' ' && paragraph[i] != ' ') result.Add(i);
        }

        result.Add(paragraph.Length);
        return result;
    }

    private bool LoadIcu()
    {
        _icu = IcuLineBreaks.Load();
        return _icu is not null;
    }
}
