/*
 * Holds DumpJson.Serialize to the text JsonSerializer gives under the options in Before, so the
 * library supplies the expected answer for each sample value. Two further tests spell out the
 * indented layout by hand and require an exception for unsupported types.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessel.Engine.Tests;

/// <summary>The dump's JSON, written without reflection from the values the providers return.</summary>
public sealed class DumpJsonTests
{
    // How the dump was written before, by the reflecting serializer: tools read it as it always was.
    private static readonly JsonSerializerOptions Before = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The samples cover what a hand-written writer easily gets wrong: a long beyond int range, the
    /// shortest form of floats, escaped quotes and line breaks beside unescaped non-ASCII text,
    /// empty containers, and keys given as b before a, which must not be sorted.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null,
        true,
        42,
        1L << 40,
        0.1f,
        -3.4028235E+38f,
        2.5,
        Math.Round(1 / 3.0, 4),
        "Ana \"A\" <é> \\ \n อันดับ",
        new[] { 1, 2 },
        new[] { new[] { 0.5f, -1f } },
        new List<string> { "a", "b" },
        Array.Empty<int[]>(),
        new Dictionary<string, object?> { ["b"] = 1, ["a"] = null, ["c"] = new[] { "x" }, ["d"] = new Dictionary<string, object?>() },
        new List<object> { new Dictionary<string, object> { ["state"] = "Null" }, new Dictionary<string, object> { ["cells"] = new[] { new[] { 0, -1 } } } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_provider_value_is_written_as_the_dump_always_wrote_it(object? value)
    {
        Assert.Equal(JsonSerializer.Serialize(value, Before), DumpJson.Serialize(value));
    }

    [Fact]
    public void The_dump_is_indented_with_keys_in_the_order_the_fields_were_given()
    {
        // Line endings are normalised first, so the literal matches on each platform.
        Assert.Equal("{\n  \"frame\": 3,\n  \"cells\": [\n    [\n      0,\n      1\n    ]\n  ]\n}",
            DumpJson.Serialize(new Dictionary<string, object?> { ["frame"] = 3, ["cells"] = new[] { new[] { 0, 1 } } }).ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData(LogLevel.Info)]
    [InlineData('c')]
    public void A_value_of_a_kind_the_dump_does_not_know_stops_with_its_type_named(object value)
    {
        // The value sits inside a dictionary, so the refusal must also come from a nested level.
        var e = Assert.Throws<NotSupportedException>(() => DumpJson.Serialize(new Dictionary<string, object?> { ["x"] = value }));
        Assert.Contains(value.GetType().Name, e.Message);
    }
}
