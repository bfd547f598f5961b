using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zestora.Server.Data;
using Zestora.Server.Http;

namespace Zestora.Server;

/// <summary>The game server, started inside the caller's process: the desktop game, the tests and Program.cs all go through here.</summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly Database database;
    private bool stopped;

    private GameServerHost(WebApplication app, Database database, Uri baseAddress)
    {
        this.app = app;
        this.database = database;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var urls = ListenUrls.Check(options.Urls, options.AllowInsecure);
        var location = string.IsNullOrWhiteSpace(options.Database) ? ServerPaths.DefaultDatabase() : options.Database;

        var database = Database.Open(location);
        try
        {
            await Schema.MigrateAsync(database, ct);
            var app = Build(options, database, urls);
            await app.StartAsync(ct);
            return new GameServerHost(app, database, BaseAddressOf(app));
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
        await app.StopAsync();
        await app.DisposeAsync();
        await database.DisposeAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    private static WebApplication Build(GameServerOptions options, Database database, string[] urls)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            // Never Development: no developer exception page, whatever the environment says.
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(GameServerHost).Assembly.GetName().Name,
        });
        builder.Configuration.AddInMemoryCollection(options.Configuration);
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = JsonBody.TransportLimit;
        });
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();

        builder.Logging.ClearProviders();
        if (!options.Quiet)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            // Request lines and bodies are never logged: bodies carry the credential.
            builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        }

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton<GameStore>();
        builder.Services.AddGameRateLimits(options);

        var app = builder.Build();
        app.UseGameErrorPages();
        app.UseRouting();
        app.UseRateLimiter();
        app.MapAccountApi();
        app.MapLeaderboardApi();
        app.MapGet("/healthz", Health);
        return app;
    }

    private static async Task<IResult> Health(GameStore store, CancellationToken ct)
    {
        try
        {
            await store.PingAsync(ct);
            return TypedResults.Text("ok");
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            return Refusals.Create(StatusCodes.Status503ServiceUnavailable, "unavailable", "The server cannot reach its database.");
        }
    }

    private static Uri BaseAddressOf(WebApplication app)
    {
        var url = app.Urls.First();
        // A wildcard listener is still reachable on loopback.
        url = url.Replace("://0.0.0.0:", "://127.0.0.1:", StringComparison.Ordinal)
            .Replace("://[::]:", "://[::1]:", StringComparison.Ordinal)
            .Replace("://*:", "://127.0.0.1:", StringComparison.Ordinal)
            .Replace("://+:", "://127.0.0.1:", StringComparison.Ordinal);
        return new Uri(url);
    }
}
