using System.Buffers.Text;
using Microsoft.AspNetCore.Http;
using Zestora.Protocol;
using Zestora.Server.Data;
using Zestora.Server.Http;

namespace Zestora.Server.Verification;

/// <summary>
/// A collect on a server that verifies runs: the run sent with the score must belong to a game of
/// the account that a collect can still close (open, or closed as stale within the late-collect
/// window), have the game's seed and its board's level, take no longer than the time
/// since the game began, claim the score collected, and replay to that score and board. Then, and
/// only then, the replay's score is credited. A refused run closes its game for nothing, with the
/// reason kept for the operator; a run that cannot be taken now (workers busy, or none could start)
/// leaves it as it was.
/// A ban that comes while the run is replayed refuses the credit.
/// </summary>
internal sealed class RunCollect(RunStore runs, RunVerification verification)
{
    /// <summary>The run's base64, at most, in a collect body.</summary>
    public const int MaxRunText = (RunRecord.MaxBytes + 2) / 3 * 4;

    // Clocks in whole seconds on both sides of the run.
    private const double ClockSlack = 2;

    // A board's level announcement may have been tried again a few times before it arrived.
    private const double LevelSlack = 20;

    public async ValueTask<IResult> CollectAsync(long account, PlayerCollectScore body, Func<AccountRow, IResult> answer, CancellationToken ct)
    {
        if (body.run is null)
        {
            return Refusals.RunMissing;
        }
        if (body.run.Length > MaxRunText)
        {
            return Refusals.TooLarge;
        }

        var bytes = new byte[Base64.GetMaxDecodedFromUtf8Length(body.run.Length)];
        if (!Convert.TryFromBase64String(body.run, bytes, out var length))
        {
            return Refusals.RunUnreadable("The run could not be read: it is not base64.");
        }
        bytes = bytes[..length];
        if (!RunRecord.TryDecode(bytes, out var record, out var problem))
        {
            return Refusals.RunUnreadable(problem);
        }

        if (await runs.FindGameAsync(account, record.GameId, ct) is not { Closed: false } game)
        {
            return Refusals.RunOfNoOpenGame;
        }

        var why = Check(record, body.amount, game);
        RunVerdict? verdict = null;
        if (why is null)
        {
            var result = await verification.VerifyAsync(bytes, ct);
            if (result.IsBusy)
            {
                return result == VerifyResult.Unavailable ? Refusals.VerifyUnavailable : Refusals.VerifyBusy;
            }
            verdict = result.Verdict;
            why = verdict switch
            {
                null => result.Failure,
                { replayed: false } => verdict.problem,
                _ when verdict.score != record.Score => "The run does not replay to its score.",
                _ when verdict.board != verdict.claimedBoard => "The run does not replay to its board.",
                _ => null,
            };
        }

        if (why is not null)
        {
            return await runs.RefuseAsync(account, game.Id, why, record, bytes, verdict?.score, ct)
                ? Refusals.RunRefused(why)
                : Refusals.RunOfNoOpenGame;
        }

        var credited = await runs.CreditAsync(account, game.Id, record, bytes, verdict!, ct);
        return credited.Outcome switch
        {
            ChangeOutcome.Done => answer(credited.Account!),
            ChangeOutcome.Banned => Refusals.Suspended,
            _ => Refusals.RunOfNoOpenGame,
        };
    }

    // What can be told without replaying.
    private static string? Check(RunRecord record, int amount, GameRow game)
    {
        if (game.Seed != record.Seed)
        {
            return "The run was played with another seed than its game.";
        }
        // A board that started while the server could not be reached never announced its level: the
        // run's own level stands then, and its time is held to the time since play alone. Refusing it
        // would lose an honest score, and the level is the player's pick either way.
        if (game.Level is { } level && level != record.Level)
        {
            return "The run was played on another level than its game.";
        }
        var seconds = record.Seconds;
        if (seconds > game.Now - game.StartedAt + ClockSlack || (game.LevelAt is { } levelAt && seconds > game.Now - levelAt + LevelSlack))
        {
            return "The run lasts longer than the time since its game began.";
        }
        if (record.Score != amount)
        {
            return "The run's score is not the score collected.";
        }
        return null;
    }
}
