using Zestora.Server;

namespace Zestora.Desktop;

/// <summary>
/// The game server inside the game's own process: loopback only, a free port, an SQLite file in
/// the data folder. Started while the window is being made; the game waits for it before its
/// first frame.
/// </summary>
internal sealed class EmbeddedServer : IDisposable
{
    public const string DatabaseFile = "server.db";

    private readonly Task<GameServerHost> starting;

    private EmbeddedServer(Task<GameServerHost> starting) => this.starting = starting;

    /// <param name="verifyRuns">Replay each run before crediting it, in one worker process beside the game's, started with the first game.</param>
    public static EmbeddedServer Start(string dataDir, bool verifyRuns = true)
    {
        Directory.CreateDirectory(dataDir);
        var options = new GameServerOptions
        {
            Database = Path.Join(dataDir, DatabaseFile),
            Urls = "http://127.0.0.1:0",
            Quiet = true,
            VerifyRuns = verifyRuns,
            VerifyWorkers = 1,
        };
        return new EmbeddedServer(Task.Run(() => GameServerHost.StartAsync(options)));
    }

    /// <summary>The server's origin, once it listens; throws what stopped it from starting.</summary>
    public Uri WaitForAddress() => starting.GetAwaiter().GetResult().BaseAddress;

    public void Dispose()
    {
        if (starting.IsCompletedSuccessfully)
        {
            starting.Result.StopAsync().GetAwaiter().GetResult();
        }
    }
}
