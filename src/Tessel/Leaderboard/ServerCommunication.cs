using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tessel.Engine;

namespace Tessel.Leaderboard;

/// <summary>
/// The game's side of the leaderboard server: the fetch of the top lists with the player's own
/// record and places, the rename, and the cache of the last list received. Requests run on this
/// long-lived object, so they finish even when the screen that asked has closed; their answers
/// come back on the main thread. The first request starts the service the game hosts; a request
/// made while it is still starting waits for it; one made after it failed to start fails at once.
/// </summary>
public sealed class ServerCommunication : PersistentLazySingleton<ServerCommunication>
{
    /// <summary>The key of the cached leaderboard in the stored settings.</summary>
    public const string CacheKey = "leaderboard";

    public void GetTopPlayer(BodyGetTop body, Action<ResponseGetTop?>? success, Action<string>? failure) =>
        StartRoutine(SendRequestBodyGetTop(body, LeaderboardJson.Default.ResponseGetTop, success, failure));

    public void UpdatePlayerName(BodyUpdateName body, Action<ResponseUpdateName?>? success, Action<string>? failure) =>
        StartRoutine(SendRequestUpdateName(body, LeaderboardJson.Default.ResponseUpdateName, success, failure));

    private static IEnumerator SendRequestBodyGetTop<T>(BodyGetTop body, JsonTypeInfo<T> type, Action<T?>? success, Action<string>? failure)
        where T : class =>
        Exchange(() => WebRequest.PostForm(ServerConfig.SERVER_API_GET_TOP,
        [
            new("device_id", body.device_id),
            new("bestscore", body.bestscore.ToString(CultureInfo.InvariantCulture)),
        ]), type, success, failure);

    private static IEnumerator SendRequestUpdateName<T>(BodyUpdateName body, JsonTypeInfo<T> type, Action<T?>? success, Action<string>? failure)
        where T : class =>
        Exchange(() =>
        {
            var json = JsonSerializer.Serialize(body, LeaderboardJson.Default.BodyUpdateName);
            return WebRequest.Put(ServerConfig.SERVER_API_UPDATE_NAME, WebRequest.Utf8(json), new Dictionary<string, string> { ["Content-Type"] = "application/json" });
        }, type, success, failure);

    private static readonly ContextLocal<int> WaitingForService = new();

    /// <summary>Requests asked for that wait for the hosted service to start before they are sent.</summary>
    public static int RequestsWaitingForService => WaitingForService.Value;

    private static IEnumerator Exchange<T>(Func<WebRequest> send, JsonTypeInfo<T> type, Action<T?>? success, Action<string>? failure) where T : class
    {
        // The service the game hosts starts with the first request and may still be starting: a
        // request waits for it rather than fail, and counts as on its way meanwhile, so a script's
        // "net" waits for it too.
        LeaderboardService.Hosted?.Need();
        WaitingForService.Value++;
        try
        {
            while (LeaderboardService.Hosted is { Settled: false }) yield return null;
        }
        finally
        {
            WaitingForService.Value--;
        }

        if (LeaderboardService.Hosted?.Failure is { } down)
        {
            failure?.Invoke($"the leaderboard service is not running ({down})");
            yield break;
        }

        var request = send();
        yield return request;
        Complete(request, type, success, failure);
    }

    /// <summary>
    /// A failed transport or a status of 400 or more reports the transport's error; otherwise the
    /// body is read as the record, and a body that does not read (or a success handler that
    /// throws) reports the body text itself.
    /// </summary>
    private static void Complete<T>(WebRequest request, JsonTypeInfo<T> type, Action<T?>? success, Action<string>? failure) where T : class
    {
        if (request.Error is not null || request.Status >= 400)
        {
            failure?.Invoke(request.Error ?? $"HTTP {request.Status}");
            return;
        }

        try
        {
            success?.Invoke(ParseResponse(request.Text, type));
        }
        catch (Exception)
        {
            // Whatever the answer or the screen's handler of it throws, the game goes on: it is a failed fetch.
            failure?.Invoke(request.Text);
        }
    }

    /// <summary>An empty text gives none; anything else is read as the record or throws.</summary>
    public static T? ParseResponse<T>(string text, JsonTypeInfo<T> type) where T : class
    {
        if (text.Length == 0) return null;
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
        return doc.RootElement.Deserialize(type);
    }

    public void SaveLeaderBoardToCached(ResponseGetTop? record)
    {
        if (record is null) return;
        try
        {
            Prefs.SetString(CacheKey, JsonSerializer.Serialize(record, LeaderboardJson.Default.ResponseGetTop));
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or IOException)
        {
            // The cache is only a convenience: the next fetch writes it again.
        }
    }

    // The damaged cache last reported: the cache is read at every opening of the screen and at a
    // rename, and one damaged text is worth one line, not one a read.
    private string? _reportedDamage;

    /// <summary>
    /// The cached list, or null when there is none or it does not read back; a damaged cache is
    /// logged once and left as stored, for the next fetch to write over.
    /// </summary>
    public ResponseGetTop? GetLeaderBoardFromCached()
    {
        var text = Prefs.GetString(CacheKey);
        if (text.Length == 0) return null;
        try
        {
            return ParseResponse(text, LeaderboardJson.Default.ResponseGetTop);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            if (_reportedDamage != text)
            {
                _reportedDamage = text;
                Log.Warning($"leaderboard cache damaged ({e.Message}); shown as none until the next fetch");
            }

            return null;
        }
    }

    /// <summary>The player's new name in the cached list: their own record and their first entry of each list.</summary>
    public void UpdateNamePlayerInCached(string name)
    {
        var cached = GetLeaderBoardFromCached();
        if (cached is null) return;
        if (cached.myScore is not null) cached.myScore.name = name;
        foreach (var list in new[] { cached.topTopday, cached.topThisWeek, cached.topAllTime })
        {
            if (list is null) continue;
            var own = list.Find(p => p is not null && p.id == MyGameUtils.DEVICE_ID);
            if (own is not null) own.name = name;
        }

        SaveLeaderBoardToCached(cached);
    }

    public bool IsHaveCache() => Prefs.HasKey(CacheKey);
}
