namespace Tessel.Leaderboard.Tests;

/// <summary>Boards written as text: "b:70 e:70 a:50" is device b with 70 points, and so on.</summary>
internal static class Scores
{
    public static IReadOnlyList<(string Id, int Score)> Parse(string entries) =>
        entries.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(entry => entry.Split(':'))
            .Select(parts => (parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)))
            .ToList();

    public static string Ids(IEnumerable<Wire.PlayerScore> list) => string.Join(" ", list.Select(p => p.id));
}
