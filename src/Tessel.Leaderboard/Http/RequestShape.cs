namespace Tessel.Leaderboard.Http;

/// <summary>
/// What an endpoint takes: the body's media type and its text fields. A score request on a store
/// that keeps the rate limit pays its token in the store's own trip.
/// </summary>
internal sealed record RequestShape(string MediaType, IReadOnlyList<string> Fields, bool ChargedWithScore = false);
