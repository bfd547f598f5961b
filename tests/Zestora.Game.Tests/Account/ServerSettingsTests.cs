/*
 * Feeds origins to ServerSettings.SetServer and reads the outcome from the API root in
 * Config.BASE_API_URL, the probe host and port, and the host's log. These settings are static and
 * would leak into the next test, so Dispose closes the host and then resets the process state.
 */
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>Which server origins the game will send the player's credential to, and where it probes.</summary>
[Collection("game")]
public sealed class ServerSettingsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Without a port the scheme's default is probed, so https gives 443. A trailing slash is not
    /// doubled before "api", and an IPv6 host loses its brackets for the probe: "[::1]" becomes
    /// "::1".
    /// </summary>
    [Theory]
    [InlineData("https://game.example.com", "https://game.example.com/api", "game.example.com", 443)]
    [InlineData("https://game.example.com:8443/", "https://game.example.com:8443/api", "game.example.com", 8443)]
    [InlineData("http://127.0.0.1:5000", "http://127.0.0.1:5000/api", "127.0.0.1", 5000)]
    [InlineData("http://localhost:5000", "http://localhost:5000/api", "localhost", 5000)]
    [InlineData("http://[::1]:5000", "http://[::1]:5000/api", "::1", 5000)]
    public void Https_anywhere_and_http_on_loopback_are_used_and_probed_at_their_own_host_and_port(string origin, string apiRoot, string probeHost, int probePort)
    {
        Assert.True(ServerSettings.SetServer(origin));

        Assert.Equal(apiRoot, Config.BASE_API_URL);
        Assert.Equal((probeHost, probePort), (ServerSettings.ProbeHost, ServerSettings.ProbePort));
        Assert.Empty(host.Log.Lines);
    }

    [Theory]
    [InlineData("http://game.example.com")]
    [InlineData("http://10.1.2.3:8080")]
    [InlineData("ftp://game.example.com")]
    [InlineData("game.example.com")]
    public void Any_other_origin_is_refused_with_one_log_line_and_leaves_no_server(string origin)
    {
        Assert.False(ServerSettings.SetServer(origin));

        Assert.Equal("", Config.BASE_API_URL);
        Assert.Equal("", Config.BASE_API_URL);
        Assert.Single(host.Log.Lines);
    }

    [Fact]
    public void A_probe_target_of_its_own_replaces_the_servers()
    {
        ServerSettings.SetServer("https://game.example.com");
        // SetProbe comes after SetServer, which had already set game.example.com and 443 as the
        // target.
        ServerSettings.SetProbe("127.0.0.1", 5353);

        Assert.Equal(("127.0.0.1", 5353), (ServerSettings.ProbeHost, ServerSettings.ProbePort));
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }
}
