using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Zestora.Server.Accounts;
using Zestora.Server.Data;
using Zestora.Server.Wire;

namespace Zestora.Server.Http;

/// <summary>The game's six calls. Every answer is the whole account or a RequestError.</summary>
internal static partial class AccountApi
{
    public static RouteGroupBuilder MapAccountApi(this IEndpointRouteBuilder routes)
    {
        var store = routes.ServiceProvider.GetRequiredService<GameStore>();
        var options = routes.ServiceProvider.GetRequiredService<GameServerOptions>();
        var json = ServerJsonContext.Default;

        var api = routes.MapGroup("/api");
        api.MapPost("/register/guest", JsonBody.Handle(json.PlayerAuthHash, (c, _) => Register(c, store, options)))
            .RequireRateLimiting(RateLimits.Registration);
        api.MapPost("/login", JsonBody.Handle(json.PlayerAuthHash, (c, b) => Get(c, b, store, options)));
        api.MapPost("/user/get", JsonBody.Handle(json.PlayerAuthHash, (c, b) => Get(c, b, store, options)));
        api.MapPost("/user/play", JsonBody.Handle(json.PlayerAuthHash, (c, b) => Play(c, b, store, options)));
        api.MapPost("/user/collect", JsonBody.Handle(json.PlayerCollectScore, (c, b) => Collect(c, b, store, options)));
        api.MapPost("/user/cashout/request", JsonBody.Handle(json.CashoutRequestData, (c, b) => Cashout(c, b, store, options)));
        return api;
    }

    // The body is read, so a malformed one is still refused, but its hash is never trusted.
    private static async ValueTask<IResult> Register(HttpContext context, GameStore store, GameServerOptions options)
    {
        var hash = AuthToken.Create();
        var now = Now(options);
        var account = await store.RegisterAsync(AuthToken.Digest(hash), now, context.RequestAborted);
        return Answer(account, hash, store, options, now);
    }

    private static async ValueTask<IResult> Get(HttpContext context, PlayerAuthHash body, GameStore store, GameServerOptions options)
    {
        if (!AuthToken.IsWellFormed(body.AuthHash))
        {
            return Refusals.UnknownAccount;
        }
        var account = await store.FindAsync(AuthToken.Digest(body.AuthHash), context.RequestAborted);
        return account is null ? Refusals.UnknownAccount : Answer(account, body.AuthHash, store, options, Now(options));
    }

    private static async ValueTask<IResult> Play(HttpContext context, PlayerAuthHash body, GameStore store, GameServerOptions options)
    {
        if (await FindIdAsync(body.AuthHash, store, context) is not { } id)
        {
            return Refusals.UnknownAccount;
        }
        var now = Now(options);
        var account = await store.PlayAsync(id, now, context.RequestAborted);
        return account is null ? Refusals.NotEnoughEnergy : Answer(account, body.AuthHash, store, options, now);
    }

    private static async ValueTask<IResult> Collect(HttpContext context, PlayerCollectScore body, GameStore store, GameServerOptions options)
    {
        if (body.Amount < 0)
        {
            return Refusals.NegativeAmount;
        }
        if (body.Amount > options.MaxCollectAmount)
        {
            return Refusals.AmountTooLarge;
        }
        if (await FindIdAsync(body.AuthHash, store, context) is not { } id)
        {
            return Refusals.UnknownAccount;
        }
        var now = Now(options);
        var account = await store.CollectAsync(id, body.Amount, now, context.RequestAborted);
        return account is null ? Refusals.NoOpenGame : Answer(account, body.AuthHash, store, options, now);
    }

    private static async ValueTask<IResult> Cashout(HttpContext context, CashoutRequestData body, GameStore store, GameServerOptions options)
    {
        if (await FindIdAsync(body.AuthHash, store, context) is not { } id)
        {
            return Refusals.UnknownAccount;
        }
        // Stricter than the form's pre-fill pattern, which lets "[", "^" and the backquote through.
        if (!UserNamePattern().IsMatch(body.UserName))
        {
            return Refusals.InvalidUserName;
        }
        if (body.Amount < options.CashoutMinAmount)
        {
            return Refusals.BelowMinimum(options.CashoutMinAmount);
        }
        var now = Now(options);
        var account = await store.CashoutAsync(id, body.Amount, body.UserName, now, context.RequestAborted);
        return account is null ? Refusals.BalanceTooLow : Answer(account, body.AuthHash, store, options, now);
    }

    internal static async ValueTask<long?> FindIdAsync(string hash, GameStore store, HttpContext context) =>
        AuthToken.IsWellFormed(hash) ? await store.FindIdAsync(AuthToken.Digest(hash), context.RequestAborted) : null;

    internal static long Now(GameServerOptions options) => options.Clock.GetUtcNow().ToUnixTimeSeconds();

    private static IResult Answer(AccountRow account, string hash, GameStore store, GameServerOptions options, long now)
    {
        var energy = store.Energy;
        var data = new PlayerData
        {
            Id = checked((int)account.Id),
            AuthHash = hash,
            UserName = account.UserName,
            Email = account.Email,
            Status = (int)account.Status,
            Balance = account.Balance,
            Energy = Saturate(energy.Current(account.Energy, account.LastEnergyAt, now)),
            EnergyMax = options.EnergyMax,
            TotalGames = account.TotalGames,
            TotalWithdraw = account.TotalWithdraw,
            IsGuest = account.IsGuest,
            EnergyInterval = options.EnergyInterval,
            EnergyIntervalAmount = options.EnergyIntervalAmount,
            EnergyGameCost = options.EnergyGameCost,
            CashoutMinAmount = options.CashoutMinAmount,
            CashoutConvertRatio = options.CashoutConvertRatio,
            // Unix seconds; the record's 32 bits run out in 2038, when this saturates.
            LastEnergyAt = Saturate(account.LastEnergyAt),
            NextEnergyInterval = Saturate(energy.SecondsToNext(account.Energy, account.LastEnergyAt, now)),
            AppVersion = options.AppVersion,
        };
        return TypedResults.Json(new PlayerDataContainer { StatusCode = 200, Data = data }, ServerJsonContext.Default.PlayerDataContainer);
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    [GeneratedRegex(@"^[A-Za-z0-9_]{4,16}\z", RegexOptions.CultureInvariant)]
    private static partial Regex UserNamePattern();
}
