/*
 * Takes reported scores and lists the top of a board, over two POST routes. Report finds the
 * account through AccountApi.FindPlayerAsync, checks the board and the score, lowers the score to
 * what verified runs support where runs are verified, and then stores it. Top only reads and looks
 * up no account. Both test the board's name with BoardPattern, so they accept the same names.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Zestora.Server.Data;
using Zestora.Protocol;

namespace Zestora.Server.Http;

/// <summary>The desktop game's leaderboard service: the best score per account and board.</summary>
internal static partial class LeaderboardApi
{
    /// <summary>
    /// A larger limit is refused rather than cut down: 101 gets InvalidLimit.
    /// </summary>
    public const int MaxLimit = 100;

    public static RouteGroupBuilder MapLeaderboardApi(this IEndpointRouteBuilder routes)
    {
        var store = routes.ServiceProvider.GetRequiredService<GameStore>();
        var options = routes.ServiceProvider.GetRequiredService<GameServerOptions>();
        // Decided once, at mapping. Null tells Report to keep scores as sent, and RunStore is then
        // not resolved here.
        var runs = options.VerifyRunsResolved
            ? routes.ServiceProvider.GetRequiredService<RunStore>()
            : null;
        var json = ProtocolJson.Default;

        var api = routes.MapGroup(ApiPaths.Root);
        api.MapPost(ApiPaths.LeaderboardReport, JsonBody.Handle(json.LeaderboardReport, (c, b) => Report(c, b, store, options, runs)));
        api.MapPost(ApiPaths.LeaderboardTop, JsonBody.Handle(json.LeaderboardTopRequest, (c, b) => Top(c, b, store)));
        return api;
    }

    /// <param name="verified">On a server that verifies runs: a score is kept at most at the account's best verified run
    /// (on the level board, the highest level a verified run reached the target of).</param>
    private static async ValueTask<IResult> Report(
        HttpContext context, LeaderboardReport body, GameStore store, GameServerOptions options, RunStore? verified)
    {
        var (id, refusal) = await AccountApi.FindPlayerAsync(body.authHash, store, context);
        if (refusal is not null)
        {
            return refusal;
        }
        if (!BoardPattern().IsMatch(body.leaderboardId))
        {
            return Refusals.InvalidLeaderboard;
        }
        // No game scores below zero or above what one collect may bring.
        if (body.score < 0)
        {
            return Refusals.NegativeScore;
        }
        if (body.score > options.MaxCollectAmount)
        {
            return Refusals.ScoreTooHigh;
        }
        // A score above the verified best is lowered, not refused: 900 reported against a best of
        // 700 is stored as 700. On the BestLevel board the same cap uses the level, so 12 against
        // 9 becomes 9.
        var score = body.score;
        if (verified is not null)
        {
            var best = await verified.BestVerifiedAsync(id, context.RequestAborted);
            score = Math.Min(score, body.leaderboardId == LeaderboardIds.BestLevel ? best.Level : best.Score);
        }
        // The ban check above was a separate, earlier call, so a null entry at this point is still
        // answered as a suspension.
        if (await store.ReportScoreAsync(id, body.leaderboardId, score, context.RequestAborted) is not { } entry)
        {
            return Refusals.Suspended;
        }
        return TypedResults.Json(
            new LeaderboardEntryContainer { statusCode = 200, data = entry }, ProtocolJson.Default.LeaderboardEntryContainer);
    }

    private static async ValueTask<IResult> Top(HttpContext context, LeaderboardTopRequest body, GameStore store)
    {
        if (!BoardPattern().IsMatch(body.leaderboardId))
        {
            return Refusals.InvalidLeaderboard;
        }
        if (body.limit is < 1 or > MaxLimit)
        {
            return Refusals.InvalidLimit;
        }
        var entries = await store.TopAsync(body.leaderboardId, body.limit, context.RequestAborted);
        return TypedResults.Json(
            new LeaderboardTopContainer { statusCode = 200, data = new LeaderboardTop { leaderboardId = body.leaderboardId, entries = entries } },
            ProtocolJson.Default.LeaderboardTopContainer);
    }

    /// <summary>
    /// One to 64 ASCII letters, digits, underscores, dots or hyphens. \z also refuses a trailing
    /// line break, which $ would let through.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_.\-]{1,64}\z", RegexOptions.CultureInvariant)]
    private static partial Regex BoardPattern();
}
