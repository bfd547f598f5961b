/*
 * Maps the game's account calls to POST routes and answers them from what the store reports.
 * MapAccountApi resolves the services once and its lambdas pass them to static handlers, so
 * nothing here keeps state between requests. Handlers look the account up by the digest of the
 * hash the client sent, not by the hash itself. Changes made directly through the store come back
 * as a Change, which Outcome turns into a response, and Answer builds the account's JSON.
 * FindPlayerAsync serves the handlers that need the account's id before they act.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Zestora.Server.Accounts;
using Zestora.Server.Data;
using Zestora.Protocol;
using Zestora.Server.Verification;

namespace Zestora.Server.Http;

/// <summary>The game's account calls. Every answer is the whole account or a RequestError.</summary>
internal static partial class AccountApi
{
    // Levels the game may have; which exist is for the verifier, which has the game's table.
    private const int MaxLevel = 10_000;

    public static RouteGroupBuilder MapAccountApi(this IEndpointRouteBuilder routes)
    {
        // Resolved while the routes are mapped and captured by the lambdas below, so the same
        // instances serve every request, and a missing registration throws here rather than on a
        // player's call.
        var store = routes.ServiceProvider.GetRequiredService<GameStore>();
        var options = routes.ServiceProvider.GetRequiredService<GameServerOptions>();
        var runs = routes.ServiceProvider.GetRequiredService<RunStore>();
        var verification = routes.ServiceProvider.GetRequiredService<RunVerification>();
        var collectRun = routes.ServiceProvider.GetRequiredService<RunCollect>();
        var json = ProtocolJson.Default;

        var api = routes.MapGroup(ApiPaths.Root);
        api.MapPost(ApiPaths.RegisterGuest, JsonBody.Handle(json.PlayerAuthHash, (c, _) => Register(c, store, options)))
            .LimitedAsRegistration();
        api.MapPost(ApiPaths.Login, JsonBody.Handle(json.PlayerAuthHash, (c, b) => Get(c, b, store, options)));
        api.MapPost(ApiPaths.UserGet, JsonBody.Handle(json.PlayerAuthHash, (c, b) => Get(c, b, store, options)));
        api.MapPost(ApiPaths.Play, JsonBody.Handle(json.PlayerAuthHash, (c, b) => Play(c, b, store, options, verification)));
        api.MapPost(ApiPaths.GameLevel, JsonBody.Handle(json.GameLevel, (c, b) => GameLevel(c, b, store, options, runs)));
        // The verification switch is read on each request. A null collectRun is what tells Collect
        // to take the unverified path.
        api.MapPost(ApiPaths.Collect, JsonBody.Handle(RequiredMembers.PlayerCollectScore,
            (c, b) => Collect(c, b, store, options, verification.Enabled ? collectRun : null), JsonBody.CollectLimit));
        api.MapPost(ApiPaths.CashoutRequest, JsonBody.Handle(RequiredMembers.CashoutRequestData, (c, b) => Cashout(c, b, store, options)));
        return api;
    }

    // The body is read, so a malformed one is still refused, but its hash is never trusted.
    private static async ValueTask<IResult> Register(HttpContext context, GameStore store, GameServerOptions options)
    {
        // The store is given only the digest, so the client must keep the hash from this answer to
        // reach the account again.
        var hash = AuthToken.Create();
        var account = await store.RegisterAsync(AuthToken.Digest(hash), context.RequestAborted);
        return Answer(account, hash, store, options);
    }

    private static async ValueTask<IResult> Get(HttpContext context, PlayerAuthHash body, GameStore store, GameServerOptions options)
    {
        // A malformed hash gets the same answer as an unknown one, without a store call.
        if (!Credential.IsWellFormed(body.authHash))
        {
            return Refusals.UnknownAccount;
        }
        var account = await store.FindAsync(AuthToken.Digest(body.authHash), context.RequestAborted);
        return account is null ? Refusals.UnknownAccount : Answer(account, body.authHash, store, options);
    }

    // Beside the account, the game it opened: its id, and the seed every run of it starts from,
    // drawn here so that nobody can pick or search one.
    private static async ValueTask<IResult> Play(
        HttpContext context, PlayerAuthHash body, GameStore store, GameServerOptions options, RunVerification verification)
    {
        if (!Credential.IsWellFormed(body.authHash))
        {
            return Refusals.UnknownAccount;
        }
        // A configured Seeds source wins over the random draw. The upper bound of GetInt32 is
        // exclusive, so the draw can be negative but is never int.MaxValue. The one value goes
        // both to the store and into the answer, and the two must stay equal.
        var seed = options.Seeds?.Invoke() ?? RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        var change = await store.PlayAsync(AuthToken.Digest(body.authHash), seed, context.RequestAborted);
        // Success is answered here rather than through Outcome because only this answer carries
        // the seed.
        if (change.Outcome == ChangeOutcome.Done)
        {
            verification.Prepare();
            return Answer(change.Account!, body.authHash, store, options, change.Game, seed);
        }
        return Outcome(change, body.authHash, Refusals.NotEnoughEnergy, store, options);
    }

    // The level a game's board is playing, from its start: the run collected must be of it.
    private static async ValueTask<IResult> GameLevel(HttpContext context, GameLevel body, GameStore store, GameServerOptions options, RunStore runs)
    {
        // Gives the id that SetLevelAsync works by, and turns away banned accounts before anything
        // is written.
        var (id, refusal) = await FindPlayerAsync(body.authHash, store, context);
        if (refusal is not null)
        {
            return refusal;
        }
        if (body.level is < 1 or > MaxLevel)
        {
            return Refusals.InvalidLevel;
        }
        if (!await runs.SetLevelAsync(id, body.gameId, body.level, context.RequestAborted))
        {
            return Refusals.NoOpenGame;
        }
        // SetLevelAsync tells only whether it found a game to set, so the account is read again
        // for the answer. The null case covers an account that is no longer found by then.
        var account = await store.FindAsync(AuthToken.Digest(body.authHash), context.RequestAborted);
        return account is null ? Refusals.UnknownAccount : Answer(account, body.authHash, store, options);
    }

    private static async ValueTask<IResult> Collect(
        HttpContext context, PlayerCollectScore body, GameStore store, GameServerOptions options, RunCollect? verified)
    {
        // The amount is checked before the hash and ahead of the split below, so both paths keep
        // the same bounds: zero and exactly MaxCollectAmount pass.
        if (body.amount < 0)
        {
            return Refusals.NegativeAmount;
        }
        if (body.amount > options.MaxCollectAmount)
        {
            return Refusals.AmountTooLarge;
        }
        if (verified is not null)
        {
            var (id, refusal) = await FindPlayerAsync(body.authHash, store, context);
            // CollectAsync starts only when there is no refusal. The callback lets it answer with
            // the same account JSON without being handed the hash or the options separately.
            return refusal ?? await verified.CollectAsync(id, body, account => Answer(account, body.authHash, store, options), context.RequestAborted);
        }
        if (!Credential.IsWellFormed(body.authHash))
        {
            return Refusals.UnknownAccount;
        }
        // Without verification the amount goes to the store as sent. The store decides whether
        // gameId can still be collected, and that refusal comes back as NoOpenGame.
        var change = await store.CollectAsync(AuthToken.Digest(body.authHash), body.gameId, body.amount, context.RequestAborted);
        return Outcome(change, body.authHash, Refusals.NoOpenGame, store, options);
    }

    private static async ValueTask<IResult> Cashout(HttpContext context, CashoutRequestData body, GameStore store, GameServerOptions options)
    {
        if (!Credential.IsWellFormed(body.authHash))
        {
            return Refusals.UnknownAccount;
        }
        // Stricter than the form's pre-fill pattern, which lets "[", "^" and the backquote through.
        if (!UserNamePattern().IsMatch(body.userName))
        {
            return Refusals.InvalidUserName;
        }
        if (body.amount < options.CashoutMinAmount)
        {
            return Refusals.BelowMinimum(options.CashoutMinAmount);
        }
        // The balance is not compared here: the store judges it as part of the change, and Outcome
        // reports its refusal as BalanceTooLow.
        var change = await store.CashoutAsync(AuthToken.Digest(body.authHash), body.amount, body.userName, context.RequestAborted);
        return Outcome(change, body.authHash, Refusals.BalanceTooLow, store, options);
    }

    /// <summary>
    /// The caller's own reason, refused, answers every outcome not named here: too little energy
    /// for Play, no open game for Collect, too low a balance for Cashout. A new ChangeOutcome value
    /// would silently fall into that arm, so give it its own. Done relies on change.Account being
    /// set.
    /// </summary>
    private static IResult Outcome(Change change, string hash, IResult refused, GameStore store, GameServerOptions options) => change.Outcome switch
    {
        ChangeOutcome.Done => Answer(change.Account!, hash, store, options, change.Game),
        ChangeOutcome.UnknownAccount => Refusals.UnknownAccount,
        ChangeOutcome.Banned => Refusals.Suspended,
        _ => refused,
    };

    /// <summary>
    /// The account a change is for, or why it is refused. A banned account still signs in and
    /// reads its state (so the game shows its balance and the refusal), but changes nothing.
    /// </summary>
    internal static async ValueTask<(long Id, IResult? Refusal)> FindPlayerAsync(string hash, GameStore store, HttpContext context)
    {
        // A malformed hash becomes a null standing without a query, and so ends as an unknown
        // account below.
        var standing = Credential.IsWellFormed(hash) ? await store.FindStandingAsync(AuthToken.Digest(hash), context.RequestAborted) : null;
        // The banned arm must stay ahead of the last one, which matches any standing. The id 0
        // beside a refusal is only a filler, so callers test Refusal before they use Id.
        return standing switch
        {
            null => (0, Refusals.UnknownAccount),
            { Banned: true } => (0, Refusals.Suspended),
            { } found => (found.Id, null),
        };
    }

    /// <param name="gameId">The game a play opened, which its collect names back; 0, and left out, for every other answer.</param>
    private static IResult Answer(AccountRow account, string hash, GameStore store, GameServerOptions options, long gameId = 0, int? seed = null)
    {
        // The time comes with the account row, so the current energy and the seconds to the next
        // one are worked out for the same moment.
        var now = account.Now;
        var energy = store.Energy;
        // The id is converted with checked, unlike the saturated times and energy: an id of
        // 2,147,483,648 throws, because a clamped or wrapped one could name another account.
        var data = new PlayerData
        {
            id = checked((int)account.Id),
            authHash = hash,
            userName = account.UserName,
            email = account.Email,
            status = (int)account.Status,
            balance = account.Balance,
            energy = Saturate(energy.Current(account.Energy, account.LastEnergyAt, now)),
            energyMax = options.EnergyMax,
            totalGames = account.TotalGames,
            totalWithdraw = account.TotalWithdraw,
            isGuest = account.IsGuest,
            energyInterval = options.EnergyInterval,
            energyIntervalAmount = options.EnergyIntervalAmount,
            energyGameCost = options.EnergyGameCost,
            cashoutMinAmount = options.CashoutMinAmount,
            cashoutConvertRatio = options.CashoutConvertRatio,
            // Unix seconds; the record's 32 bits run out in 2038, when this saturates.
            lastEnergyAt = Saturate(account.LastEnergyAt),
            nextEnergyInterval = Saturate(energy.SecondsToNext(account.Energy, account.LastEnergyAt, now)),
            appVersion = options.AppVersion,
        };
        return TypedResults.Json(new PlayerDataContainer { statusCode = 200, data = data, gameId = gameId, seed = seed }, ProtocolJson.Default.PlayerDataContainer);
    }

    /// <summary>
    /// Clamps where a plain cast would wrap: 2,147,483,648 becomes 2,147,483,647, not
    /// -2,147,483,648.
    /// </summary>
    private static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>
    /// Four to sixteen ASCII letters, digits or underscores: "abcd" passes, "abc" does not. \z is
    /// used because $ would also accept a name followed by a line break.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_]{4,16}\z", RegexOptions.CultureInvariant)]
    private static partial Regex UserNamePattern();
}
