using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zestora.Server.Console;
using Zestora.Server.Data;
using Zestora.Server.Http;
using Zestora.Server.Metrics;
using Zestora.Server.Verification;

namespace Zestora.Server;

/// <summary>The game server, started inside the caller's process: the desktop game, the tests and Program.cs all go through here.</summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly WebApplication? console;
    private readonly Database database;
    private readonly MetricsListener? metricsListener;
    private bool stopped;

    private GameServerHost(WebApplication app, WebApplication? console, Database database, MetricsListener? metricsListener, IReadOnlyList<string> addresses)
    {
        this.app = app;
        this.console = console;
        this.database = database;
        this.metricsListener = metricsListener;
        Addresses = addresses;
        BaseAddress = new Uri(Reachable(addresses[0]));
        ConsoleAddress = console is null ? null : new Uri(Reachable(console.Urls.First()));
    }

    /// <summary>Where this machine reaches the server: the first address it listens on, a wildcard as loopback.</summary>
    public Uri BaseAddress { get; }

    /// <summary>Every address the server listens on, as bound.</summary>
    public IReadOnlyList<string> Addresses { get; }

    /// <summary>The operator's console, when <see cref="GameServerOptions.ConsoleUrls"/> asked for one.</summary>
    public Uri? ConsoleAddress { get; }

    /// <summary>The Prometheus endpoint, when one was asked for.</summary>
    public Uri? MetricsAddress => metricsListener?.Address;

    internal ServerMetrics Metrics => app.Services.GetRequiredService<ServerMetrics>();

    internal IServiceProvider Services => app.Services;

    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var urls = ListenUrls.Check(ListenerUrl(options) ?? options.Urls, options.AllowInsecure);
        var consoleUrls = string.IsNullOrWhiteSpace(options.ConsoleUrls) ? null : ListenUrls.Check(options.ConsoleUrls, options.AllowInsecure);
        var location = string.IsNullOrWhiteSpace(options.Database) ? ServerPaths.DefaultDatabase() : options.Database;

        var metrics = new ServerMetrics(exported: !string.IsNullOrWhiteSpace(options.MetricsUrls));
        var database = Database.Open(location, metrics, options.Durability, options.DatabaseConnections, options.DatabaseWriters);
        MetricsListener? metricsListener = null;
        try
        {
            await Schema.MigrateAsync(database, ct);
            var gate = new StartGate();
            var app = Build(options, database, metrics, urls, gate);
            await app.StartAsync(ct);
            var addresses = app.Urls.ToArray();
            WebApplication? console = null;
            try
            {
                // Configuration can add endpoints of its own (Kestrel:Endpoints), so the rule is
                // checked again on what was actually bound, before anything is served.
                ListenUrls.Check(string.Join(';', addresses), options.AllowInsecure);
                if (!string.IsNullOrWhiteSpace(options.MetricsUrls))
                {
                    metricsListener = await MetricsListener.StartAsync(options.MetricsUrls, metrics, ct);
                }
                if (consoleUrls is not null)
                {
                    console = ConsoleApp.Build(options, database, app.Services, consoleUrls);
                    await console.StartAsync(ct);
                    ListenUrls.Check(string.Join(';', console.Urls), options.AllowInsecure);
                }
            }
            catch
            {
                if (console is not null)
                {
                    await console.StopAsync(CancellationToken.None);
                    await console.DisposeAsync();
                }
                if (metricsListener is not null)
                {
                    await metricsListener.DisposeAsync();
                }
                await app.StopAsync(CancellationToken.None);
                await app.DisposeAsync();
                throw;
            }
            gate.Open();
            return new GameServerHost(app, console, database, metricsListener, addresses);
        }
        catch
        {
            await database.DisposeAsync();
            throw;
        }
    }

    public async Task StopAsync()
    {
        if (stopped)
        {
            return;
        }
        stopped = true;
        if (console is not null)
        {
            await console.StopAsync();
            await console.DisposeAsync();
        }
        if (metricsListener is not null)
        {
            await metricsListener.DisposeAsync();
        }
        await app.StopAsync();
        await app.DisposeAsync();
        await database.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    /// <summary>A wildcard listener is still reachable on loopback.</summary>
    internal static string Reachable(string url) =>
        url.Replace("://0.0.0.0:", "://127.0.0.1:", StringComparison.Ordinal)
            .Replace("://[::]:", "://[::1]:", StringComparison.Ordinal)
            .Replace("://*:", "://127.0.0.1:", StringComparison.Ordinal)
            .Replace("://+:", "://127.0.0.1:", StringComparison.Ordinal);

    private static WebApplication Build(GameServerOptions options, Database database, ServerMetrics metrics, string[] urls, StartGate gate)
    {
        // The slim host: no IIS integration, HTTP/3 or regex route constraints, which this API
        // never uses; inside the game they were ~3 MiB of code resident for nothing.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // Never Development: no developer exception page, whatever the environment says.
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(GameServerHost).Assembly.GetName().Name,
            // Settings are read once at start; no watcher thread on the program's folder.
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
        });
        builder.Configuration.AddInMemoryCollection(options.Configuration);
        builder.WebHost.UseUrls(urls);
        // HTTPS endpoints and certificates still come from the Kestrel settings.
        builder.WebHost.UseKestrelHttpsConfiguration();
        if (options.Listener is { } listener)
        {
            // Kestrel asks for a socket bound to the listener's address: it gets the listener itself.
            builder.WebHost.UseSockets(sockets => sockets.CreateBoundListenSocket = endpoint =>
                endpoint.Equals(listener.LocalEndPoint) ? listener : SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint));
        }

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = JsonBody.TransportLimit;
        });
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        ServerLogging.Configure(builder.Logging, options);

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(metrics);
        builder.Services.AddSingleton<GameStore>();
        builder.Services.AddSingleton<RunStore>();
        builder.Services.AddSingleton<RunVerification>();
        builder.Services.AddSingleton<RunCollect>();
        if (options.VerifyJobTable)
        {
            builder.Services.AddHostedService<JobTaker>();
        }
        builder.Services.AddSingleton<DatabaseHealth>();
        builder.Services.AddSingleton<OpenGameSweeper>();
        builder.Services.AddHostedService(services => services.GetRequiredService<OpenGameSweeper>());
        builder.Services.AddGameRateLimits(options, database);

        var app = builder.Build();
        metrics.CountOpenGamesWith(app.Services.GetRequiredService<GameStore>().CountOpenGamesAsync);
        app.Use(gate.Hold);
        app.UseKnownProxies(options);
        app.UseRouting();
        app.Use(RecordRequest(metrics));
        app.UseGameErrorPages();
        app.UseGameRateLimits();
        app.MapAccountApi();
        app.MapLeaderboardApi();
        // A load balancer polls this: never rate-limited, or a flood would take a healthy node out.
        app.MapGet("/healthz", Health).ExemptFromRateLimits();
        return app;
    }

    private static string? ListenerUrl(GameServerOptions options) => options.Listener switch
    {
        null => null,
        { LocalEndPoint: IPEndPoint bound } => $"http://{bound}",
        _ => throw new ArgumentException("The listener is not bound to an IP address", nameof(options)),
    };

    private static async Task<IResult> Health(DatabaseHealth health, CancellationToken ct)
    {
        var report = await health.CheckAsync(ct);
        return report.Healthy
            ? TypedResults.Text("ok")
            : Refusals.Create(StatusCodes.Status503ServiceUnavailable, "unavailable", "The server cannot store anything right now.");
    }

    // The route is taken before the error pages run, since they clear it.
    private static Func<HttpContext, RequestDelegate, Task> RecordRequest(ServerMetrics metrics) => async (context, next) =>
    {
        var started = Stopwatch.GetTimestamp();
        var endpoint = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "unmatched";
        try
        {
            await next(context);
        }
        finally
        {
            metrics.RecordRequest(endpoint, context.Response.StatusCode, Stopwatch.GetElapsedTime(started));
        }
    };

    /// <summary>Answers 503 to anything that arrives before the bound addresses have passed their check.</summary>
    private sealed class StartGate
    {
        private volatile bool open;

        public void Open() => open = true;

        public Task Hold(HttpContext context, RequestDelegate next) =>
            open ? next(context) : Refusals.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "starting", "The server is starting.");
    }
}
