/*
 * Starts a server host on a new test database and wraps its HTTP calls in short methods that
 * return a Reply. StartAsync is the only way to get a harness, which then owns the database, the
 * host and the client until DisposeAsync. The calls for a user all go through the PostAsync
 * overload that puts the credential first in the JSON body. They return refusals as ordinary
 * replies, so tests can check them; only RegisterAsync asserts success.
 */
using System.Text;

namespace Zestora.Server.Tests.Support;

/// <summary>The real server on loopback over HTTP, on a fresh database of its own.</summary>
public sealed class ServerHarness : IAsyncDisposable
{
    private ServerHarness(TestDatabase database, GameServerHost host, ManualClock clock)
    {
        Database = database;
        Host = host;
        Clock = clock;
        Client = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public TestDatabase Database { get; }
    public GameServerHost Host { get; }
    public ManualClock Clock { get; }
    public HttpClient Client { get; }

    /// <summary>
    /// The default settings turn both rate limits off with 0 and let the server follow the manual
    /// clock, so time moves only when a test calls Clock.Advance.
    /// </summary>
    public static async Task<ServerHarness> StartAsync(Backend backend, Action<GameServerOptions>? configure = null)
    {
        var database = await TestDatabase.CreateAsync(backend);
        var clock = new ManualClock();
        var options = new GameServerOptions
        {
            Database = database.Location,
            Quiet = true,
            Clock = clock,
            DatabaseClock = false, // the tests move time by hand
            RequestsPerMinute = 0,
            RegistrationsPerHour = 0,
        };
        // Runs after the defaults, so a test can override any of them.
        configure?.Invoke(options);
        try
        {
            return new ServerHarness(database, await GameServerHost.StartAsync(options), clock);
        }
        catch
        {
            // If the host fails to start, the caller gets no harness to dispose, so the database
            // is removed here before the exception goes on.
            await database.DisposeAsync();
            throw;
        }
    }

    public async Task<Reply> PostAsync(string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = await Client.PostAsync(path, content);
        return new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// The extra members are appended unescaped and must be empty or begin with a comma, as in
    /// ,"amount":500.
    /// </summary>
    public Task<Reply> PostAsync(string path, string hash, string extraMembers) =>
        PostAsync(path, "{\"authHash\":\"" + hash + "\"" + extraMembers + "}");

    /// <summary>A new guest; returns its credential.</summary>
    public async Task<string> RegisterAsync()
    {
        var reply = await PostAsync("/api/register/guest", "{\"authHash\":\"00000000000000000000000000000000\"}");
        // Fails here with the status and body, rather than later with a missing JSON member.
        Assert.True(reply.Status == System.Net.HttpStatusCode.OK, reply.ToString());
        return reply.Data.GetProperty("authHash").GetString()!;
    }

    public Task<Reply> GetAsync(string hash) => PostAsync("/api/user/get", hash, "");

    public Task<Reply> PlayAsync(string hash) => PostAsync("/api/user/play", hash, "");

    public Task<Reply> CollectAsync(string hash, long amount) => PostAsync("/api/user/collect", hash, $",\"amount\":{amount}");

    /// <summary>A collect that names the game it closes, as the game sends it.</summary>
    public Task<Reply> CollectAsync(string hash, long amount, long gameId) =>
        PostAsync("/api/user/collect", hash, $",\"amount\":{amount},\"gameId\":{gameId}");

    /// <summary>
    /// The name goes into the JSON as it is, so it must not contain quotes or backslashes.
    /// </summary>
    public Task<Reply> CashoutAsync(string hash, long amount, string userName) =>
        PostAsync("/api/user/cashout/request", hash, $",\"amount\":{amount},\"userName\":\"{userName}\"");

    public async ValueTask DisposeAsync()
    {
        // The client goes first, then the host, and last the database that the host was using.
        Client.Dispose();
        await Host.DisposeAsync();
        await Database.DisposeAsync();
    }
}
