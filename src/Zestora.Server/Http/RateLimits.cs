using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zestora.Server.Data;

namespace Zestora.Server.Http;

/// <summary>
/// Per client: one budget for every request, and a much smaller one for creating accounts. On
/// PostgreSQL both are counted in the database, so they hold across every instance on it; on
/// SQLite, in the one process.
/// </summary>
internal static class RateLimits
{
    public static IServiceCollection AddGameRateLimits(this IServiceCollection services, GameServerOptions options, Database database)
    {
        IRateCounts counts = database.Dialect == Dialect.Postgres ? new RateCounts(database) : new LocalRateCounts();
        services.AddSingleton(new Limiters(
            options.RequestsPerMinute > 0
                ? new SharedRateLimiter("r:", options.RequestsPerMinute, TimeSpan.FromMinutes(1), counts, TimeProvider.System)
                : null,
            options.RegistrationsPerHour > 0
                ? new SharedRateLimiter("g:", options.RegistrationsPerHour, TimeSpan.FromHours(1), counts, TimeProvider.System)
                : null));
        services.AddHostedService<Cleanup>();
        return services;
    }

    /// <summary>Marks an endpoint that no rate limit counts (what a load balancer polls).</summary>
    public static TBuilder ExemptFromRateLimits<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder => builder.WithMetadata(Exempt.Marker);

    /// <summary>Marks an endpoint that creates accounts: it also counts against the registrations per hour.</summary>
    public static TBuilder LimitedAsRegistration<TBuilder>(this TBuilder builder)
        where TBuilder : IEndpointConventionBuilder => builder.WithMetadata(Registration.Marker);

    /// <summary>After routing, so that each endpoint's marks are known.</summary>
    public static WebApplication UseGameRateLimits(this WebApplication app)
    {
        var limiters = app.Services.GetRequiredService<Limiters>();
        if (!limiters.All.Any())
        {
            return app;
        }
        app.Use(async (context, next) =>
        {
            var metadata = context.GetEndpoint()?.Metadata;
            if (metadata?.GetMetadata<Exempt>() is null)
            {
                var client = ClientKeys.Of(context);
                if ((limiters.Requests is { } requests && !await requests.TryAcquireAsync(client, context.RequestAborted))
                    || (metadata?.GetMetadata<Registration>() is not null && limiters.Registrations is { } registrations
                        && !await registrations.TryAcquireAsync(client, context.RequestAborted)))
                {
                    await Refusals.WriteAsync(
                        context, StatusCodes.Status429TooManyRequests, "rate_limited", "Too many requests. Please wait a moment and try again.");
                    return;
                }
            }
            await next(context);
        });
        return app;
    }

    private sealed record Limiters(SharedRateLimiter? Requests, SharedRateLimiter? Registrations)
    {
        public IEnumerable<SharedRateLimiter> All => new[] { Requests, Registrations }.OfType<SharedRateLimiter>();
    }

    private sealed class Exempt
    {
        public static readonly Exempt Marker = new();
    }

    private sealed class Registration
    {
        public static readonly Registration Marker = new();
    }

    /// <summary>Clears counts too old to matter, once a minute.</summary>
    private sealed class Cleanup(Limiters limiters, ILogger<Cleanup> log) : BackgroundService
    {
        protected override async Task ExecuteAsync(CancellationToken stoppingToken)
        {
            using var timer = new PeriodicTimer(TimeSpan.FromMinutes(1));
            try
            {
                while (await timer.WaitForNextTickAsync(stoppingToken))
                {
                    try
                    {
                        foreach (var limiter in limiters.All)
                        {
                            await limiter.ForgetOldAsync(stoppingToken);
                        }
                    }
                    catch (System.Data.Common.DbException e)
                    {
                        log.LogWarning("Clearing old rate counts failed: {Message}", e.Message);
                    }
                }
            }
            catch (OperationCanceledException)
            {
            }
        }
    }
}
