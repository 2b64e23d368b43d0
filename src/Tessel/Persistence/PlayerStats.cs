using System.Globalization;

namespace Tessel.Persistence;

/// <summary>
/// The player's statistics over every game that counts, kept under one stored key as a short text:
/// <c>games=3;score=1234;best=800;lines=5,2,1,0,0,0;combo=4;seconds=312.5</c>. A missing key or
/// a missing field reads as zero; fields this game does not know are passed over.
/// </summary>
public sealed class PlayerStats
{
    /// <summary>How many buckets the lines cleared at once fall into: 1, 2, … and the last for that many or more.</summary>
    public const int LineBuckets = 6;

    public int GamesPlayed { get; private set; }

    public long TotalScore { get; private set; }

    public int Best { get; private set; }

    /// <summary>How many placements cleared 1, 2, … 6 or more lines at once.</summary>
    public int[] LinesByCount { get; } = new int[LineBuckets];

    /// <summary>The longest chain of landings that cleared lines, as the landing sounds count it.</summary>
    public int LongestCombo { get; private set; }

    /// <summary>Game time spent in play, seconds.</summary>
    public double SecondsPlayed { get; private set; }

    public double MeanScore => GamesPlayed == 0 ? 0 : (double)TotalScore / GamesPlayed;

    /// <summary>A game has ended with <paramref name="score"/>.</summary>
    public void AddGame(int score)
    {
        GamesPlayed = GamesPlayed == int.MaxValue ? int.MaxValue : GamesPlayed + 1;
        TotalScore += Math.Max(0, score);
        Best = Math.Max(Best, score);
    }

    /// <summary>A placement cleared <paramref name="count"/> lines at once.</summary>
    public void AddLines(int count)
    {
        if (count <= 0) return;
        var bucket = Math.Min(count, LineBuckets) - 1;
        if (LinesByCount[bucket] < int.MaxValue) LinesByCount[bucket]++;
    }

    /// <summary>A chain of <paramref name="chain"/> landings that cleared lines in a row.</summary>
    public void SeeCombo(int chain) => LongestCombo = Math.Max(LongestCombo, chain);

    public void AddSeconds(double seconds)
    {
        if (seconds > 0) SecondsPlayed += seconds;
    }

    /// <summary>The time played as stored and shown: to the hundredth of a second.</summary>
    public double StoredSeconds => Math.Round(SecondsPlayed, 2);

    /// <summary>The stored text.</summary>
    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        return string.Create(c, $"games={GamesPlayed};score={TotalScore};best={Best};lines={string.Join(',', LinesByCount)};combo={LongestCombo};seconds={StoredSeconds}");
    }

    /// <summary>The statistics of a stored text; an empty text is no games yet. Null when the text is not one this game writes.</summary>
    public static PlayerStats? Parse(string text)
    {
        var stats = new PlayerStats();
        if (text.Length == 0) return stats;
        foreach (var field in text.Split(';'))
        {
            var eq = field.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) return null;
            if (!stats.Read(field[..eq], field[(eq + 1)..])) return null;
        }

        return stats;
    }

    /// <summary>Takes one stored field; false when its value is not one this game writes.</summary>
    private bool Read(string name, string value)
    {
        var c = CultureInfo.InvariantCulture;
        int n;
        switch (name)
        {
            case "games" when Count(value, out n):
                GamesPlayed = n;
                return true;
            case "score" when long.TryParse(value, NumberStyles.None, c, out var total):
                TotalScore = total;
                return true;
            case "best" when Count(value, out n):
                Best = n;
                return true;
            case "lines":
                return Lines(value, LinesByCount);
            case "combo" when Count(value, out n):
                LongestCombo = n;
                return true;
            case "seconds" when double.TryParse(value, NumberStyles.AllowDecimalPoint, c, out var s) && double.IsFinite(s):
                SecondsPlayed = s;
                return true;
            case "games" or "score" or "best" or "combo" or "seconds":
                return false;
            default:
                return true;
        }
    }

    private static bool Count(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool Lines(string text, int[] into)
    {
        var parts = text.Split(',');
        if (parts.Length != into.Length) return false;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!Count(parts[i], out into[i])) return false;
        }

        return true;
    }
}
