using System.Numerics;

namespace Tessel.Leaderboard;

/// <summary>
/// One language's texts on the leaderboard and the layout nudges they need. A header of null is
/// left as the scene has it; an empty header is set to empty. Sizes, scales and positions of null
/// are left alone.
/// </summary>
public sealed record LanguageLabels(
    string Code,
    string Today,
    string ThisWeek,
    string AllTime,
    string? ScoreHeader,
    string? RankHeader,
    string You)
{
    /// <summary>The three tab labels use the font with Vietnamese letters.</summary>
    public bool TabsInHelvetica { get; init; }

    public float? TodaySize { get; init; }
    public float? ThisWeekSize { get; init; }
    public float? AllTimeSize { get; init; }

    /// <summary>Vertical position of the three tab labels' rectangles.</summary>
    public float? TabY { get; init; }

    /// <summary>Horizontal position of the score header's rectangle.</summary>
    public float? ScoreHeaderX { get; init; }

    public Vector3? ThisWeekScale { get; init; }
    public Vector3? AllTimeScale { get; init; }

    /// <summary>Every language's row.</summary>
    public static IReadOnlyDictionary<Language, LanguageLabels> Table { get; } = new Dictionary<Language, LanguageLabels>
    {
        [Language.Vietnamese] = new("vi", "HÔM NAY", "TUẦN NÀY", "MỌI LÚC", "Điểm số", "Xếp hạng", "Bạn") { TabsInHelvetica = true },
        [Language.Japanese] = new("ja", "今日", "今週", "全て", "スコア", "ランク", "自分") { TodaySize = 65, ThisWeekSize = 65, AllTimeSize = 65, TabY = 6 },
        [Language.Korean] = new("ko", "오늘", "이번 주", "전체", "점수", "위", "나") { TodaySize = 65, ThisWeekSize = 65, AllTimeSize = 65, ScoreHeaderX = 375 },
        [Language.Portuguese] = new("pt", "Hoje", "Esta semana", "Todos", "Pontos", "Classif", "você") { ThisWeekScale = new Vector3(0.85f, 1, 1) },
        [Language.Spanish] = new("es", "Hoy", "Esta semana", "Todos los\ntiempos", "Puntaje", "Puesto", "tú")
            { ThisWeekScale = new Vector3(0.85f, 1, 1), AllTimeScale = new Vector3(1, 0.75f, 1) },
        [Language.German] = new("de", "heute", "diese Woche", "Gesamt", "Punktzahl", "Rang", "Du") { ThisWeekScale = new Vector3(0.9f, 1, 1) },
        [Language.Russian] = new("ru", "За сегодня", "За неделю", "За все время", "Счет", "Рейтинг", "вы") { AllTimeScale = new Vector3(0.89f, 1, 1) },
        [Language.Indonesian] = new("id", "Hari ini", "Minggu ini", "Semua", "Skor", "Peringkat", "Anda"),
        [Language.ChineseSimplified] = new("zh-Hans", "今天", "本周", "不限时间", "得分", "", "您"),
        [Language.ChineseTraditional] = new("zh-Hant", "今天", "本週", "不限時間", "分數", "", "你"),
        [Language.French] = new("fr", "Aujourd'hui", "Cette semaine", "Depuis le\n début", null, "Rang", "Vous")
            { TodaySize = 44, ThisWeekSize = 47, AllTimeSize = 47, ThisWeekScale = new Vector3(0.9f, 1, 1), AllTimeScale = new Vector3(1, 0.94f, 1) },
        [Language.Thai] = new("th", "วันนี้", "สัปดาห์นี้", "ตั้งแต่ต้น", "คะแนน", "อันดับ", "คุณ") { TodaySize = 70, ThisWeekSize = 70, AllTimeSize = 70 },
        [Language.Turkish] = new("tr", "Bugün", "Bu Hafta", "Tümü", "Puan", "Sıra", "Siz"),
        [Language.Italian] = new("it", "Oggi", "Questa\nsettimana", "generale", "Punteggio", "Posizione", "tu") { ThisWeekScale = new Vector3(1, 0.8f, 1) },
        [Language.Hebrew] = new("he", "היום", "השבוע", "כל הזמנים", null, null, "את/ה") { TodaySize = 70, ThisWeekSize = 70, AllTimeSize = 70, TabY = 8 },
        [Language.Arabic] = new("ar", "اليوم", "هذا الأسبوع", "جميع الأوقات", null, null, "أنت"),
    };
}
