/*
 * Maps the two leaderboard routes and answers them. LeaderboardRequestFilter runs ahead of both
 * handlers, and the RequestShape on each route states its content type and fields. Each handler
 * takes the LeaderboardRequest from the context's features, checks the one field that is its own,
 * and passes the current period on with the work, which goes to the store or, for some scores, to
 * a charger.
 */
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Tessel.Leaderboard.Stores;
using Tessel.Leaderboard.Wire;

namespace Tessel.Leaderboard.Http;

/// <summary>The two requests the game sends.</summary>
internal static class LeaderboardEndpoints
{
    public const string GetTopPath = "/api/leaderboards/getTop";
    public const string UpdateNamePath = "/api/leaderboards/updateName";

    public static void MapLeaderboard(this IEndpointRouteBuilder routes)
    {
        // The game sends no cookies, so there is no session a forged request could ride on.
        var api = routes.MapGroup("").DisableAntiforgery().AddEndpointFilter<LeaderboardRequestFilter>();
        api.MapPost(GetTopPath, GetTopAsync)
            .WithMetadata(new RequestShape("application/x-www-form-urlencoded", ["device_id", "bestscore"], ChargedWithScore: true));
        api.MapPut(UpdateNamePath, UpdateNameAsync)
            .WithMetadata(new RequestShape("application/json", ["device_id", "name"]));
    }

    private static async Task<IResult> GetTopAsync(
        HttpContext context,
        ILeaderboardStore store,
        LeaderboardCalendar calendar,
        PlayerIdMask mask,
        IOptions<LeaderboardOptions> options,
        CancellationToken cancellationToken)
    {
        // Throws when the feature is missing, so it must be set before the handler runs.
        var request = context.Features.GetRequiredFeature<LeaderboardRequest>();
        string? scoreError = RequestRules.CheckBestScore(request.Field("bestscore"), out int score);
        if (scoreError is not null)
        {
            return Refusal.Invalid(scoreError);
        }

        // Awaited before the score is submitted, so a load that throws ends the request with
        // nothing recorded; the mask itself is needed only for the answer at the end.
        await mask.LoadSecretAsync(cancellationToken);
        var period = calendar.Current();
        int topCount = options.Value.TopListSize;
        ResponseGetTop standing;
        // With a charger, the score and the client go together in one call that can still refuse:
        // a null standing means refused, and wait is what the client is told. Without one, the
        // score goes straight to the store.
        if (request.TakeCharger() is { } charger)
        {
            var (charged, wait) = await charger.SubmitAsync(request.DeviceId, score, period, topCount, request.Client, cancellationToken);
            if (charged is null)
            {
                return Refusal.TooMany(wait);
            }

            standing = charged;
        }
        else
        {
            standing = await store.SubmitScoreAsync(request.DeviceId, score, period, topCount, cancellationToken);
        }

        return new StandingAnswer(request.DeviceId, standing, mask);
    }

    private static async Task<IResult> UpdateNameAsync(
        HttpContext context,
        ILeaderboardStore store,
        LeaderboardCalendar calendar,
        CancellationToken cancellationToken)
    {
        var request = context.Features.GetRequiredFeature<LeaderboardRequest>();
        // The store is given trimmed, the form the check hands back, not the field as sent.
        string? nameError = RequestRules.CheckName(request.Field("name"), out string trimmed);
        if (nameError is not null)
        {
            return Refusal.Invalid(nameError);
        }

        // Only a device that has played has a name to change; this also keeps anyone from filling
        // the names with ids that never score.
        return await store.RenameScoredAsync(request.DeviceId, trimmed, calendar.Current(), cancellationToken)
            ? Results.Json(new ResponseUpdateName((int)ResultCode.Ok, "ok"), WireJson.Default.ResponseUpdateName)
            : Refusal.Invalid("device_id has sent no score yet");
    }
}
