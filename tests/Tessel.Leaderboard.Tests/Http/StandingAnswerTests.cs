/*
 * Holds the hand-written standing answer to the exact bytes the framework's serializer gives for
 * the same record with other players' ids masked. Entries builds lists from short text, MaskedFor
 * makes the expected record, and Written runs StandingAnswer into a buffer. Both sides use the
 * same mask, whose secret is loaded in the constructor before a test body runs. A last test goes
 * through the real host for the headers and the caller's own id.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Tessel.Leaderboard.Http;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class StandingAnswerTests
{
    // What the service answered before its answers were written by hand: the framework's own
    // serializer with the web defaults, on the record with other players' ids masked.
    private static readonly JsonSerializerOptions Framework = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// The secret comes from the options, so loading it must not need the second argument, which is
    /// null here.
    /// </summary>
    private readonly PlayerIdMask mask = new(Options.Create(new LeaderboardOptions { PlayerIdSecret = "test-secret" }), null!);

    /// <summary>
    /// A constructor cannot await, so it blocks. AsTask is needed because a ValueTask may not be
    /// blocked on before it completes.
    /// </summary>
    public StandingAnswerTests() => mask.LoadSecretAsync(CancellationToken.None).AsTask().GetAwaiter().GetResult();

    // Lists as "id:score:name" entries split by '|', an empty string for an empty list.
    [Theory]
    [InlineData("me", "a:90:Ann|me:80:Me|b:70:Bob", "me:80:Me", "")]
    [InlineData("me", "a:90:Ann|b:70:Bob", "", "a:90:Ann")]
    [InlineData("me", "me:99:Me|a:90:Ann|me:80:Me", "me:99:Me", "me:99:Me")]
    [InlineData("me", "a:90:\"quoted\" <b>&amp; 'x'|b:70:é ß 日本 🎲|c:60:tab\there\\slash", "c:60:+plus/slash", "")]
    [InlineData("é", "é:5:Àccent|ë:4:Ünïcode", "ë:4:Ünïcode", "é:5:Àccent")]
    public void The_answer_is_byte_for_byte_what_the_framework_wrote(string viewer, string day, string week, string allTime)
    {
        // The quotes in the name put escaping to the test in myScore as well as in the lists.
        var standing = new ResponseGetTop(new PlayerScore(viewer, 80, "Me \"too\"", 1798000000123), 2, 3, 4,
            Entries(day), Entries(week), Entries(allTime));
        byte[] expected = JsonSerializer.SerializeToUtf8Bytes(MaskedFor(viewer, standing), Framework);

        // Compared as text so that a failure shows readable JSON.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(Written(viewer, standing)));
        // A second viewer of the same lists, then the first again: the kept lists must not carry one
        // viewer's own entries to another.
        Assert.Equal(Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(MaskedFor("other", standing), Framework)),
            Encoding.UTF8.GetString(Written("other", standing)));
        Assert.Equal(expected, Written(viewer, standing));
    }

    [Fact]
    public void One_list_object_on_two_boards_reads_alike_on_both()
    {
        // One array serves as both the weekly and the all-time list, so anything kept per list
        // object gets used twice within a single answer.
        var list = Entries("a:90:Ann|me:80:Me");
        var standing = new ResponseGetTop(new PlayerScore("me", 80, "Me", 1), 1, 2, 2, [], list, list);

        Assert.Equal(JsonSerializer.SerializeToUtf8Bytes(MaskedFor("me", standing), Framework), Written("me", standing));
    }

    [Fact]
    public async Task The_service_answers_with_the_json_type_and_the_body_s_length()
    {
        using var service = new LeaderboardFactory();
        using var client = service.CreateClient();

        using var response = await client.PostAsync(LeaderboardHost.GetTopPath, LeaderboardFactory.Form(("device_id", "abc"), ("bestscore", "12")));
        byte[] body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal("application/json; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
        Assert.Equal("abc", JsonDocument.Parse(body).RootElement.GetProperty("topAllTime")[0].GetProperty("id").GetString());
    }

    private byte[] Written(string viewer, ResponseGetTop standing)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // The writer holds output back until it is flushed, and disposing it flushes. The buffer
        // may be read only after this block.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            new StandingAnswer(viewer, standing, mask).Write(writer);
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Masks by comparing ids in the three lists and leaves myScore alone. For the viewer "other"
    /// no list entry matches, so every listed id is masked while myScore keeps the id "me".
    /// </summary>
    private ResponseGetTop MaskedFor(string viewer, ResponseGetTop standing)
    {
        List<PlayerScore> Shown(IReadOnlyList<PlayerScore> list) =>
            list.Select(e => e.id == viewer ? e : e with { id = mask.Masked(e.id) }).ToList();
        return standing with { topTopday = Shown(standing.topTopday), topThisWeek = Shown(standing.topThisWeek), topAllTime = Shown(standing.topAllTime) };
    }

    private static PlayerScore[] Entries(string text) =>
        text.Length == 0
            ? []
            : text.Split('|').Select((entry, i) =>
            {
                // The limit of three parts keeps further colons inside the name. A '|' cannot
                // occur in a name, as it separates entries. The index is added to the time, so
                // entries of one list have different update times.
                var parts = entry.Split(':', 3);
                return new PlayerScore(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts[2], 1798000000000 + i);
            }).ToArray();
}
