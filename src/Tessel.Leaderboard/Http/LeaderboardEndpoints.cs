using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Http;

/// <summary>The two requests the game sends.</summary>
internal static class LeaderboardEndpoints
{
    public const string GetTopPath = "/api/leaderboards/getTop";
    public const string UpdateNamePath = "/api/leaderboards/updateName";

    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    public static void MapLeaderboard(this IEndpointRouteBuilder routes)
    {
        // The game sends no cookies, so there is no session a forged request could ride on.
        routes.MapPost(GetTopPath, GetTopAsync).DisableAntiforgery();
        routes.MapPut(UpdateNamePath, UpdateNameAsync).DisableAntiforgery();
    }

    private static IResult Refuse(int status, ResultCode code, string message) =>
        Results.Json(new ResponseUpdateName((int)code, message), statusCode: status);

    private static async Task<IResult> GetTopAsync(
        HttpRequest request,
        ILeaderboardStore store,
        LeaderboardCalendar calendar,
        IOptions<LeaderboardOptions> options,
        CancellationToken cancellationToken)
    {
        if (!HasMediaType(request, "application/x-www-form-urlencoded"))
        {
            return Refuse(StatusCodes.Status415UnsupportedMediaType, ResultCode.WrongContentType,
                "content type must be application/x-www-form-urlencoded");
        }

        var body = await RequestBody.ReadAsync(request, options.Value.MaxBodyBytes, cancellationToken);
        if (body is null)
        {
            return TooLarge(options.Value);
        }

        Dictionary<string, StringValues> form;
        try
        {
            form = new FormReader(Encoding.UTF8.GetString(body)).ReadForm();
        }
        catch (InvalidDataException)
        {
            return Invalid("the form cannot be read");
        }

        string? deviceError = SingleField(form, "device_id", out string? deviceId) ?? RequestRules.CheckDeviceId(deviceId);
        if (deviceError is not null)
        {
            return Invalid(deviceError);
        }

        string? scoreError = SingleField(form, "bestscore", out string? bestScore);
        int score = 0;
        scoreError ??= RequestRules.CheckBestScore(bestScore, out score);
        if (scoreError is not null)
        {
            return Invalid(scoreError);
        }

        var period = calendar.Current();
        await store.RecordScoreAsync(deviceId!, score, period, cancellationToken);
        return Results.Json(await store.ReadStandingAsync(deviceId!, period, options.Value.TopListSize, cancellationToken));
    }

    private static async Task<IResult> UpdateNameAsync(
        HttpRequest request,
        ILeaderboardStore store,
        IOptions<LeaderboardOptions> options,
        CancellationToken cancellationToken)
    {
        if (!HasMediaType(request, "application/json"))
        {
            return Refuse(StatusCodes.Status415UnsupportedMediaType, ResultCode.WrongContentType,
                "content type must be application/json");
        }

        var body = await RequestBody.ReadAsync(request, options.Value.MaxBodyBytes, cancellationToken);
        if (body is null)
        {
            return TooLarge(options.Value);
        }

        string? deviceId = null, name = null;
        try
        {
            using var json = JsonDocument.Parse(body, StrictJson);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Invalid("the body must be a JSON object");
            }

            string? memberError = TextMember(json.RootElement, "device_id", out deviceId);
            memberError ??= TextMember(json.RootElement, "name", out name);
            if (memberError is not null)
            {
                return Invalid(memberError);
            }
        }
        catch (JsonException)
        {
            return Invalid("the body is not well-formed JSON");
        }

        string? deviceError = RequestRules.CheckDeviceId(deviceId);
        if (deviceError is not null)
        {
            return Invalid(deviceError);
        }

        string? nameError = RequestRules.CheckName(name, out string trimmed);
        if (nameError is not null)
        {
            return Invalid(nameError);
        }

        await store.SetNameAsync(deviceId!, trimmed, cancellationToken);
        return Results.Json(new ResponseUpdateName((int)ResultCode.Ok, "ok"));
    }

    private static bool HasMediaType(HttpRequest request, string mediaType) =>
        MediaTypeHeaderValue.TryParse(request.ContentType, out var parsed)
        && parsed.MediaType.Equals(mediaType, StringComparison.OrdinalIgnoreCase);

    private static string? SingleField(
        Dictionary<string, StringValues> form, string field, out string? value)
    {
        value = null;
        if (!form.TryGetValue(field, out var values))
        {
            return null;
        }

        if (values.Count > 1)
        {
            return $"{field} is given more than once";
        }

        value = values[0];
        return null;
    }

    private static string? TextMember(JsonElement root, string member, out string? value)
    {
        value = null;
        if (!root.TryGetProperty(member, out var element) || element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (element.ValueKind != JsonValueKind.String)
        {
            return $"{member} must be a JSON string";
        }

        try
        {
            value = element.GetString();
            return null;
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape such as "\uD800" is no text at all.
            return $"{member} is not valid text";
        }
    }

    private static IResult Invalid(string message) =>
        Refuse(StatusCodes.Status400BadRequest, ResultCode.InvalidField, message);

    private static IResult TooLarge(LeaderboardOptions options) =>
        Refuse(StatusCodes.Status413PayloadTooLarge, ResultCode.BodyTooLarge,
            $"the body is larger than {options.MaxBodyBytes} bytes");
}
