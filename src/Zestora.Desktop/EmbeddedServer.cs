using System.Net;
using System.Net.Sockets;
using Zestora.Server;

namespace Zestora.Desktop;

/// <summary>
/// The game server inside the game's own process: loopback only, a free port, an SQLite file in
/// the data folder. All of it starts on a worker while the window is made. Its port is bound and
/// listening first, so the game has the address before the server is up, and its first calls
/// wait in the socket's backlog until the server serves them: nothing on the first frame's path
/// waits for the server.
/// </summary>
internal sealed class EmbeddedServer : IDisposable
{
    public const string DatabaseFile = "server.db";

    private readonly Task<(Socket Listener, Uri Address)> listening;
    private readonly Task<GameServerHost> starting;

    private EmbeddedServer(Task<(Socket, Uri)> listening, Task<GameServerHost> starting)
    {
        this.listening = listening;
        this.starting = starting;
    }

    /// <summary>
    /// Where the server answers, once its port is bound (a moment after <see cref="Start"/>, long
    /// before the window is up); null when not even the port could be had (<see cref="Failure"/> says why).
    /// </summary>
    public Uri? Address
    {
        get
        {
            try
            {
                return listening.GetAwaiter().GetResult().Address;
            }
            catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>What stopped the server from starting; null while it starts and once it has.</summary>
    public Exception? Failure => starting.IsFaulted ? starting.Exception.GetBaseException() : null;

    /// <summary>Whether it has started or failed to: nothing more to watch.</summary>
    public bool Settled => starting.IsCompleted;

    /// <param name="verifyRuns">Replay each run before crediting it, in one worker process beside the game's, started with the first game.</param>
    public static EmbeddedServer Start(string dataDir, bool verifyRuns = true)
    {
        var listening = Task.Run(() => Listen(dataDir));
        var starting = Task.Run(async () =>
        {
            var (listener, _) = await listening;
            try
            {
                return await GameServerHost.StartAsync(new GameServerOptions
                {
                    Database = Path.Join(dataDir, DatabaseFile),
                    Listener = listener,
                    Quiet = true,
                    VerifyRuns = verifyRuns,
                    VerifyWorkers = 1,
                });
            }
            catch
            {
                // Calls waiting in the backlog are refused at once rather than left to time out.
                listener.Dispose();
                throw;
            }
        });
        return new EmbeddedServer(listening, starting);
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
        if (listening.IsCompletedSuccessfully)
        {
            listening.Result.Listener.Dispose();
        }
    }

    private static (Socket, Uri) Listen(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            listener.Listen(512);
            return (listener, new Uri($"http://{listener.LocalEndPoint}"));
        }
        catch
        {
            listener.Dispose();
            throw;
        }
    }
}
