using System.Text.Json;
using Zestora.Protocol;

namespace Zestora.Server.Data;

/// <summary>
/// The database side of verified runs: a game's seed and announced level, a collect closed as
/// verified (credited, with its ledger row) or refused (for nothing, with its reason), the run
/// kept beside its game, each account's best verified score and level, and the queue of runs
/// that instances sharing one PostgreSQL take from. Times follow the rule of <see cref="GameStore"/>:
/// the database's clock on PostgreSQL unless told otherwise, the server's own on SQLite.
/// </summary>
internal sealed class RunStore(Database database, GameServerOptions options)
{
    private readonly RunSql sql = new(database.Dialect == Dialect.Postgres);

    /// <summary>The account's game of that id, with the time now; null when the account has no such game.</summary>
    public ValueTask<GameRow?> FindGameAsync(long account, long game, CancellationToken ct) =>
        database.ReadAsync((sql, account, game, now: StatementNow(), late: options.LateCollectSeconds), static async (s, a, ct) =>
        {
            await using var reader = await s.Command(a.sql.FindGame).Bind("@id", a.account).Bind("@game", a.game).BindTime(a.now)
                .Bind("@late", a.late).ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
            {
                return null;
            }
            return new GameRow(
                a.game,
                reader.IsDBNull(0) ? null : reader.GetInt64(0),
                reader.IsDBNull(1) ? null : reader.GetInt64(1),
                reader.IsDBNull(2) ? null : reader.GetInt64(2),
                reader.GetInt64(3),
                reader.GetInt64(4) != 0,
                reader.GetInt64(5));
        }, ct);

    /// <summary>Notes the level the game's latest board plays, and when; false when the account has no such game a collect could still close.</summary>
    public async ValueTask<bool> SetLevelAsync(long account, long game, int level, CancellationToken ct) =>
        await database.StatementAsync((sql, account, game, level: (long)level, now: StatementNow(), late: options.LateCollectSeconds), static async (s, a, ct) =>
            await s.Command(a.sql.SetLevel).Bind("@id", a.account).Bind("@game", a.game).Bind("@level", a.level).BindTime(a.now)
                .Bind("@late", a.late).ExecuteNonQueryAsync(ct), ct) == 1;

    /// <summary>
    /// Closes the game with the replay's score, credits it with its ledger row and keeps the run;
    /// refused when the game was closed meanwhile, banned when a ban came while the run was replayed.
    /// </summary>
    public ValueTask<Change> CreditAsync(long account, long game, RunRecord record, byte[] bytes, RunVerdict verdict, CancellationToken ct) =>
        database.WriteAsync((sql, account, game, record, bytes, verdict, now: StatementNow(), late: options.LateCollectSeconds), static async (s, a, ct) =>
        {
            if (await GameStore.BannedAsync(s, a.account, ct))
            {
                return Change.Banned;
            }
            var at = await s.Command(a.sql.CloseVerified)
                .Bind("@id", a.account).Bind("@game", a.game).Bind("@amount", (long)a.verdict.score)
                .Bind("@reached", a.verdict.targetReached ? 1L : 0L).BindTime(a.now).Bind("@late", a.late)
                .ScalarInt64Async(ct);
            if (at is not { } now)
            {
                return Change.Refused;
            }
            AccountRow? credited;
            await using (var reader = await s.Command(Sql.Credit).Bind("@id", a.account).Bind("@amount", (long)a.verdict.score).ExecuteReaderAsync(ct))
            {
                credited = await reader.ReadAsync(ct) ? AccountRow.Read(reader, now) : null;
            }
            await s.Command(Sql.LedgerForGame).Bind("@id", a.account).Bind("@delta", (long)a.verdict.score).Bind("@ref", a.game).Bind("@now", now)
                .ExecuteNonQueryAsync(ct);
            await KeepAsync(s, a.game, a.record, a.bytes, a.verdict.score, now, ct);
            return Change.Of(credited);
        }, ct);

    /// <summary>Closes the game for nothing, with why, and keeps the run; false when the game was closed meanwhile.</summary>
    public ValueTask<bool> RefuseAsync(long account, long game, string reason, RunRecord record, byte[] bytes, int? replayed, CancellationToken ct) =>
        database.WriteAsync((sql, account, game, reason, record, bytes, replayed, now: StatementNow(), late: options.LateCollectSeconds), static async (s, a, ct) =>
        {
            var at = await s.Command(a.sql.CloseRefused).Bind("@id", a.account).Bind("@game", a.game).Bind("@reason", a.reason).BindTime(a.now)
                .Bind("@late", a.late).ScalarInt64Async(ct);
            if (at is not { } now)
            {
                return false;
            }
            await KeepAsync(s, a.game, a.record, a.bytes, a.replayed, now, ct);
            return true;
        }, ct);

