using System.Globalization;

namespace Tessel.Promo;

/// <summary>
/// The date of the promotion's last showing as it is kept: the decimal text of a 64-bit value whose
/// low 62 bits count 100-nanosecond ticks from 0001-01-01 00:00 and whose top bit marks a local time
/// kept as its universal time, the form <see cref="DateTime.ToBinary"/> writes.
/// </summary>
public static class PromoDate
{
    /// <summary>1 January 2020, 00:00, with no zone: the date before any showing.</summary>
    public const string DefaultText = "637134336000000000";

    /// <summary>What <see cref="DefaultText"/> reads as.</summary>
    public static DateTime Default { get; } = new(2020, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The text of a local time, marked as local (so it is negative).</summary>
    public static string ToText(DateTime local) =>
        DateTime.SpecifyKind(local, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a stored text; a marked value comes back as local time. False for anything that is not a date value.</summary>
    public static bool TryRead(string text, out DateTime date)
    {
        date = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return false;
        try
        {
            date = DateTime.FromBinary(value);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
