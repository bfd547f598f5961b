/*
 * Checks which client a per-minute request limit is charged to. The two server tests start their
 * own server with a budget of five, because a spent budget would spill into other tests, and count
 * through Burst how many requests get past the limit. The theory checks the key derivation in
 * ClientKeys directly.
 */
using System.Net;
using System.Text;
using Zestora.Server.Http;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>Whom a rate limit counts: the address the request came from, or the one a known proxy names.</summary>
public abstract class ClientRateLimits(ServerFixture fixture)
{
    [SkippableFact]
    public async Task Behind_a_known_proxy_each_forwarded_client_has_its_own_budget_and_an_ipv6_slash_64_shares_one()
    {
        // The test's own connection comes from loopback, so listing loopback as a proxy makes the
        // server believe the forwarded header.
        await using var server = await fixture.StartOwnAsync(o =>
        {
            o.RequestsPerMinute = 5;
            o.KnownProxies.Add(IPAddress.Loopback);
        });

        var first = await Burst(server, "203.0.113.7", 7);
        var second = await Burst(server, "203.0.113.8", 7);
        // Both addresses begin with 2001:db8:0:1, so they draw on one budget: the first three
        // requests pass, then two of the next four, making five.
        var sameSlash64 = await Burst(server, "2001:db8:0:1::1", 3) + await Burst(server, "2001:db8:0:1:ffff::2", 4);
        var otherSlash64 = await Burst(server, "2001:db8:0:2::1", 7);

        Assert.Equal((5, 5, 5, 5), (first, second, sameSlash64, otherSlash64));
    }

    /// <summary>
    /// Eight requests each claim a different address, yet only five pass, because they are all
    /// counted against the one real connection address.
    /// </summary>
    [SkippableFact]
    public async Task Without_a_known_proxy_a_forwarded_header_buys_no_new_budget()
    {
        await using var server = await fixture.StartOwnAsync(o => o.RequestsPerMinute = 5);

        var allowed = 0;
        for (var i = 0; i < 8; i++)
        {
            allowed += await Burst(server, $"198.51.100.{i}", 1);
        }

        Assert.Equal(5, allowed);
    }

    /// <summary>
    /// IPv4 addresses count whole, also when mapped into IPv6. Other IPv6 addresses are cut to
    /// their first 64 bits, so ::1 becomes ::/64.
    /// </summary>
    [Theory]
    [InlineData("192.0.2.1", "192.0.2.1")]
    [InlineData("::ffff:192.0.2.1", "192.0.2.1")]
    [InlineData("2001:db8:aa:bb:1:2:3:4", "2001:db8:aa:bb::/64")]
    [InlineData("2001:db8:aa:bb::9", "2001:db8:aa:bb::/64")]
    [InlineData("::1", "::/64")]
    public void An_address_is_counted_by_its_key(string address, string key) =>
        Assert.Equal(key, ClientKeys.Of(IPAddress.Parse(address)));

    /// <summary>Sends <paramref name="count"/> requests as <paramref name="client"/>; answers how many were let through.</summary>
    private static async Task<int> Burst(ServerHarness server, string client, int count)
    {
        var allowed = 0;
        for (var i = 0; i < count; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/api/user/get")
            {
                Content = new StringContent("{\"authHash\":\"ffffffffffffffffffffffffffffffff\"}", Encoding.UTF8, "application/json"),
            };
            request.Headers.Add("X-Forwarded-For", client);
            using var response = await server.Client.SendAsync(request);
            // Any status but 429 counts as let through, so the hash need not belong to an account.
            allowed += response.StatusCode == HttpStatusCode.TooManyRequests ? 0 : 1;
        }
        return allowed;
    }
}
