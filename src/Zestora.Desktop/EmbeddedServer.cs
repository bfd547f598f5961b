using System.Net;
using System.Net.Sockets;
using Zestora.Server;

namespace Zestora.Desktop;

/// <summary>
/// The game server inside the game's own process: loopback only, a free port, an SQLite file in
/// the data folder. Its port is bound and listening at once, so the game has its address before
/// the server is up and its first calls wait in the socket's backlog while the server starts
/// beside the window; nothing on the first frame's path waits for it.
/// </summary>
internal sealed class EmbeddedServer : IDisposable
{
    public const string DatabaseFile = "server.db";

    private readonly Socket? listener;
    private readonly Task<GameServerHost> starting;

    private EmbeddedServer(Socket? listener, Uri? address, Task<GameServerHost> starting)
    {
        this.listener = listener;
        this.starting = starting;
        Address = address;
    }

    /// <summary>Where the server answers; null when not even its port could be had (<see cref="Failure"/> says why).</summary>
    public Uri? Address { get; }

    /// <summary>What stopped the server from starting; null while it starts and once it has.</summary>
    public Exception? Failure => starting.IsFaulted ? starting.Exception.GetBaseException() : null;

    /// <summary>Whether it has started or failed to: nothing more to watch.</summary>
    public bool Settled => starting.IsCompleted;

    /// <param name="verifyRuns">Replay each run before crediting it, in one worker process beside the game's, started with the first game.</param>
    public static EmbeddedServer Start(string dataDir, bool verifyRuns = true)
    {
        Socket? listener = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(512);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            listener?.Dispose();
            return new EmbeddedServer(null, null, Task.FromException<GameServerHost>(e));
        }

        var options = new GameServerOptions
        {
            Database = Path.Join(dataDir, DatabaseFile),
            Listener = listener,
            Quiet = true,
            VerifyRuns = verifyRuns,
            VerifyWorkers = 1,
        };
        // Read before the start can fail and close it.
        var address = new Uri($"http://{listener.LocalEndPoint}");
        return new EmbeddedServer(listener, address, Task.Run(async () =>
        {
            try
            {
                return await GameServerHost.StartAsync(options);
            }
            catch
            {
                // Calls waiting in the backlog are refused at once rather than left to time out.
                listener.Dispose();
                throw;
            }
        }));
    }

    public void Dispose()
    {
        try
        {
            // A start still under way is let finish, so that what it opened is closed again.
            starting.Wait();
        }
        catch (AggregateException)
        {
        }

        if (starting.IsCompletedSuccessfully)
        {
            starting.Result.StopAsync().GetAwaiter().GetResult();
        }

        // The server closes the port when it stops; one that never started leaves it to us.
        listener?.Dispose();
    }
}
