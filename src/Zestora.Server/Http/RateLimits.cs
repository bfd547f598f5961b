using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;

namespace Zestora.Server.Http;

/// <summary>
/// Per client address: one budget for every request, and a much smaller one for creating
/// accounts. The limits live in each process, so N servers allow N times as much.
/// </summary>
internal static class RateLimits
{
    public const string Registration = "registration";

    public static IServiceCollection AddGameRateLimits(this IServiceCollection services, GameServerOptions options) =>
        services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = (rejected, _) => new ValueTask(Refusals.WriteAsync(
                rejected.HttpContext, StatusCodes.Status429TooManyRequests, "rate_limited", "Too many requests. Please wait a moment and try again."));

            if (options.RequestsPerMinute > 0)
            {
                limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                    RateLimitPartition.GetTokenBucketLimiter(ClientAddress(context), _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = options.RequestsPerMinute,
                        TokensPerPeriod = Math.Max(1, options.RequestsPerMinute / 60),
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                    }));
            }

            limiter.AddPolicy(Registration, context => options.RegistrationsPerHour > 0
                ? RateLimitPartition.GetFixedWindowLimiter(ClientAddress(context), _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.RegistrationsPerHour,
                    Window = TimeSpan.FromHours(1),
                    QueueLimit = 0,
                })
                : RateLimitPartition.GetNoLimiter(IPAddress.None));
        });

    private static IPAddress ClientAddress(HttpContext context) => context.Connection.RemoteIpAddress ?? IPAddress.None;
}
