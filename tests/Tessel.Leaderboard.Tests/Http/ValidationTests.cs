/*
 * Sends malformed, oversized and borderline requests to both endpoints and checks that each is
 * refused with the right status and reason, or accepted unchanged. The rows hold raw bodies, so
 * the service sees exactly the text given. After a refusal through AssertRefusedAsync, a test
 * posts a valid score and reads the standing to show that nothing of the bad request was stored.
 * The acceptance tests sit just inside the same name rules.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using Tessel.Leaderboard.Http;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class ValidationTests : IDisposable
{
    private readonly LeaderboardFactory service = new();
    private readonly HttpClient client;

    public ValidationTests() => client = service.CreateClient();

    public void Dispose() => service.Dispose();

    /// <summary>
    /// Each row is a raw form body and a fragment of the expected message. Encoding matters: %2B5
    /// arrives as the text +5, while +5 arrives as a space and a 5, and both are refused. The
    /// limits are passed by one: 129 characters against 128, and 2147483648 against int.MaxValue,
    /// 2147483647. The empty body lacks both fields, so it also fixes that device_id is reported
    /// first.
    /// </summary>
    public static TheoryData<string, string> BadScoreForms => new()
    {
        { "", "device_id is missing" },
        { "bestscore=5", "device_id is missing" },
        { "device_id=&bestscore=5", "device_id is missing or empty" },
        { $"device_id={new string('a', 129)}&bestscore=5", "longer than 128" },
        { "device_id=a%20b&bestscore=5", "only letters, digits" },
        { "device_id=a.b&bestscore=5", "only letters, digits" },
        { "device_id=%C3%A9t%C3%A9&bestscore=5", "only letters, digits" },
        { "device_id=x%27%3B+DROP+TABLE+scores%3B--&bestscore=5", "only letters, digits" },
        { "device_id=x&device_id=y&bestscore=5", "more than once" },
        { "device_id=x", "bestscore is missing" },
        { "device_id=x&bestscore=", "bestscore is missing" },
        { "device_id=x&bestscore=-1", "whole number from 0 to 2147483647" },
        { "device_id=x&bestscore=2147483648", "whole number" },
        { "device_id=x&bestscore=1.5", "whole number" },
        { "device_id=x&bestscore=1e3", "whole number" },
        { "device_id=x&bestscore=%2B5", "whole number" },
        { "device_id=x&bestscore=+5", "whole number" },
        { "device_id=x&bestscore=five", "whole number" },
    };

    public static TheoryData<string, string> BadRenames => new()
    {
        { "{}", "device_id is missing" },
        { """{"name":"Ann"}""", "device_id is missing" },
        { """{"device_id":"","name":"Ann"}""", "device_id is missing or empty" },
        { $$"""{"device_id":"{{new string('a', 129)}}","name":"Ann"}""", "longer than 128" },
        { """{"device_id":"a/b","name":"Ann"}""", "only letters, digits" },
        { """{"device_id":7,"name":"Ann"}""", "device_id must be a JSON string" },
        { """{"device_id":"seen"}""", "name is missing" },
        { """{"device_id":"seen","name":""}""", "name is missing or empty" },
        { """{"device_id":"seen","name":" \t "}""", "name is missing or empty" },
        { """{"device_id":"seen","name":"abcdefghijklmnopqrstu"}""", "longer than 20" },
        { """{"device_id":"seen","name":"bell\u0007"}""", "control or format" },
        { """{"device_id":"seen","name":"a\u200Bb"}""", "control or format" },
        { """{"device_id":"seen","name":"\u202Eevil"}""", "control or format" },
        { """{"device_id":"seen","name":"half \uD800"}""", "not valid text" },
        { """{"device_id":"seen","name":"\u3164"}""", "no visible characters" },
        { """{"device_id":"seen","name":"\u3164\u115F\u1160\uFFA0"}""", "no visible characters" },
        { """{"device_id":"seen","name":"\u2800 \u3000\u17B4"}""", "no visible characters" },
        { """{"device_id":"seen","name":"\u0301\u0302"}""", "no visible characters" },
        { """{"device_id":"seen","name":"\u200B\u200D"}""", "control or format" },
        { """{"device_id":"seen","name":"Ann\uE000"}""", "private-use or noncharacter" },
        { """{"device_id":"seen","name":"\uDB80\uDC00x"}""", "private-use or noncharacter" },
        { """{"device_id":"seen","name":"Ann\uFDD0"}""", "private-use or noncharacter" },
        { """{"device_id":"seen","name":"Ann\uFFFF"}""", "private-use or noncharacter" },
        { """{"device_id":"seen","name":"Ann\uD83F\uDFFE"}""", "private-use or noncharacter" },
        { """{"device_id":"seen","name":"Zalgo\u0336\u0337\u0338"}""", "more than 2 combining marks" },
        { """{"device_id":"seen","name":"x\u20DD\u0300\u0301"}""", "more than 2 combining marks" },
        { """{"device_id":"seen","name":["Ann"]}""", "name must be a JSON string" },
        { """{"device_id":"seen","name":"A","name":"B"}""", "not well-formed JSON" },
        { "[\"seen\",\"Ann\"]", "must be a JSON object" },
        { "device_id=seen&name=Ann", "not well-formed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadScoreForms))]
    public async Task A_bad_score_request_is_refused_and_stores_nothing(string form, string reason)
    {
        using var response = await client.PostAsync(LeaderboardHost.GetTopPath,
            new StringContent(form, Encoding.UTF8, "application/x-www-form-urlencoded"));

        await AssertRefusedAsync(response, HttpStatusCode.BadRequest, reason);
        // The standing lists every stored device, so a single entry for probe shows the bad form
        // left none behind.
        Assert.Equal("probe", Scores.Ids((await service.GetTopAsync(client, "probe", 1)).topAllTime));
    }

    [Theory]
    [MemberData(nameof(BadRenames))]
    public async Task A_bad_rename_is_refused_and_stores_nothing(string json, string reason)
    {
        // The device must have a score first, or each rename would be refused for that and the
        // rule in the row would not be reached.
        await service.GetTopAsync(client, "seen", 10);

        using var response = await client.PutAsync(LeaderboardHost.UpdateNamePath,
            new StringContent(json, Encoding.UTF8, "application/json"));

        await AssertRefusedAsync(response, HttpStatusCode.BadRequest, reason);
        var standing = await service.GetTopAsync(client, "seen", 10);
        Assert.Equal(Leaderboard.PlayerNames.DefaultFor("seen"), standing.myScore.name);
        // Also shows that a refused rename did not create a player under the id it carried.
        Assert.Equal("seen", Scores.Ids(standing.topAllTime));
    }

    [Fact]
    public async Task A_name_of_twenty_text_elements_is_accepted()
    {
        // Each thumb with its skin tone is one text element but four UTF-16 units, so the name is
        // 20 elements and 80 chars long. Counting chars would refuse it.
        string name = string.Concat(Enumerable.Repeat("👍🏽", 20));
        await service.GetTopAsync(client, "thumbs", 1);

        using var response = await LeaderboardFactory.UpdateNameAsync(client, "thumbs", name);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(name, (await service.GetTopAsync(client, "thumbs", 1)).myScore.name);
    }

    [Theory]
    [InlineData("Nguyễn")] // precomposed
    [InlineData("Nguye\u0323\u0302n")] // two marks on one letter, composed to one before counting
    [InlineData("a\u0301\u0302\u0301")] // three marks, but the first composes with the letter
    [InlineData("ကြိုး")] // Burmese: two non-spacing marks between spacing ones
    [InlineData("1\uFE0F\u20E3 keycap")]
    [InlineData("Jo\u3164e")] // a filler beside visible letters
    [InlineData("Ανδρέας")]
    public async Task A_name_with_a_few_marks_or_a_filler_among_letters_is_accepted(string name)
    {
        await service.GetTopAsync(client, "marks", 1);

        using var response = await LeaderboardFactory.UpdateNameAsync(client, "marks", name);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // String equality is ordinal, so the name must come back with the code points that were
        // sent. Composing marks may serve the counting but must not change what is stored.
        Assert.Equal(name, (await service.GetTopAsync(client, "marks", 1)).myScore.name);
    }

    [Theory]
    [InlineData("POST", LeaderboardEndpoints.GetTopPath, "application/json", HttpStatusCode.UnsupportedMediaType, "application/x-www-form-urlencoded")]
    [InlineData("POST", LeaderboardEndpoints.GetTopPath, "multipart/form-data; boundary=x", HttpStatusCode.UnsupportedMediaType, "application/x-www-form-urlencoded")]
    [InlineData("PUT", LeaderboardEndpoints.UpdateNamePath, "text/plain", HttpStatusCode.UnsupportedMediaType, "application/json")]
    [InlineData("PUT", LeaderboardEndpoints.UpdateNamePath, "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType, "application/json")]
    [InlineData("POST", LeaderboardEndpoints.GetTopPath, "application/x-www-form-urlencoded", HttpStatusCode.RequestEntityTooLarge, "larger than 4096 bytes")]
    [InlineData("PUT", LeaderboardEndpoints.UpdateNamePath, "application/json", HttpStatusCode.RequestEntityTooLarge, "larger than 4096 bytes")]
    public async Task A_body_of_the_wrong_type_or_size_is_refused_and_stores_nothing(
        string method, string path, string contentType, HttpStatusCode status, string reason)
    {
        // Well-formed for its endpoint, and only too large in the cases that expect 413.
        string padding = status == HttpStatusCode.RequestEntityTooLarge ? new string(' ', 4096) : "";
        // The padding alone is 4096 characters, so the rest of the body takes it over the limit.
        // Zeros extend the number in the form, and spaces after the closing brace are legal JSON.
        // The device big has no score, so a rename that got past the type and size checks would
        // give 400 instead of the expected status.
        string body = path == LeaderboardEndpoints.GetTopPath
            ? "device_id=big&bestscore=5" + padding.Replace(' ', '0')
            : $$"""{"device_id":"big","name":"Big"}""" + padding;
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so that the header is sent as the row gives it.
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        using var response = await client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = content });

        await AssertRefusedAsync(response, status, reason);
        Assert.Equal("probe", Scores.Ids((await service.GetTopAsync(client, "probe", 1)).topAllTime));
    }

    /// <summary>
    /// Refusals from both endpoints have the same body shape, a code and a message. Code 0 means
    /// ok, so a refusal must carry another. Only a fragment of the message is compared, which
    /// leaves the rest of the wording free to change.
    /// </summary>
    private static async Task AssertRefusedAsync(HttpResponseMessage response, HttpStatusCode status, string reason)
    {
        Assert.Equal(status, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<ResponseUpdateName>();
        Assert.NotNull(body);
        Assert.NotEqual(0, body.code);
        Assert.Contains(reason, body.message);
    }
}
