using System.Diagnostics;
using Tessel.Art;
using Tessel.Engine;

namespace Tessel.Benchmarks.Text;

/// <summary>
/// What the text layer's first uses cost in a fresh process (`-- text`): loading ICU's
/// line-breaking rules (on a worker thread from the measurer's making), the first wrapped
/// label, and the first character the bundled fonts lack, which reads the system's font files.
/// </summary>
internal static class TextFirstUse
{
    public static int Run(string[] args)
    {
        var clock = Stopwatch.StartNew();
        var measurer = new SkiaTextMeasurer(GameFonts.CreateRegistry());
        var made = clock.Elapsed;
        measurer.Measure("ランキングはまいにちこうしんされます。こんしゅうのじょういにはいるには", GameFonts.Text, 40, 400);
        var firstWrap = clock.Elapsed - made;
        Console.WriteLine($"measurer made: {made.TotalMilliseconds:0.0} ms");
        Console.WriteLine($"first wrapped label (waits for ICU): {firstWrap.TotalMilliseconds:0.0} ms; ICU loaded in {LineBreaker.System.LoadTime.TotalMilliseconds:0.0} ms on its worker; Unicode rules: {LineBreaker.System.UsesUnicodeRules}");

        var before = clock.Elapsed;
        measurer.Measure("ქართული", GameFonts.Text, 40, 0);
        var firstMissing = clock.Elapsed - before;
        Console.WriteLine($"first character outside the bundled fonts: {firstMissing.TotalMilliseconds:0.0} ms (system font scan {measurer.Fonts.SystemFontScanTime.TotalMilliseconds:0.0} ms)");

        before = clock.Elapsed;
        measurer.Measure("Հայերեն", GameFonts.Text, 40, 0);
        Console.WriteLine($"next such name: {(clock.Elapsed - before).TotalMilliseconds:0.00} ms");

        var prepared = GameFonts.CreateRegistry();
        prepared.PrepareSystemFonts();
        Thread.Sleep(1000);
        var m2 = new SkiaTextMeasurer(prepared);
        before = clock.Elapsed;
        m2.Measure("ქართული", GameFonts.Text, 40, 0);
        Console.WriteLine($"first such name after PrepareSystemFonts: {(clock.Elapsed - before).TotalMilliseconds:0.0} ms");
        return 0;
    }
}
