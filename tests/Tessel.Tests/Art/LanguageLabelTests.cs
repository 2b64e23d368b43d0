/*
 * Measures the labels with GameFonts.Measurer, the fonts and shaping the game itself uses, and
 * compares the widths with loose bounds or with each other, so no exact pixel widths are stored.
 * The table test covers missing characters, line counts and rough width for each language. The
 * tests after it take up what a plain sum of letter widths gets wrong: joined Arabic letters, Thai
 * marks above a consonant, and wrapping.
 */
using System.Globalization;
using Tessel.Art;
using Tessel.Engine;

namespace Tessel.Tests.Art;

/// <summary>The leaderboard's labels in its sixteen languages, measured through the real fonts and shaping.</summary>
public sealed class LanguageLabelTests
{
    // Today, this week, all time, score header, rank header, own-row word (empty headers left out).
    public static TheoryData<string, string[]> Rows => new()
    {
        { "Vietnamese", ["HÔM NAY", "TUẦN NÀY", "MỌI LÚC", "Điểm số", "Xếp hạng", "Bạn"] },
        { "Japanese", ["今日", "今週", "全て", "スコア", "ランク", "自分"] },
        { "Korean", ["오늘", "이번 주", "전체", "점수", "위", "나"] },
        { "Portuguese", ["Hoje", "Esta semana", "Todos", "Pontos", "Classif", "você"] },
        { "Spanish", ["Hoy", "Esta semana", "Todos los\ntiempos", "Puntaje", "Puesto", "tú"] },
        { "German", ["heute", "diese Woche", "Gesamt", "Punktzahl", "Rang", "Du"] },
        { "Russian", ["За сегодня", "За неделю", "За все время", "Счет", "Рейтинг", "вы"] },
        { "Indonesian", ["Hari ini", "Minggu ini", "Semua", "Skor", "Peringkat", "Anda"] },
        { "Chinese, simplified", ["今天", "本周", "不限时间", "得分", "您"] },
        { "Chinese, traditional", ["今天", "本週", "不限時間", "分數", "你"] },
        { "French", ["Aujourd'hui", "Cette semaine", "Depuis le\n début", "Rang", "Vous"] },
        { "Thai", ["วันนี้", "สัปดาห์นี้", "ตั้งแต่ต้น", "คะแนน", "อันดับ", "คุณ"] },
        { "Turkish", ["Bugün", "Bu Hafta", "Tümü", "Puan", "Sıra", "Siz"] },
        { "Italian", ["Oggi", "Questa\nsettimana", "generale", "Punteggio", "Posizione", "tu"] },
        { "Hebrew", ["היום", "השבוע", "כל הזמנים", "את/ה"] },
        { "Arabic", ["اليوم", "هذا الأسبوع", "جميع الأوقات", "أنت"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_label_is_drawn_from_real_glyphs_at_a_plausible_width(string language, string[] labels)
    {
        var measurer = GameFonts.Measurer;
        const float size = 60;
        // Each label has to work in both fonts.
        foreach (var font in new[] { GameFonts.Rounded, GameFonts.Text })
        {
            foreach (var label in labels)
            {
                // Checked before the width, since a label with missing characters could still
                // measure at a believable width. The message lists the characters that no font
                // supplies.
                Assert.True(measurer.MissingCharacters(label, font).Count == 0,
                    $"{language} \"{label}\" in {font}: no font has {string.Join(" ", measurer.MissingCharacters(label, font))}");
                var m = measurer.Measure(label, font, size, 0);
                var lines = label.Split('\n');
                Assert.Equal(lines.Length, m.LineCount);
                // Counts what a reader sees as characters, not chars. The Thai word for today has
                // 6 chars but 3 text elements, as its marks belong to their consonants, so at size
                // 60 its width must lie between 45 and 198.
                var longest = lines.Max(static l => new StringInfo(l).LengthInTextElements);
                // Between a narrow letter and a square ideograph per character of the longest line.
                Assert.InRange(m.Width, longest * size * 0.25f, longest * size * 1.1f);
            }
        }
    }

    [Theory]
    [InlineData("اليوم")]
    [InlineData("جميع")]
    public void Arabic_letters_join_into_one_shape(string word)
    {
        var measurer = GameFonts.Measurer;
        var joined = measurer.Measure(word, GameFonts.Text, 60, 0).Width;
        var apart = string.Join(" ", word.Select(static c => c.ToString())); // spaced letters take their isolated forms
        // Takes the added spaces out again, one fewer than the letters: 4 for the five-letter
        // word, 3 for the four-letter one. What remains is the width of the unjoined letters.
        var isolated = measurer.Measure(apart, GameFonts.Text, 60, 0).Width - (word.Length - 1) * measurer.Measure(" ", GameFonts.Text, 60, 0).Width;
        // Joined forms are narrower than isolated ones. Without shaping both widths would come out
        // about equal and miss the 5% margin.
        Assert.True(joined < isolated * 0.95f, $"joined {joined} vs isolated {isolated}");
    }

    [Fact]
    public void Thai_marks_take_no_room_of_their_own()
    {
        var measurer = GameFonts.Measurer;
        var withMarks = measurer.Measure("วันนี้", GameFonts.Text, 60, 0).Width;
        // The same three consonants without their marks. If the marks advanced the pen, the full
        // word would be far wider than the 5% allowed here.
        var bases = measurer.Measure("วนน", GameFonts.Text, 60, 0).Width;
        Assert.InRange(withMarks, bases * 0.95f, bases * 1.05f);
    }

    [Fact]
    public void Widths_grow_in_step_with_the_size_and_lines_wrap_at_spaces()
    {
        var measurer = GameFonts.Measurer;
        var small = measurer.Measure("Questa settimana", GameFonts.Text, 30, 0);
        var large = measurer.Measure("Questa settimana", GameFonts.Text, 60, 0);
        Assert.InRange(large.Width / small.Width, 1.99f, 2.01f);
        // Four fifths of the full width cannot hold both words, so the line has to break at the
        // only space.
        var wrapped = measurer.Measure("Questa settimana", GameFonts.Text, 60, large.Width * 0.8f);
        Assert.Equal(2, wrapped.LineCount);
        Assert.True(wrapped.Width < large.Width);
    }
}
