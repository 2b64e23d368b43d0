/*
 * Checks that the territory is read from the locale name, with a non-empty LC_ALL going before
 * LANG, and that the territory decides whether consent is asked.
 */
using Tessel.Ads;

namespace Tessel.Tests.Ads;

public class AdRegionTests
{
    [Theory]
    [InlineData(null, "de_DE.UTF-8", "DE", true)]
    [InlineData("fr_CH.UTF-8", "en_US.UTF-8", "CH", true)]
    [InlineData("", "en_GB", "GB", true)]
    [InlineData(null, "nb_NO.UTF-8@euro", "NO", true)]
    [InlineData(null, "en_US.UTF-8", "US", false)]
    [InlineData(null, "ja_JP.eucJP", "JP", false)]
    [InlineData(null, "C.UTF-8", null, false)]
    [InlineData("POSIX", "de_DE.UTF-8", null, false)]
    [InlineData(null, null, null, false)]
    [InlineData(null, "de_", null, false)]
    public void The_region_is_the_locale_territory_and_asks_consent_in_the_EEA_UK_and_Switzerland(string? lcAll, string? lang, string? territory, bool asks)
    {
        // The lookup replaces the real environment, so the machine's own locale cannot change the
        // result. "POSIX" in LC_ALL hides de_DE and gives null.
        var found = AdRegion.Territory(name => name switch { "LC_ALL" => lcAll, "LANG" => lang, _ => null });
        Assert.Equal(territory, found);
        Assert.Equal(asks, found is not null && AdRegion.AsksConsent(found));
    }
}
