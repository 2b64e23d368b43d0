/*
 * Checks where wrapped text is split, both in scripts written without spaces and in spaced text,
 * and what happens when the Unicode rules cannot be had. The expected breaks come from two
 * sources: a table of pieces that must stay whole, and SpaceBroken, a simple breaker that splits
 * at spaces only. The tests ask the measurer's shaper for the lines themselves and the measurer
 * for counts and widths, which must agree; the last test reads the same results through a Label in
 * a scene.
 */
namespace Tessel.Engine.Tests.Text;

/// <summary>Lines broken by the Unicode rules, measured through the bundled fonts and the real shaping.</summary>
public sealed class LineBreakingTests
{
    private const float Size = 40;
    private const float Box = 400;

    // Each text is written as the pieces no line may split: Thai words, a kana or ideograph with the punctuation that closes on it.
    public static TheoryData<string, string[]> Sentences => new()
    {
        { "Japanese", ["ラ", "ン", "キ", "ン", "グ", "は", "ま", "い", "に", "ち", "こ", "う", "しん", "さ", "れ", "ま", "す。", "こ", "ん", "しゅ", "う", "の", "じょ", "う", "い", "に", "は", "い", "る", "に", "は、", "で", "き", "る", "だ", "け", "た", "か", "い", "ス", "コ", "ア", "を", "め", "ざ", "し", "て", "く", "だ", "さ", "い。"] },
        { "Chinese", ["今", "天", "您", "得", "分。", "本", "周", "您", "得", "分。", "不", "限", "时", "间", "您", "得", "分。", "今", "天", "你", "得", "分。", "本", "周", "全", "天", "不", "限", "时", "间。"] },
        { "Thai", ["อันดับ", "จะ", "อัปเดต", "ทุก", "วัน", "เพื่อ", "ให้", "คุณ", "เห็น", "คะแนน", "ของ", "ผู้", "เล่น", "คน", "อื่น", "ใน", "สัปดาห์", "นี้"] },
    };

    [Theory]
    [MemberData(nameof(Sentences))]
    public void A_text_written_without_spaces_wraps_into_lines_within_the_box_between_its_words(string language, string[] pieces)
    {
        var measurer = TestFonts.Measurer();
        var text = string.Concat(pieces);
        // Checked first because the widths below mean little if the fonts lack some of the
        // characters.
        Assert.True(measurer.MissingCharacters(text, TestFonts.Family).Count == 0, $"{language}: the bundled fonts lack {string.Join(" ", measurer.MissingCharacters(text, TestFonts.Family))}");
        // A box width of 0 measures the text unwrapped. More than twice the box cannot fit on two
        // lines, hence the three or more expected below.
        Assert.True(measurer.Measure(text, TestFonts.Family, Size, 0).Width > 2 * Box, $"{language}: the text is too short to need wrapping");

        var lines = measurer.Shaper.BreakLines(text, TestFonts.Family, Size, Box);
        var metrics = measurer.Measure(text, TestFonts.Family, Size, Box);

        Assert.True(lines.Count >= 3, $"{language}: {lines.Count} lines");
        Assert.Equal(lines.Count, metrics.LineCount);
        // The widest line must fill at least 300 of the 400, so breaking far too early fails as
        // well as overflowing.
        Assert.InRange(metrics.Width, Box * 0.75f, Box);
        Assert.All(lines, l => Assert.InRange(measurer.Shaper.Width(l, TestFonts.Family, Size), 1, Box));
        // Nothing may be dropped or added at a break; the offsets summed from line lengths below
        // rely on this.
        Assert.Equal(text, string.Concat(lines));
        var boundaries = new HashSet<int>();
        var at = 0;
        // Collects the offset at which each piece ends. "今", "天", "您", "得", "分。" give 1, 2, 3, 4
        // and 6; a line ending at 5 would part the full stop from its character and fail.
        foreach (var piece in pieces) boundaries.Add(at += piece.Length);
        at = 0;
        foreach (var line in lines) Assert.True(boundaries.Contains(at += line.Length), $"{language}: a line ends inside a word: \"{line}\"");
    }

