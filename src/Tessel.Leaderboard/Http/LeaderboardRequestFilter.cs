using System.Data.Common;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;
using StackExchange.Redis;
using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// The checks every leaderboard request passes before its endpoint runs: the client's rate
/// limit, the content type, the body (its size, its completeness, its pace), the fields and the
/// device id. A refusal is one log line; a store that fails is a 503, never a client's fault.
/// </summary>
internal sealed class LeaderboardRequestFilter(
    IClientRateLimiter limiter,
    IOptions<LeaderboardOptions> options,
    ILogger<LeaderboardRequestFilter> log) : IEndpointFilter
{
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext invocation, EndpointFilterDelegate next)
    {
        var context = invocation.HttpContext;
        var shape = context.GetEndpoint()?.Metadata.GetMetadata<RequestShape>()
            ?? throw new InvalidOperationException("a leaderboard endpoint without its request shape");
        string client = ClientAddress.KeyOf(context.Connection.RemoteIpAddress);
        var charger = shape.ChargedWithScore ? limiter as IChargingScoreStore : null;
        var aborted = context.RequestAborted;
        try
        {
            if (charger is null && await limiter.TakeAsync(client, aborted) is TimeSpan wait)
            {
                return Refusal.TooMany(wait);
            }

            var (request, refusal) = await ReadAsync(context, shape, client, charger);
            object? result = refusal;
            if (request is not null)
            {
                context.Features.Set(request);
                result = await next(invocation);
            }

            // A refused score request never reached the store, so its token is taken here.
            if ((request is null ? charger : request.TakeCharger()) is not null
                && await limiter.TakeAsync(client, aborted) is TimeSpan later)
            {
                return Refusal.TooMany(later);
            }

            if (result is Refusal { Status: < 500 } refused)
            {
                log.LogInformation("{Method} {Path} refused with {Status}: {Reason}",
                    context.Request.Method, context.Request.Path, refused.Status, refused.Message);
            }

            return result;
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            log.LogDebug("{Method} {Path}: the client went away", context.Request.Method, context.Request.Path);
            return Results.Empty;
        }
        catch (Exception e) when (e is RedisException or TimeoutException or DbException or IOException)
        {
            log.LogWarning("{Method} {Path} answered 503: the store failed ({Error}: {Message})",
                context.Request.Method, context.Request.Path, e.GetType().Name, FirstLine(e.Message));
            return Refusal.StoreUnavailable;
        }
    }

    private async Task<(LeaderboardRequest? Request, Refusal? Refusal)> ReadAsync(
        HttpContext context, RequestShape shape, string client, IChargingScoreStore? charger)
    {
        var request = context.Request;
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out var mediaType)
            || !mediaType.MediaType.Equals(shape.MediaType, StringComparison.OrdinalIgnoreCase))
        {
            return (null, new Refusal(StatusCodes.Status415UnsupportedMediaType, Wire.ResultCode.WrongContentType,
                $"content type must be {shape.MediaType}"));
        }

        int maxBytes = options.Value.MaxBodyBytes;
        byte[]? body;
        try
        {
            // Not cancelled when the client goes: a body cut short is then Kestrel's own 400, and
            // the minimum data rate bounds the wait.
            body = await RequestBody.ReadAsync(request, maxBytes, CancellationToken.None);
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's verdicts on the body: cut short or a broken chunk (400), or slower than
            // the minimum rate (408).
            return (null, e.StatusCode == StatusCodes.Status408RequestTimeout
                ? new Refusal(StatusCodes.Status408RequestTimeout, Wire.ResultCode.InvalidField, "the body came too slowly")
                : Refusal.Invalid("the body is incomplete or malformed"));
        }
        catch (IOException)
        {
            // The connection broke in the middle of the body.
            return (null, Refusal.Invalid("the body is incomplete or malformed"));
        }

        if (body is null)
        {
            return (null, Refusal.TooLarge(maxBytes));
        }

        var fields = new Dictionary<string, string?>();
        string? error = shape.MediaType == "application/json" ? ReadJson(body, shape.Fields, fields) : FormBody.Read(body, shape.Fields, fields);
        error ??= RequestRules.CheckDeviceId(fields["device_id"]);
        return error is null
            ? (new LeaderboardRequest(client, fields["device_id"]!, fields, charger), null)
            : (null, Refusal.Invalid(error));
    }

    private static string? ReadJson(byte[] body, IReadOnlyList<string> names, Dictionary<string, string?> fields)
    {
        try
        {
            using var json = JsonDocument.Parse(body, StrictJson);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the body must be a JSON object";
            }

            foreach (string name in names)
            {
                fields[name] = null;
                if (!json.RootElement.TryGetProperty(name, out var element) || element.ValueKind == JsonValueKind.Null)
                {
                    continue;
                }

                if (element.ValueKind != JsonValueKind.String)
                {
                    return $"{name} must be a JSON string";
                }

                try
                {
                    fields[name] = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    // A lone surrogate escape such as "\uD800" is no text at all.
                    return $"{name} is not valid text";
                }
            }

            return null;
        }
        catch (JsonException)
        {
            return "the body is not well-formed JSON";
        }
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }
}
