/*
 * Checks how the promotion's last showing is stored as text and read back, and what a start does
 * when that text is damaged. The first two tests call PromoDate directly; the third writes a
 * prefs.json, starts the game on it, and hands the stored values to a second start.
 */
using System.Globalization;
using Tessel.Engine;
using Tessel.Promo;

namespace Tessel.Tests.Promo;

public sealed class PromoDateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel-promo-").FullName;

    // The game's harness removes the folder when it ends.
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_showing_keeps_the_local_time_marked_as_local_over_its_universal_ticks_and_reads_back_the_same_time()
    {
        // AddTicks keeps the Local kind and adds a fraction finer than a millisecond, so a format
        // that rounds would fail the comparison.
        var local = new DateTime(2026, 7, 3, 21, 45, 10, DateTimeKind.Local).AddTicks(1234567);
        var value = long.Parse(PromoDate.ToText(local), CultureInfo.InvariantCulture);

        // DateTime.ToBinary sets the top bit for a local time, which makes the number negative;
        // the low 62 bits hold the universal ticks.
        Assert.True(value < 0);
        Assert.Equal(local.ToUniversalTime().Ticks, value & 0x3FFF_FFFF_FFFF_FFFF);
        Assert.Equal(local.ToBinary(), value);
        Assert.True(PromoDate.TryRead(PromoDate.ToText(local), out var back));
        Assert.Equal(local, back);
        Assert.Equal(DateTimeKind.Local, back.Kind);
    }

    [Theory]
    [InlineData("637134336000000000", true)]
    [InlineData("0", true)]
    [InlineData("soon", false)]
    [InlineData("", false)]
    [InlineData("6371343360000000001.5", false)]
    [InlineData("99999999999999999999", false)] // past 64 bits
    [InlineData("3155378976000000000", false)] // one tick past the last day of year 9999
    [InlineData("9223372036854775807", false)] // every bit but the local mark: no date
    public void Only_date_values_read_as_dates(string text, bool isDate)
    {
        Assert.Equal(isDate, PromoDate.TryRead(text, out var date));
        if (text == PromoDate.DefaultText)
        {
            Assert.Equal(new DateTime(2020, 1, 1), date);
            Assert.Equal(DateTimeKind.Unspecified, date.Kind);
        }
    }

    /// <summary>Damaged date texts with the stored clicks: the pop-up comes only with none.</summary>
    [Theory]
    [InlineData("soon", 0)]
    [InlineData("", 0)]
    [InlineData("3155378976000000000", 0)]
    [InlineData("99999999999999999999", 1)]
    [InlineData("9223372036854775807", 2)]
    public void A_damaged_date_counts_from_the_default_with_one_warning_and_the_rest_of_the_store_is_kept(string text, int clicks)
    {
        var prefs = Path.Combine(_dir, "prefs.json");
        // With two dollar signs single braces are plain JSON, and only doubled ones insert a
        // value.
        File.WriteAllText(prefs, $$"""{"best": 40, "timeplay": 2, "click": {{clicks}}, "date": "{{text}}"}""");

        Dictionary<string, object> after;
        using (var start = PromoGame.Start(PromoGame.Today, dataDir: _dir))
        {
            var log = start.Log();
            Assert.Single(log, l => l.Contains("promotion date", StringComparison.Ordinal));
            Assert.Contains($"totalDay {PromoGame.DaysSinceDefault}", log);
            Assert.Equal(clicks == 0, PromoGame.Notifi.IsShown);
            Assert.Equal(40, Prefs.GetInt("best"));
            // The damaged text must have been replaced by a readable one, whether or not the
            // pop-up came.
            Assert.True(PromoDate.TryRead(Prefs.GetString("date"), out _));
            Assert.Empty(Directory.GetFileSystemEntries(_dir, "prefs.json.damaged-*"));
            // Taken before the game ends, because its harness removes the folder with the file.
            after = start.Stored();
        }

        // The warning must not return at the next start, since the date was repaired in the store.
        using var next = PromoGame.Start(PromoGame.Today.AddDays(30), after);
        Assert.DoesNotContain(next.Log(), l => l.Contains("promotion date", StringComparison.Ordinal));
    }
}