    [Theory]
    [InlineData("Questa settimana", 200)]
    [InlineData("Your best score is kept, and an unfinished game survives closing the window.", 400)]
    [InlineData("Your best score is kept, and an unfinished game survives closing the window.", 250)]
    [InlineData("Drag pieces from a tray of three onto the board; every full row and column bursts.", 520)]
    [InlineData("Todos los\ntiempos del mundo entero", 180)]
    [InlineData("Unbreakablewordlongerthanthebox and more", 150)]
    public void English_and_other_spaced_text_breaks_at_its_spaces_as_it_always_has(string text, float box)
    {
        // The machine's own breaker and one whose callback returns false must both give the lines
        // of SpaceBroken, so spaced text does not depend on which is in use.
        foreach (var breaker in new[] { LineBreaker.System, new LineBreaker(static () => false) })
        {
            var measurer = TestFonts.Measurer(breaker);
            Assert.Equal(SpaceBroken(measurer, text, box), measurer.Shaper.BreakLines(text, TestFonts.Family, Size, box));
        }
    }

    [Fact]
    public void Without_ICU_lines_break_at_spaces_only_and_nothing_fails()
    {
        // The exception stands for a machine without the library. It must not reach the caller;
        // the breaker has to fall back to spaces.
        var missing = new LineBreaker(static () => throw new DllNotFoundException("libicuuc"));
        var measurer = TestFonts.Measurer(missing);
        Assert.False(missing.UsesUnicodeRules);
        // Two spaces allow three lines at most, so both were used. The next text has no space and
        // stays on one line.
        Assert.Equal(3, measurer.Measure("ภาษาไทย ไม่มี การเว้นวรรค", TestFonts.Family, Size, 200).LineCount);
        Assert.Equal(1, measurer.Measure("อันดับจะอัปเดตทุกวันเพื่อให้คุณ", TestFonts.Family, Size, 200).LineCount);
        Assert.True(LineBreaker.System.UsesUnicodeRules, "this machine has ICU, as .NET itself needs");
    }

    [Fact]
    public void A_label_with_wrap_answers_its_line_count_from_the_breaking()
    {
        Label? label = null;
        TestScene.Open(_ =>
        {
            var canvas = GameObject.CreateUI("canvas");
            canvas.AddComponent<Canvas>();
            var go = GameObject.CreateUI("label", canvas.Transform);
            // The width of the rectangle is what the label wraps to once Wrap is on.
            go.RectTransform!.SizeDelta = new System.Numerics.Vector2(Box, 200);
            label = go.AddComponent<Label>();
        });
        TextSystem.Measurer = TestFonts.Measurer();
        label!.Font = TestFonts.Family;
        label.FontSize = Size;
        label.Text = "อันดับจะอัปเดตทุกวันเพื่อให้คุณเห็นคะแนนของผู้เล่นคนอื่นในสัปดาห์นี้";
        Assert.Equal(1, label.LineCount);
        label.Wrap = true;
        // Only Wrap has changed since the count of 1, so an answer remembered from before the
        // switch would fail here.
        Assert.Equal(3, label.LineCount);
        // The preferred width stays that of the unwrapped text even with Wrap on, while the
        // metrics describe the wrapped lines.
        Assert.True(label.PreferredWidth > 2 * Box);
        Assert.InRange(label.Metrics.Width, 1, Box);
    }

    // Words joined by single spaces while they fit, the way lines were broken before the Unicode rules.
    private static List<string> SpaceBroken(SkiaTextMeasurer measurer, string text, float box)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                // The check for a non-empty line lets a word wider than the box stand alone and
                // overflow; without it, an empty line would be added before such a word.
                if (current.Length > 0 && measurer.Measure(candidate, TestFonts.Family, Size, 0).Width > box)
                {
                    lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }

            // Closes each paragraph, so a newline in the text always ends a line, however much
            // room is left.
            lines.Add(current);
        }

        return lines;
    }
}
