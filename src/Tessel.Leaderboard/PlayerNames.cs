using System.Security.Cryptography;
using System.Text;

namespace Tessel.Leaderboard;

/// <summary>
/// Display names of devices that have not chosen one.
/// </summary>
internal static class PlayerNames
{
    /// <summary>
    /// "Player " and four hex digits of a hash of the device id: stable and short, and it does not
    /// show any part of the id itself.
    /// </summary>
    public static string DefaultFor(string deviceId) =>
        "Player " + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(deviceId)), 0, 2);
}
