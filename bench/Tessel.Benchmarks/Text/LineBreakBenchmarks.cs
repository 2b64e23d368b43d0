using BenchmarkDotNet.Attributes;
using Tessel.Art;
using Tessel.Engine;

namespace Tessel.Benchmarks.Text;

/// <summary>
/// Breaking a long label into lines of a 400-unit box at 40 units, with every width measured
/// afresh (a new shaper each time, the fonts already open): at spaces only, as lines were broken
/// before, and by the Unicode rules through ICU.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class LineBreakBenchmarks
{
    private const string English = "Drag pieces from a tray of three onto the board. Every full row and column bursts and scores, several lines at once score far more, and the game ends when no piece left in the tray fits.";
    private const string Japanese = "ランキングはまいにちこうしんされます。こんしゅうのじょういにはいるには、できるだけたかいスコアをめざしてください。";
    private const string Thai = "อันดับจะอัปเดตทุกวันเพื่อให้คุณเห็นคะแนนของผู้เล่นคนอื่นในสัปดาห์นี้ และคุณสามารถดูอันดับของคุณได้ตลอดเวลา";

    private FontRegistry _fonts = null!;
    private LineBreaker _breaker = null!;
    private string _text = "";

    public enum Breaking
    {
        Spaces,
        Unicode,
    }

    public enum Language
    {
        English,
        Japanese,
        Thai,
    }

    [Params(Breaking.Spaces, Breaking.Unicode)]
    public Breaking Rules { get; set; }

    [Params(Language.English, Language.Japanese, Language.Thai)]
    public Language Text { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _fonts = GameFonts.CreateRegistry(useSystemFonts: false);
        _breaker = Rules == Breaking.Unicode ? LineBreaker.System : new LineBreaker(static () => false);
        _ = _breaker.UsesUnicodeRules;
        _text = Text switch
        {
            Language.English => English,
            Language.Japanese => Japanese,
            _ => Thai,
        };
        new TextShaper(_fonts, _breaker).BreakLines(_text, GameFonts.Text, 40, 400);
    }

    [Benchmark]
    public int Wrap() => new TextShaper(_fonts, _breaker).BreakLines(_text, GameFonts.Text, 40, 400).Count;

    [Benchmark]
    public int Opportunities() => _breaker.Opportunities(_text).Count;
}
