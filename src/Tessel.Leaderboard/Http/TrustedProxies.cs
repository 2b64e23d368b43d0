using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Tessel.Leaderboard.Http;

/// <summary>
/// Takes the client's address from X-Forwarded-For only when the request comes from one of the
/// listed proxies, and only the last hop that proxy added.
/// </summary>
internal static class TrustedProxies
{
    public static ForwardedHeadersOptions Options(IEnumerable<string> proxies)
    {
        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The defaults trust loopback; only the listed proxies are trusted here.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (string proxy in proxies)
        {
            if (!TryAdd(options, proxy))
            {
                throw new FormatException($"\"{proxy}\" is neither an IP address nor a network");
            }
        }

        return options;
    }

    public static bool TryAdd(ForwardedHeadersOptions options, string proxy)
    {
        if (IPAddress.TryParse(proxy, out var address))
        {
            options.KnownProxies.Add(address);
            return true;
        }

        if (System.Net.IPNetwork.TryParse(proxy, out var network))
        {
            options.KnownIPNetworks.Add(network);
            return true;
        }

        return false;
    }
}
