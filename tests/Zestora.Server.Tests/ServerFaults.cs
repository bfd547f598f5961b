/*
 * Puts a running server under trouble that no ordinary call would cause and checks what clients
 * and the log get to see. The slow client is a raw socket; the other tests use HTTP and the health
 * endpoint. How a database stops accepting writes differs by backend, so subclasses supply
 * BreakWritesAsync and RepairWritesAsync, which the health test calls in that order on the same
 * database. Each test starts its own server, since its options or its damage must not reach
 * others.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Logging;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>Faults from outside the calls' own rules: slow clients, a database that cannot write, listeners from configuration.</summary>
public abstract class ServerFaults(ServerFixture fixture)
{
    [SkippableFact]
    public async Task A_body_sent_too_slowly_is_answered_408_with_one_warning_and_no_trace()
    {
        var log = new CapturedLog();
        await using var server = await fixture.StartOwnAsync(o => o.LogTo = log);
        // A raw socket lets the test announce a body of 100 bytes and then send no more than the
        // first 4.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(server.Host.BaseAddress.Host, server.Host.BaseAddress.Port);
        var stream = tcp.GetStream();

        // Kestrel's floor is 240 bytes a second after a 5 s grace; these 4 bytes are all that ever come.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            "POST /api/user/get HTTP/1.1\r\nHost: test\r\nContent-Type: application/json\r\nContent-Length: 100\r\n\r\n{\"au"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        // Reading to the end returns only once the server closes the connection, so the answer
        // must be followed by a close. The 30 s bound keeps a server that hangs from hanging the
        // test, and is well above the 5 s grace.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var answer = await reader.ReadToEndAsync(timeout.Token);

        Assert.StartsWith("HTTP/1.1 408", answer, StringComparison.Ordinal);
        Assert.Contains("\"type\":\"timeout\"", answer, StringComparison.Ordinal);
        var warnings = log.Entries.Where(e => e.Level >= LogLevel.Warning).ToArray();
        // Exactly one entry at warning level or above, without exception or line break: a slow
        // client must not fill the log with traces.
        var warning = Assert.Single(warnings);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Null(warning.Exception);
        Assert.DoesNotContain("\n", warning.Message, StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Health_is_never_rate_limited()
    {
        await using var server = await fixture.StartOwnAsync(o => o.RequestsPerMinute = 60);
        var hash = await server.RegisterAsync();
        var flood = new List<HttpStatusCode>();
        // 80 calls against a limit of 60 use up the allowance, so the health calls that follow
        // come from a client already being turned away.
        for (var i = 0; i < 80; i++)
        {
            flood.Add((await server.GetAsync(hash)).Status);
        }

        var health = new List<HttpStatusCode>();
        for (var i = 0; i < 20; i++)
        {
            using var response = await server.Client.GetAsync("/healthz");
            health.Add(response.StatusCode);
        }

        // Without this check the test would also pass if the limiter had not acted at all.
        Assert.Contains(HttpStatusCode.TooManyRequests, flood);
        Assert.All(health, status => Assert.Equal(HttpStatusCode.OK, status));
    }

    [SkippableFact]
    public async Task Health_answers_503_while_a_write_cannot_commit_and_ok_again_after()
    {
        await using var server = await fixture.StartOwnAsync(_ => { });
        Assert.Equal(HttpStatusCode.OK, await HealthAsync(server));

        await BreakWritesAsync(server.Database);
        // Polls instead of asking once, because the OK just read may still be cached; the same
        // holds for the 503 after the repair.
        var broken = await HealthUntilAsync(server, HttpStatusCode.ServiceUnavailable);
        await RepairWritesAsync(server.Database);
        var repaired = await HealthUntilAsync(server, HttpStatusCode.OK);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, broken);
        Assert.Equal(HttpStatusCode.OK, repaired);
    }

    /// <summary>
    /// Starts the same configured endpoint twice: without AllowInsecure the start must fail and
    /// name the switch that permits it, with it the server must run.
    /// </summary>
    [SkippableFact]
    public async Task A_plain_http_endpoint_from_configuration_off_loopback_is_refused_and_every_bound_address_is_told()
    {
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            fixture.StartOwnAsync(o => o.Configuration["Kestrel:Endpoints:Open:Url"] = "http://0.0.0.0:0"));
        Assert.Contains("--insecure", refused.Message, StringComparison.Ordinal);

        await using var allowed = await fixture.StartOwnAsync(o =>
        {
            o.AllowInsecure = true;
            o.Configuration["Kestrel:Endpoints:Open:Url"] = "http://0.0.0.0:0";
        });
        var address = Assert.Single(allowed.Host.Addresses);
        Assert.StartsWith("http://0.0.0.0:", address, StringComparison.Ordinal);
        Assert.Equal("127.0.0.1", allowed.Host.BaseAddress.Host);
        using var response = await allowed.Client.GetAsync("/healthz");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>Leaves the database so that the server can no longer commit a write.</summary>
    protected abstract Task BreakWritesAsync(TestDatabase database);

    /// <summary>
    /// Undoes BreakWritesAsync on the same database, so that the running server can commit again
    /// without a restart.
    /// </summary>
    protected abstract Task RepairWritesAsync(TestDatabase database);

    private static async Task<HttpStatusCode> HealthAsync(ServerHarness server)
    {
        using var response = await server.Client.GetAsync("/healthz");
        return response.StatusCode;
    }

    // The answer is cached for up to a second.
    private static async Task<HttpStatusCode> HealthUntilAsync(ServerHarness server, HttpStatusCode wanted)
    {
        // Asks once and then up to 50 more times, 100 ms apart, which gives about 5 s against a
        // cache of 1 s. On running out it returns the last status and leaves the failure to the
        // caller's assertion.
        var status = await HealthAsync(server);
        for (var i = 0; i < 50 && status != wanted; i++)
        {
            await Task.Delay(100);
            status = await HealthAsync(server);
        }
        return status;
    }
}
