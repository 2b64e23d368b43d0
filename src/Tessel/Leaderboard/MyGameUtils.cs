using Tessel.Engine;

namespace Tessel.Leaderboard;

/// <summary>The device's identifier, the player's key on the leaderboard server.</summary>
public static class MyGameUtils
{
    /// <summary>Kept in the data folder's <c>device-id</c>, the same for this player across runs.</summary>
    public static string DEVICE_ID => App.DeviceId;
}
