/*
 * Builds the JSON error answers the server gives when it turns a request down. Endpoint code and
 * JsonBody hand back an IResult made by Create, which writes nothing until it is executed;
 * middleware such as the error pages and rate limits calls WriteAsync, which writes to the
 * response at once. Both serialize the same RequestError shape, so a client needs one parser. The
 * fixed refusals are built once and shared by concurrent requests, so they must hold nothing about
 * a single request.
 */
using Microsoft.AspNetCore.Http;
using Zestora.Protocol;

namespace Zestora.Server.Http;

/// <summary>Every refusal is a RequestError whose description a player can read as it stands.</summary>
internal static class Refusals
{
    /// <summary>
    /// The status goes in twice, into the body's statusCode and onto the HTTP response, so the two
    /// agree.
    /// </summary>
    public static IResult Create(int status, string type, string description) =>
        TypedResults.Json(
            new RequestError { statusCode = status, error = new RequestErrorDetails { type = type, description = description } },
            ProtocolJson.Default.RequestError,
            statusCode: status);

    public static Task WriteAsync(HttpContext context, int status, string type, string description)
    {
        // Must come before the body: writing it starts the response, after which the status can no
        // longer change.
        context.Response.StatusCode = status;
        var error = new RequestError { statusCode = status, error = new RequestErrorDetails { type = type, description = description } };
        return context.Response.WriteAsJsonAsync(error, ProtocolJson.Default.RequestError, cancellationToken: context.RequestAborted);
    }

    public static readonly IResult EmptyBody = Create(400, "bad_request", "The request is empty.");
    /// <summary>
    /// Also the answer to a body that is the bare JSON literal null, which parses but yields no
    /// record.
    /// </summary>
    public static readonly IResult UnreadableBody = Create(400, "bad_request", "The request could not be read.");
    /// <summary>
    /// JsonBody reads the rest of an oversized body before returning this, for example one of 4097
    /// bytes against the limit of 4096.
    /// </summary>
    public static readonly IResult TooLarge = Create(413, "too_large", "The request is too large.");
    public static readonly IResult TooSlow = Create(408, "timeout", "The request arrived too slowly.");
    public static readonly IResult UnknownAccount = Create(401, "unknown_account", "This account is not known.");
    public static readonly IResult NotEnoughEnergy = Create(409, RefusalTypes.NotEnoughEnergy, "Not enough energy");
    public static readonly IResult NegativeAmount = Create(400, "invalid_amount", "The score cannot be negative.");
    public static readonly IResult AmountTooLarge = Create(400, "invalid_amount", "The score is higher than any game can earn.");
    public static readonly IResult NoOpenGame = Create(409, RefusalTypes.NoOpenGame, "There is no game to collect.");
    public static readonly IResult InvalidUserName =
        Create(400, "invalid_user_name", "The user name must be 4 to 16 letters, digits or underscores.");
    public static readonly IResult BalanceTooLow = Create(409, "insufficient_balance", "Your balance is too low for this amount.");
    public static readonly IResult Suspended =
        Create(403, "account_suspended", "This account is suspended: its games, collects and cash-outs are refused.");
    public static readonly IResult InvalidLeaderboard = Create(400, "invalid_leaderboard", "This leaderboard is not known.");
    public static readonly IResult NegativeScore = Create(400, "invalid_score", "The score cannot be negative.");
    public static readonly IResult ScoreTooHigh = Create(400, "invalid_score", "The score is higher than any game can earn.");
    /// <summary>
    /// The range here is only wording; a change to the accepted limits has to be repeated in it.
    /// </summary>
    public static readonly IResult InvalidLimit = Create(400, "invalid_limit", "The number of entries must be from 1 to 100.");
    public static readonly IResult InvalidLevel = Create(400, "invalid_level", "There is no such level.");
    public static readonly IResult RunMissing =
        Create(422, "run_missing", "The score came without the run that earned it, so it cannot be verified.");
    /// <summary>
    /// Shares status and type with NoOpenGame, so only the description tells the two apart.
    /// </summary>
    public static readonly IResult RunOfNoOpenGame = Create(409, RefusalTypes.NoOpenGame, "The run belongs to no open game of this account.");
    public static readonly IResult VerifyBusy =
        Create(503, "verification_busy", "The server is busy verifying other runs; the score can be sent again shortly.");
    public static readonly IResult VerifyUnavailable =
        Create(503, "verification_unavailable", "The server cannot verify runs right now; the score can be sent again later.");

    /// <summary>
    /// The problem text reaches the client unchanged, so callers must pass something a player can
    /// read.
    /// </summary>
    public static IResult RunUnreadable(string problem) => Create(422, "run_unreadable", problem);

    public static IResult RunRefused(string reason) => Create(422, "run_refused", reason);

    /// <summary>
    /// Keys match by exact case, and requests read this without a lock, so add entries only in this
    /// initializer.
    /// </summary>
    private static readonly Dictionary<string, IResult> Missing = new(StringComparer.Ordinal)
    {
        ["amount"] = Create(400, "missing_member", "The request must give the amount."),
        ["userName"] = Create(400, "missing_member", "The request must give the user name."),
    };

    /// <summary>
    /// A name without its own wording is put in as it stands: "level" gives "The request must give
    /// level."
    /// </summary>
    public static IResult MissingMember(string member) =>
        Missing.TryGetValue(member, out var refusal) ? refusal : Create(400, "missing_member", $"The request must give {member}.");

    public static IResult BelowMinimum(long minimum) =>
        Create(400, "below_minimum", $"The smallest amount you can cash out is {minimum}.");
}
