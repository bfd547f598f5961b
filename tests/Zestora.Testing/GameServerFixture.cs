using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Zestora.Game;
using Zestora.Server;

namespace Zestora.Testing;

/// <summary>
/// The real game server in this process, on loopback with a fresh SQLite file, for tests that
/// drive the game against it. <see cref="Use"/> points the game's server settings at it (the probe
/// then targets its port). It can be stopped and started again on the same port and database, to
/// play a server that goes away mid-session. Usable as an xunit class fixture.
/// </summary>
public sealed class GameServerFixture : IDisposable, IAsyncDisposable
{
    private readonly Action<GameServerOptions>? configure;
    private readonly string folder;
    private readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(30) };
    private GameServerHost? host;

    public GameServerFixture()
        : this(null)
    {
    }

    /// <summary>A server with its own settings; rate limits are off unless <paramref name="configure"/> turns them on.</summary>
    public GameServerFixture(Action<GameServerOptions>? configure)
    {
        this.configure = configure;
        folder = Directory.CreateTempSubdirectory("zestora-game-server-").FullName;
        DatabasePath = Path.Join(folder, "server.db");
        // Started off the test's synchronization context, so blocking here can't deadlock it.
        Task.Run(() => StartAsync(port: 0)).GetAwaiter().GetResult();
    }

    /// <summary>The seed the next games are given; none, a fresh one for each, as the server draws it.</summary>
    public int? GameSeed { get; set; }

    /// <summary>"http://127.0.0.1:PORT/", the same across a restart.</summary>
    public Uri BaseAddress { get; private set; } = null!;

    public int Port => BaseAddress.Port;

    /// <summary>The operator's console, when the settings asked for one.</summary>
    public Uri? ConsoleAddress { get; private set; }

    public string DatabasePath { get; }

    public bool IsRunning => host is not null;

    /// <summary>Points the running game at this server; call after the headless host is made, since it resets the settings.</summary>
    public void Use() => ServerSettings.SetServer(BaseAddress.GetLeftPart(UriPartial.Authority));

    public void Stop() => Task.Run(StopAsync).GetAwaiter().GetResult();

    public void Restart() => Task.Run(() => StartAsync(Port)).GetAwaiter().GetResult();

    /// <summary>A POST straight to the server, bypassing the game: status and body.</summary>
    public async Task<(HttpStatusCode Status, string Body)> PostAsync(string path, string json)
    {
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        using var response = await client.PostAsync(new Uri(BaseAddress, path), content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>What the server holds for an account now ("data" of /api/user/get).</summary>
    public JsonElement User(string authHash) => Task.Run(async () =>
    {
        var (status, body) = await PostAsync("/api/user/get", JsonSerializer.Serialize(new Dictionary<string, string> { ["authHash"] = authHash }));
        if (status != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"The server does not know the account: {(int)status} {body}");
        }

        return JsonDocument.Parse(body).RootElement.GetProperty("data").Clone();
    }).GetAwaiter().GetResult();

    public async Task StopAsync()
    {
        if (host is null)
        {
            return;
        }

        var running = host;
        host = null;
        await running.StopAsync();
    }

    public void Dispose() => Task.Run(DisposeAsync().AsTask).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        client.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task StartAsync(int port)
    {
        var options = new GameServerOptions
        {
            Database = DatabasePath,
            Urls = $"http://127.0.0.1:{port}",
            Quiet = true,
            RequestsPerMinute = 0,
            RegistrationsPerHour = 0,
            Seeds = () => GameSeed,
        };
        configure?.Invoke(options);
        host = await GameServerHost.StartAsync(options);
        BaseAddress = host.BaseAddress;
        ConsoleAddress = host.ConsoleAddress;
    }

    /// <summary>A loopback port that nothing listens on (refuses at once), free when this returns.</summary>
    public static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
