/*
 * Checks how a language is chosen and what it does to the leaderboard screen. The first three
 * tests start a headless game at its game-over screen with --lang and read texts, fonts, sizes and
 * scales from the live screen or its dump. The last two need no game: they call
 * LanguageChoice.FromEnvironment and Options.Parse directly. The games point at an address where
 * nothing listens, so no service has a part in what is shown.
 */
using System.Numerics;
using Tessel.Leaderboard;

namespace Tessel.Tests.Leaderboard;

/// <summary>The leaderboard's labels in each language, chosen with --lang or from the desktop's locale.</summary>
public sealed class LanguageTests
{
    // --lang, then today, this week, all time, rank header, score header and the own-row word
    // ("Rank" and "Score" are the scene's own headers, kept where a language leaves them).
    public static TheoryData<string, string[]> Labels => new()
    {
        { "vi", ["HÔM NAY", "TUẦN NÀY", "MỌI LÚC", "Xếp hạng", "Điểm số", "Bạn"] },
        { "ja", ["今日", "今週", "全て", "ランク", "スコア", "自分"] },
        { "ko", ["오늘", "이번 주", "전체", "위", "점수", "나"] },
        { "pt", ["Hoje", "Esta semana", "Todos", "Classif", "Pontos", "você"] },
        { "es", ["Hoy", "Esta semana", "Todos los\ntiempos", "Puesto", "Puntaje", "tú"] },
        { "de", ["heute", "diese Woche", "Gesamt", "Rang", "Punktzahl", "Du"] },
        { "ru", ["За сегодня", "За неделю", "За все время", "Рейтинг", "Счет", "вы"] },
        { "id", ["Hari ini", "Minggu ini", "Semua", "Peringkat", "Skor", "Anda"] },
        { "zh", ["今天", "本周", "不限时间", "", "得分", "您"] },
        { "zh-Hans", ["今天", "本周", "不限时间", "", "得分", "您"] },
        { "zh-Hant", ["今天", "本週", "不限時間", "", "分數", "你"] },
        { "fr", ["Aujourd'hui", "Cette semaine", "Depuis le\n début", "Rang", "Score", "Vous"] },
        { "th", ["วันนี้", "สัปดาห์นี้", "ตั้งแต่ต้น", "อันดับ", "คะแนน", "คุณ"] },
        { "tr", ["Bugün", "Bu Hafta", "Tümü", "Sıra", "Puan", "Siz"] },
        { "it", ["Oggi", "Questa\nsettimana", "generale", "Posizione", "Punteggio", "tu"] },
        { "he", ["היום", "השבוע", "כל הזמנים", "Rank", "Score", "את/ה"] },
        { "ar", ["اليوم", "هذا الأسبوع", "جميع الأوقات", "Rank", "Score", "أنت"] },
        { "en", ["TODAY", "THIS WEEK", "ALL TIME", "Rank", "Score", "You"] },
        { "nl", ["TODAY", "THIS WEEK", "ALL TIME", "Rank", "Score", "You"] },
    };