    /// <summary>The best score among the account's verified runs, and the highest level one of them reached the target of.</summary>
    public ValueTask<(long Score, long Level)> BestVerifiedAsync(long account, CancellationToken ct) =>
        database.ReadAsync(account, static async (s, id, ct) =>
        {
            await using var reader = await s.Command(RunSql.BestVerified).Bind("@id", id).ExecuteReaderAsync(ct);
            return await reader.ReadAsync(ct) ? (reader.GetInt64(0), reader.GetInt64(1)) : (0L, 0L);
        }, ct);

    // ---- the shared queue ----

    public ValueTask<long> QueueAsync(byte[] record, CancellationToken ct) =>
        database.StatementAsync((record, now: ClockMs()), static async (s, a, ct) =>
            await s.Command(RunSql.QueueJob).Bind("@record", a.record).Bind("@now", a.now).ScalarInt64Async(ct)
                ?? throw new InvalidOperationException("The queued run was not numbered."), ct);

    /// <summary>The job's verdict once a worker has judged it, or its failure; null while it waits.</summary>
    public ValueTask<(RunVerdict? Verdict, string? Failure)?> JobOutcomeAsync(long job, CancellationToken ct) =>
        database.ReadAsync(job, static async (s, id, ct) =>
        {
            await using var reader = await s.Command(RunSql.JobOutcome).Bind("@job", id).ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct) || reader.GetString(0) != RunSql.Done)
            {
                return ((RunVerdict?, string?)?)null;
            }
            var verdict = reader.IsDBNull(1) ? null : JsonSerializer.Deserialize(reader.GetString(1), ProtocolJson.Default.RunVerdict);
            return (verdict, reader.IsDBNull(2) ? null : reader.GetString(2));
        }, ct);

    public async ValueTask DropJobAsync(long job, CancellationToken ct) =>
        await database.StatementAsync(job, static async (s, id, ct) => await s.Command(RunSql.DropJob).Bind("@job", id).ExecuteNonQueryAsync(ct), ct);

    /// <summary>Takes the oldest waiting job (or one whose taker went quiet), passing over those others are taking.</summary>
    public ValueTask<(long Id, byte[] Record, long Attempts)?> TakeJobAsync(string taker, TimeSpan stale, CancellationToken ct) =>
        database.StatementAsync((sql, taker, now: ClockMs(), stale: ClockMs() - (long)stale.TotalMilliseconds), static async (s, a, ct) =>
        {
            await using var reader = await s.Command(a.sql.TakeJob).Bind("@me", a.taker).Bind("@now", a.now).Bind("@stale", a.stale)
                .ExecuteReaderAsync(ct);
            if (!await reader.ReadAsync(ct))
            {
                return ((long, byte[], long)?)null;
            }
            return (reader.GetInt64(0), (byte[])reader.GetValue(1), reader.GetInt64(2));
        }, ct);

    public async ValueTask FinishJobAsync(long job, string taker, RunVerdict? verdict, string? failure, CancellationToken ct) =>
        await database.StatementAsync(
            (job, taker, verdict: verdict is null ? null : JsonSerializer.Serialize(verdict, ProtocolJson.Default.RunVerdict), failure),
            static async (s, a, ct) => await s.Command(RunSql.FinishJob)
                .Bind("@job", a.job)
                .Bind("@me", a.taker)
                .Bind("@verdict", (object?)a.verdict ?? DBNull.Value)
                .Bind("@failure", (object?)a.failure ?? DBNull.Value)
                .ExecuteNonQueryAsync(ct),
            ct);

    private static async ValueTask KeepAsync(DbSession s, long game, RunRecord record, byte[] bytes, int? replayed, long now, CancellationToken ct) =>
        await s.Command(RunSql.KeepRun)
            .Bind("@game", game)
            .Bind("@record", bytes)
            .Bind("@frames", (long)record.Frames.Count)
            .Bind("@ms", (long)Math.Round(record.Seconds * 1000))
            .Bind("@claimed", (long)record.Score)
            .Bind("@replayed", replayed is { } r ? (long)r : DBNull.Value)
            .Bind("@board", record.BoardHash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture))
            .Bind("@now", now)
            .ExecuteNonQueryAsync(ct);

    private long? StatementNow() => database.Dialect == Dialect.Postgres && options.DatabaseClock ? null : options.Clock.GetUtcNow().ToUnixTimeSeconds();

    private long ClockMs() => options.Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
