/*
 * Runs a small web application of its own that serves one metrics registry over HTTP. StartAsync
 * is the only way to an instance: it builds the application, maps the route, starts it and only
 * then wraps it with its address. The instance owns the application, and DisposeAsync stops and
 * releases it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Prometheus;

namespace Zestora.Server.Metrics;

/// <summary>
/// "/metrics" in Prometheus' text format on an address of its own, apart from the game's: a
/// scraper is neither rate-limited nor mixed into the game's figures, and the figures stay on
/// loopback unless the operator binds them elsewhere.
/// </summary>
internal sealed class MetricsListener : IAsyncDisposable
{
    private readonly WebApplication app;

    private MetricsListener(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<MetricsListener> StartAsync(string urls, ServerMetrics metrics, CancellationToken ct)
    {
        // Registry is null when the metrics were made with exported: false; that fails here,
        // before anything is bound.
        var registry = metrics.Registry ?? throw new ArgumentException("these figures are not kept for export", nameof(metrics));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(MetricsListener).Assembly.GetName().Name,
        });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.AddServerHeader = false);
        // The last registration wins, so this replaces the host's default console lifetime.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        var app = builder.Build();
        app.MapGet("/metrics", async context =>
        {
            context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            // Collecting first runs the registry's callback, which may count open games in the
            // database; a scraper that hangs up cancels the work.
            await registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
        });
        await app.StartAsync(ct);
        // Read after the start, when Urls holds the addresses really bound, such as the port
        // chosen for port 0. With several URLs, Address names just the first.
        return new MetricsListener(app, new Uri(new Uri(GameServerHost.Reachable(app.Urls.First())), "/metrics"));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
