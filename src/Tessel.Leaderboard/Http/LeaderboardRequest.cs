using Tessel.Leaderboard.Stores;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// A request that passed the checks every endpoint shares: its client, its device id and the
/// other fields of its body (null when absent).
/// </summary>
internal sealed class LeaderboardRequest(string client, string deviceId, IReadOnlyDictionary<string, string?> fields, IChargingScoreStore? charger)
{
    public string Client { get; } = client;

    public string DeviceId { get; } = deviceId;

    /// <summary>Where the client's token is still to be taken along with the score; null once it is taken or when it was taken up front.</summary>
    public IChargingScoreStore? Charger { get; private set; } = charger;

    public string? Field(string name) => fields.GetValueOrDefault(name);

    /// <summary>The store that takes the token in its score trip, marking it taken.</summary>
    public IChargingScoreStore? TakeCharger()
    {
        var charger = Charger;
        Charger = null;
        return charger;
    }
}