    /// <summary>
    /// The nl row stands for a language that is accepted but has no labels of its own: it expects
    /// the same texts as en.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void Each_language_shows_its_tab_and_header_texts_and_marks_the_own_row(string code, string[] expected)
    {
        // The board shown comes from this cached answer, since requests to Nowhere fail. It needs
        // an own record with a position for today, so that there is an own row to mark.
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere, new ResponseGetTop
        {
            myScore = new PlayerScore { id = "me", name = "Anna", score = 1 }, posToday = 1, topTopday = [new PlayerScore { name = "Anna", score = 1 }],
        }, args: ["--lang", code]);
        game.Open();
        var labels = game.Board.GetProperty("labels");
        string[] shown =
        [
            labels.GetProperty("today").GetString()!, labels.GetProperty("week").GetString()!, labels.GetProperty("all").GetString()!,
            labels.GetProperty("header")[0].GetString()!, labels.GetProperty("header")[1].GetString()!, labels.GetProperty("you").GetString()!,
        ];
        Assert.Equal(expected, shown);
        // A code for which FromCode gives no language is expected to report "en"; otherwise the
        // code comes from the label table, so a region or script form is compared in the table's
        // spelling.
        Assert.Equal(LanguageChoice.FromCode(LanguageChoice.Normalize(code)!) is { } l ? LanguageLabels.Table[l].Code : "en",
            labels.GetProperty("lang").GetString());
        // The own-row word is put in brackets before the name: for vi the row reads "(Bạn) Anna".
        Assert.Equal($"({expected[5]}) Anna", game.Board.GetProperty("own").GetProperty("name").GetString());
        // Whatever the language, every tab label stays inside its tab.
        foreach (var label in new[] { game.Screen.todayText, game.Screen.thisWeekText, game.Screen.allTimeText })
        {
            // The tab is the label's parent. Label and tab are compared in the tab's own space, so
            // a scale set on the tab itself, such as the Spanish 0.85, affects both alike and is
            // left out.
            var tab = (Engine.RectTransform)label.RectTransform!.Parent!;
            Assert.True(label.Metrics.Width * label.RectTransform.LocalScale.X <= tab.Size.X, $"{code}: \"{label.Text}\" spills out of its tab");
            Assert.True(label.Metrics.Height * label.RectTransform.LocalScale.Y <= tab.Size.Y, $"{code}: \"{label.Text}\" is too tall for its tab");
        }
    }

    /// <summary>
    /// todaySize must match exactly, while weekSize is only a ceiling: in the fr row today's label
    /// is 44 and the week's may be anything up to 47.
    /// </summary>
    [Theory]
    [InlineData("vi", "Text", 52f, 52f, 0f)]
    [InlineData("ja", "Rounded", 65f, 65f, 6f)]
    [InlineData("he", "Rounded", 70f, 70f, 8f)]
    [InlineData("fr", "Rounded", 44f, 47f, 0f)]
    public void The_layout_changes_of_a_language_reach_the_tabs(string code, string font, float todaySize, float weekSize, float tabY)
    {
        using var game = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere, args: ["--lang", code]);
        var lb = game.Screen;
        Assert.Equal(font, lb.todayText.Font);
        Assert.Equal(todaySize, lb.todayText.FontSize);
        Assert.True(lb.thisWeekText.FontSize <= weekSize); // a label too wide for its tab is set smaller still
        Assert.All(new[] { lb.todayRect, lb.thisWeekRect, lb.allTimeRect }, r => Assert.Equal(tabY, r.AnchoredPosition.Y));
    }

    [Fact]
    public void Korean_moves_the_score_header_and_Spanish_and_Russian_scale_their_long_tabs()
    {
        // Each game is disposed before the next one starts, because the screen is reached through
        // the static MainCanvas.mainCanvas and two live games would compete for it.
        using (var ko = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere, args: ["--lang", "ko"]))
            Assert.Equal(375f, ko.Screen.scoreLabelRect.AnchoredPosition.X);
        using (var es = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere, args: ["--lang", "es"]))
        {
            // Spanish squeezes its tabs along different axes: the week tab in width, the all-time
            // tab, whose label has two lines, in height.
            Assert.Equal(new Vector3(0.85f, 1, 1), es.Screen.thisWeekRect.LocalScale);
            Assert.Equal(new Vector3(1, 0.75f, 1), es.Screen.allTimeRect.LocalScale);
        }

        using var ru = LeaderboardGame.AtGameOver(LeaderboardGame.Nowhere, args: ["--lang", "ru"]);
        Assert.Equal(new Vector3(0.89f, 1, 1), ru.Screen.allTimeRect.LocalScale);
    }

    /// <summary>
    /// The first variable that is set decides, even when it names no language: LC_ALL=C gives null
    /// although LANG is ja_JP. Encoding and modifier are ignored, so he_IL.UTF-8@euro gives he. For
    /// Chinese the region picks the script: CN, SG or no region give zh-Hans, TW and HK give
    /// zh-Hant. A longer word such as "english" is not cut down to en.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ja_JP.UTF-8", "ja")]
    [InlineData("de_DE.UTF-8", "fr_FR.UTF-8", "ja_JP.UTF-8", "de")]
    [InlineData(null, "fr_FR.UTF-8", "ja_JP.UTF-8", "fr")]
    [InlineData("C", null, "ja_JP.UTF-8", null)]
    [InlineData("POSIX", null, null, null)]
    [InlineData(null, null, null, null)]
    [InlineData(null, null, "zh_CN.UTF-8", "zh-Hans")]
    [InlineData(null, null, "zh_SG", "zh-Hans")]
    [InlineData(null, null, "zh", "zh-Hans")]
    [InlineData(null, null, "zh_TW.UTF-8", "zh-Hant")]
    [InlineData(null, null, "zh_HK.Big5", "zh-Hant")]
    [InlineData(null, null, "ar_SA.UTF-8", "ar")]
    [InlineData(null, null, "he_IL.UTF-8@euro", "he")]
    [InlineData(null, null, "english", null)]
    public void The_desktops_locale_comes_from_LC_ALL_then_LC_MESSAGES_then_LANG(string? all, string? messages, string? lang, string? code)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in, so the test neither reads nor changes the real environment of
        // the process; a null value acts as an unset variable.
        Assert.Equal(code, LanguageChoice.FromEnvironment(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// Matching ignores case but the result has the canonical spelling: zh-hant is taken as
    /// zh-Hant. An unknown script is refused and does not fall back to plain zh, as zh-Latn shows.
    /// </summary>
    [Theory]
    [InlineData("ja", "ja")]
    [InlineData("JA", "ja")]
    [InlineData("zh-hant", "zh-Hant")]
    [InlineData("zh-Hans", "zh-Hans")]
    [InlineData("en", "en")]
    [InlineData("xx", null)]
    [InlineData("english", null)]
    [InlineData("zh-Latn", null)]
    [InlineData("", null)]
    public void Lang_takes_iso_codes_and_the_two_chinese_scripts(string given, string? taken)
    {
        var options = Options.Parse(["--lang", given], out var error);
        Assert.Equal(taken, options?.Language);
        // Language would be null both for a refused value and for a missing option, so the error
        // text must also name --lang.
        if (taken is null) Assert.Contains("--lang", error, StringComparison.Ordinal);
    }
}
