/*
 * Carries a refused request from the check that refused it to the response: the factories pair a
 * status with its result code and message, and ExecuteAsync writes code and message as the JSON
 * body under that status.
 */
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Http;

/// <summary>A refused request: its status and the <c>code</c> and message of its body.</summary>
internal sealed record Refusal(int Status, ResultCode Code, string Message) : IResult
{
    public static Refusal Invalid(string message) => new(StatusCodes.Status400BadRequest, ResultCode.InvalidField, message);

    public static Refusal TooLarge(int maxBytes) =>
        new(StatusCodes.Status413PayloadTooLarge, ResultCode.BodyTooLarge, $"the body is larger than {maxBytes} bytes");

    /// <summary>
    /// One immutable instance serves every store failure.
    /// </summary>
    public static Refusal StoreUnavailable { get; } =
        new(StatusCodes.Status503ServiceUnavailable, ResultCode.StoreUnavailable, "the leaderboard is unavailable, try again later");

    /// <summary>Whole seconds until the client may try again, for 429's Retry-After.</summary>
    public int RetryAfterSeconds { get; init; }

    public static Refusal TooMany(TimeSpan wait)
    {
        // Rounded up so the client isn't sent back early: 2.1 s becomes 3. The floor of 1 keeps a
        // zero wait from losing its header in ExecuteAsync.
        int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        return new Refusal(StatusCodes.Status429TooManyRequests, ResultCode.TooManyRequests, $"too many requests; retry after {seconds} s")
        {
            RetryAfterSeconds = seconds,
        };
    }

    public Task ExecuteAsync(HttpContext httpContext)
    {
        // Stays 0 unless TooMany made the refusal, so other refusals carry no Retry-After.
        if (RetryAfterSeconds > 0)
        {
            httpContext.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return Results.Json(new ResponseUpdateName((int)Code, Message), WireJson.Default.ResponseUpdateName, statusCode: Status)
            .ExecuteAsync(httpContext);
    }
}
