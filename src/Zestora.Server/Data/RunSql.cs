namespace Zestora.Server.Data;

/// <summary>
/// The statements of <see cref="RunStore"/>. "Now" is the database's clock on PostgreSQL (unless
/// a time is bound, as tests do) and the bound time on SQLite; queue times are the taker's own
/// clock, in milliseconds, where only their order and age matter.
/// </summary>
internal sealed class RunSql(bool postgres)
{
    public const string Done = "done";

    public const string BestVerified =
        "SELECT COALESCE(MAX(amount), 0), COALESCE(MAX(CASE WHEN target_reached = 1 THEN level END), 0) "
        + "FROM games WHERE account_id = @id AND verification = 'verified'";

    public const string QueueJob = "INSERT INTO verify_jobs (record, state, created_at) VALUES (@record, 'pending', @now) RETURNING id";

    public const string JobOutcome = "SELECT state, verdict, failure FROM verify_jobs WHERE id = @job";

    public const string DropJob = "DELETE FROM verify_jobs WHERE id = @job";

    public const string FinishJob =
        "UPDATE verify_jobs SET state = '" + Done + "', verdict = @verdict, failure = @failure WHERE id = @job AND taken_by = @me";

    public const string KeepRun =
        "INSERT INTO game_runs (game_id, record, frames, run_ms, claimed_score, replayed_score, board, received_at) "
        + "VALUES (@game, @record, @frames, @ms, @claimed, @replayed, @board, @now)";

    private readonly string now = postgres
        ? "COALESCE(CAST(@now AS BIGINT), CAST(FLOOR(EXTRACT(EPOCH FROM statement_timestamp())) AS BIGINT))"
        : "@now";

    // Whether a collect can still close the game (Sql.Collectable), as 0 or 1 on both databases.
    public string FindGame =>
        $"SELECT seed, level, level_at, started_at, CAST(CASE WHEN {Sql.Collectable(now)} THEN 0 ELSE 1 END AS BIGINT), {now} "
        + "FROM games WHERE id = @game AND account_id = @id";

    // A board may start after the sweep closed its game as stale; its run is still collectable.
    public string SetLevel =>
        $"UPDATE games SET level = @level, level_at = {now} WHERE id = @game AND account_id = @id AND {Sql.Collectable(now)}";

    public string CloseVerified =>
        $"UPDATE games SET collected_at = {now}, amount = @amount, verification = 'verified', target_reached = @reached, expired = 0 "
        + $"WHERE id = @game AND account_id = @id AND {Sql.Collectable(now)} RETURNING collected_at";

    public string CloseRefused =>
        $"UPDATE games SET collected_at = {now}, amount = 0, verification = 'refused', verify_reason = @reason, expired = 0 "
        + $"WHERE id = @game AND account_id = @id AND {Sql.Collectable(now)} RETURNING collected_at";

    // SKIP LOCKED: takers of several instances each get their own job, and never wait on each other.
    public string TakeJob =>
        "UPDATE verify_jobs SET state = 'taken', taken_by = @me, taken_at = @now, attempts = attempts + 1 WHERE id = "
        + "(SELECT id FROM verify_jobs WHERE state = 'pending' OR (state = 'taken' AND taken_at < @stale) ORDER BY id LIMIT 1"
        + (postgres ? " FOR UPDATE SKIP LOCKED" : "") + ") RETURNING id, record, attempts";
}
