/*
 * Checks that ClientAddress.KeyOf keeps an IPv4 address whole, also when it comes mapped into
 * IPv6, and cuts other IPv6 addresses to their first 64 bits, so neighbours share a key.
 */
using System.Net;
using Tessel.Leaderboard.Http;

namespace Tessel.Leaderboard.Tests.Http;

public sealed class ClientAddressTests
{
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData("::1", "::/64")]
    public void A_client_counts_by_its_ipv4_address_or_its_ipv6_64(string address, string key)
    {
        Assert.Equal(key, ClientAddress.KeyOf(IPAddress.Parse(address)));
    }
}
