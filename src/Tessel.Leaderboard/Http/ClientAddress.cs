using System.Net;

namespace Tessel.Leaderboard.Http;

/// <summary>Whose bucket a request counts on.</summary>
internal static class ClientAddress
{
    /// <summary>
    /// An IPv4 client by its address; an IPv6 client by its /64, the block one subscriber gets,
    /// so a client cannot hop to a fresh bucket by picking another address of its own.
    /// </summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
