using Tessel.Persistence;

namespace Tessel.Tests.Persistence;

/// <summary>The stored statistics text: what reads back, what the store refuses, and what zero is.</summary>
public class PlayerStatsTests
{
    [Theory]
    // text | games, total, best, lines, combo, seconds (null: not a text this game writes)
    [InlineData("", "0 0 0 0,0,0,0,0,0 0 0")]
    [InlineData("games=3;score=1234;best=800;lines=5,2,1,0,0,1;combo=4;seconds=312.5", "3 1234 800 5,2,1,0,0,1 4 312.5")]
    [InlineData("best=90;games=1", "1 0 90 0,0,0,0,0,0 0 0")] // fields in any order, the missing ones zero
    [InlineData("games=2;colour=blue", "2 0 0 0,0,0,0,0,0 0 0")] // a field of a later version is passed over
    [InlineData("score=9999999999", "0 9999999999 0 0,0,0,0,0,0 0 0")] // the total outgrows 32 bits
    [InlineData("games=-1", null)]
    [InlineData("games=x", null)]
    [InlineData("games=99999999999", null)]
    [InlineData("lines=1,2,3", null)]
    [InlineData("lines=1,2,3,4,5,-6", null)]
    [InlineData("seconds=NaN", null)]
    [InlineData("seconds=-3", null)]
    [InlineData("games", null)]
    [InlineData("=4", null)]
    [InlineData("games=1;", null)]
    public void A_stored_text_reads_as_its_fields_or_is_refused(string text, string? expected)
    {
        var stats = PlayerStats.Parse(text);
        Assert.Equal(expected, stats is null ? null : Fields(stats));
        Assert.Equal(expected is null ? "is not a statistics text" : null, Settings.Check("stats", text));
    }

    [Fact]
    public void The_store_refuses_a_number_under_the_statistics_key() => Assert.Equal("should be a text", Settings.Check("stats", 3));

    [Fact]
    public void What_a_game_adds_is_written_and_read_back_whole()
    {
        var stats = new PlayerStats();
        stats.AddGame(120);
        stats.AddGame(40);
        foreach (var lines in new[] { 1, 1, 2, 3, 6, 9, 0 }) stats.AddLines(lines);
        stats.SeeCombo(3);
        stats.SeeCombo(2);
        stats.AddSeconds(61.0 / 60 * 90); // ninety frames of 1/60 s and a bit
        Assert.Equal("games=2;score=160;best=120;lines=2,1,1,0,0,2;combo=3;seconds=91.5", stats.Format());
        Assert.Equal(80, stats.MeanScore);
        Assert.Equal(Fields(stats), Fields(PlayerStats.Parse(stats.Format())!));
    }

    private static string Fields(PlayerStats s) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{s.GamesPlayed} {s.TotalScore} {s.Best} {string.Join(',', s.LinesByCount)} {s.LongestCombo} {s.StoredSeconds}");
}
