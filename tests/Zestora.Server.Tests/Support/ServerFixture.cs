namespace Zestora.Server.Tests.Support;

/// <summary>One server per test class and backend, with the default game settings. PostgreSQL is skipped, with the reason, when none is configured.</summary>
public abstract class ServerFixture(Backend backend) : IAsyncLifetime
{
    private ServerHarness? server;

    public Backend Backend { get; } = backend;

    public ServerHarness Server
    {
        get
        {
            Skip.IfNot(TestDatabase.IsAvailable(Backend), TestDatabase.PostgresMissing);
            return server ?? throw new InvalidOperationException("The server did not start.");
        }
    }

    public async Task InitializeAsync()
    {
        if (TestDatabase.IsAvailable(Backend))
        {
            server = await ServerHarness.StartAsync(Backend);
        }
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }

    /// <summary>A server of its own for a test that needs other settings.</summary>
    public Task<ServerHarness> StartOwnAsync(Action<GameServerOptions> configure)
    {
        Skip.IfNot(TestDatabase.IsAvailable(Backend), TestDatabase.PostgresMissing);
        return ServerHarness.StartAsync(Backend, configure);
    }
}
