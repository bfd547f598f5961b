using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Zestora.Server.Data;
using Zestora.Server.Wire;

namespace Zestora.Server.Http;

/// <summary>The desktop game's leaderboard service: the best score per account and board.</summary>
internal static partial class LeaderboardApi
{
    public const int MaxLimit = 100;

    public static RouteGroupBuilder MapLeaderboardApi(this IEndpointRouteBuilder routes)
    {
        var store = routes.ServiceProvider.GetRequiredService<GameStore>();
        var options = routes.ServiceProvider.GetRequiredService<GameServerOptions>();
        var json = ServerJsonContext.Default;

        var api = routes.MapGroup("/api/leaderboard");
        api.MapPost("/report", JsonBody.Handle(json.LeaderboardReport, (c, b) => Report(c, b, store, options)));
        api.MapPost("/top", JsonBody.Handle(json.LeaderboardTopRequest, (c, b) => Top(c, b, store)));
        return api;
    }

    private static async ValueTask<IResult> Report(HttpContext context, LeaderboardReport body, GameStore store, GameServerOptions options)
    {
        if (await AccountApi.FindIdAsync(body.AuthHash, store, context) is not { } id)
        {
            return Refusals.UnknownAccount;
        }
        if (!BoardPattern().IsMatch(body.LeaderboardId))
        {
            return Refusals.InvalidLeaderboard;
        }
        var entry = await store.ReportScoreAsync(id, body.LeaderboardId, body.Score, AccountApi.Now(options), context.RequestAborted);
        return TypedResults.Json(
            new LeaderboardEntryContainer { StatusCode = 200, Data = entry }, ServerJsonContext.Default.LeaderboardEntryContainer);
    }

    private static async ValueTask<IResult> Top(HttpContext context, LeaderboardTopRequest body, GameStore store)
    {
        if (!BoardPattern().IsMatch(body.LeaderboardId))
        {
            return Refusals.InvalidLeaderboard;
        }
        if (body.Limit is < 1 or > MaxLimit)
        {
            return Refusals.InvalidLimit;
        }
        var entries = await store.TopAsync(body.LeaderboardId, body.Limit, context.RequestAborted);
        return TypedResults.Json(
            new LeaderboardTopContainer { StatusCode = 200, Data = new LeaderboardTop { LeaderboardId = body.LeaderboardId, Entries = entries } },
            ServerJsonContext.Default.LeaderboardTopContainer);
    }

    [GeneratedRegex(@"^[A-Za-z0-9_.\-]{1,64}\z", RegexOptions.CultureInvariant)]
    private static partial Regex BoardPattern();
}
