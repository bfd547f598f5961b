/*
 * Holds the database's tables and indexes as an ordered list of migrations and applies the ones a
 * database lacks. An entry's position in the list is its version, and each entry is a function
 * that turns a dialect into SQL statements, so column types that differ between databases are
 * filled in when it runs. MigrateAsync reads the highest version recorded in schema_version, runs
 * the later entries in order and records each one. Other code relies on the keys declared here:
 * the upserts of RateCounts and ScoreBuckets name the primary key columns of rate_counts and
 * score_counts in their ON CONFLICT clauses.
 */
using System.Globalization;

namespace Zestora.Server.Data;

/// <summary>Creates or migrates the schema at start. Each migration runs once, in one transaction with its version row.</summary>
internal static class Schema
{
    // Append new migrations; never edit one that has shipped.
    private static readonly Func<Dialect, string[]>[] Migrations =
    [
        d =>
        [
            $"""
            CREATE TABLE accounts (
                id {d.IdColumn},
                auth_digest {d.BytesType} NOT NULL UNIQUE,
                user_name TEXT NOT NULL DEFAULT '',
                email TEXT NOT NULL DEFAULT '',
                status BIGINT NOT NULL DEFAULT 0,
                is_guest BIGINT NOT NULL DEFAULT 1,
                balance BIGINT NOT NULL DEFAULT 0,
                energy BIGINT NOT NULL,
                last_energy_at BIGINT NOT NULL,
                total_games BIGINT NOT NULL DEFAULT 0,
                total_withdraw BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE games (
                id {d.IdColumn},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                started_at BIGINT NOT NULL,
                collected_at BIGINT,
                amount BIGINT)
            """,
            "CREATE INDEX games_open ON games (account_id, id) WHERE collected_at IS NULL",
            $"""
            CREATE TABLE payouts (
                id {d.IdColumn},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                user_name TEXT NOT NULL,
                amount BIGINT NOT NULL,
                convert_ratio BIGINT NOT NULL,
                converted_amount BIGINT NOT NULL,
                status TEXT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX payouts_account ON payouts (account_id)",
            $"""
            CREATE TABLE ledger (
                id {d.IdColumn},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                delta BIGINT NOT NULL,
                reason TEXT NOT NULL,
                game_id BIGINT REFERENCES games (id),
                payout_id BIGINT REFERENCES payouts (id),
                created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX ledger_account ON ledger (account_id)",
            """
            CREATE TABLE scores (
                leaderboard_id TEXT NOT NULL,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                score BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                PRIMARY KEY (leaderboard_id, account_id))
            """,
            "CREATE INDEX scores_rank ON scores (leaderboard_id, score DESC)",
        ],
        // The operator's console: operators, their audit trail, bans, and a payout's decision.
        d =>
        [
            $"""
            CREATE TABLE operators (
                id {d.IdColumn},
                name TEXT NOT NULL UNIQUE,
                role TEXT NOT NULL,
                password_hash TEXT NOT NULL,
                must_change_password BIGINT NOT NULL DEFAULT 1,
                failed_sign_ins BIGINT NOT NULL DEFAULT 0,
                locked_until BIGINT NOT NULL DEFAULT 0,
                session_stamp TEXT NOT NULL,
                removed_at BIGINT,
                created_at BIGINT NOT NULL,
                last_sign_in_at BIGINT)
            """,
            $"""
            CREATE TABLE audit (
                id {d.IdColumn},
                at BIGINT NOT NULL,
                operator_id BIGINT REFERENCES operators (id),
                actor TEXT NOT NULL,
                action TEXT NOT NULL,
                account_id BIGINT REFERENCES accounts (id),
                target TEXT NOT NULL,
                detail TEXT NOT NULL,
                address TEXT NOT NULL)
            """,
            "CREATE INDEX audit_operator ON audit (operator_id, id)",
            "CREATE INDEX audit_account ON audit (account_id, id)",
            "ALTER TABLE accounts ADD COLUMN banned_at BIGINT",
            "ALTER TABLE accounts ADD COLUMN ban_reason TEXT",
            "ALTER TABLE payouts ADD COLUMN decided_at BIGINT",
            "ALTER TABLE payouts ADD COLUMN decided_by BIGINT REFERENCES operators (id)",
            "ALTER TABLE payouts ADD COLUMN reference TEXT",
            "ALTER TABLE payouts ADD COLUMN refusal_reason TEXT",
            "CREATE INDEX payouts_queue ON payouts (status, id)",
            "CREATE INDEX games_started ON games (started_at)",
            "CREATE INDEX games_collected ON games (collected_at)",
        ],
        // The health check's write goes to this one row.
        _ =>
        [
            "CREATE TABLE server_health (id BIGINT PRIMARY KEY, checked_at BIGINT NOT NULL)",
            "INSERT INTO server_health (id, checked_at) VALUES (1, 0)",
        ],
        // Ranks from bucket counts (ScoreBuckets). Scores no game can earn, which older servers
        // took, cannot be counted and are dropped.
        _ =>
        [
            "DELETE FROM scores WHERE score < 0 OR score > 2147483647",
            """
            CREATE TABLE score_counts (
                leaderboard_id TEXT NOT NULL,
                level BIGINT NOT NULL,
                bucket BIGINT NOT NULL,
                n BIGINT NOT NULL,
                PRIMARY KEY (leaderboard_id, level, bucket))
            """,
            .. ScoreBuckets.Build(),
        ],
        // Games nobody collected are closed once no run could still be going (OpenGameSweeper).
        _ =>
        [
            "ALTER TABLE games ADD COLUMN expired BIGINT NOT NULL DEFAULT 0",
        ],
        // Rate limits shared by the instances on one PostgreSQL (SharedRateLimiter).
        d =>
        [
            $"""
            CREATE {d.Unlogged}TABLE rate_counts (
                window_start BIGINT NOT NULL,
                key TEXT NOT NULL,
                n BIGINT NOT NULL,
                PRIMARY KEY (window_start, key))
            """,
        ],
        // The sweep of old open games walks the open ones only, not every game ever played.
        _ =>
        [
            "CREATE INDEX games_open_started ON games (started_at) WHERE collected_at IS NULL",
        ],
        // Runs verified by replay (Verification/): a game's seed and the level its board announced,
        // how its collect was judged and why, the run itself, and the queue that instances share.
        d =>
        [
            "ALTER TABLE games ADD COLUMN seed BIGINT",
            "ALTER TABLE games ADD COLUMN level BIGINT",
            "ALTER TABLE games ADD COLUMN level_at BIGINT",
            "ALTER TABLE games ADD COLUMN verification TEXT",
            "ALTER TABLE games ADD COLUMN verify_reason TEXT",
            "ALTER TABLE games ADD COLUMN target_reached BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX games_verified ON games (account_id, amount) WHERE verification = 'verified'",
            $"""
            CREATE TABLE game_runs (
                game_id BIGINT PRIMARY KEY REFERENCES games (id),
                record {d.BytesType} NOT NULL,
                frames BIGINT NOT NULL,
                run_ms BIGINT NOT NULL,
                claimed_score BIGINT NOT NULL,
                replayed_score BIGINT,
                board TEXT NOT NULL,
                received_at BIGINT NOT NULL)
            """,
            $"""
            CREATE TABLE verify_jobs (
                id {d.IdColumn},
                record {d.BytesType} NOT NULL,
                state TEXT NOT NULL,
                attempts BIGINT NOT NULL DEFAULT 0,
                taken_by TEXT,
                taken_at BIGINT,
                verdict TEXT,
                failure TEXT,
                created_at BIGINT NOT NULL)
            """,
            "CREATE INDEX verify_jobs_waiting ON verify_jobs (id) WHERE state <> 'done'",
        ],
    ];

    /// <summary>
    /// Versions count from 1, so the length of the list is also the number of its last entry, now
    /// 8. Appending an entry raises it by one with nothing else to edit.
    /// </summary>
    public static int LatestVersion => Migrations.Length;

    /// <summary>Brings the schema to <paramref name="target"/> (the latest unless a test names an older one).</summary>
    public static ValueTask<int> MigrateAsync(Database database, CancellationToken ct, int? target = null) =>
        database.WriteAsync((database.Dialect, target: target ?? Migrations.Length), static async (session, a, ct) =>
        {
            // The callback is static and cannot capture, so the dialect and the target version
            // reach it through the tuple.
            var dialect = a.Dialect;
            // The lock has to come before the version is read. If two instances starting together
            // both read version 6 first, both would go on to run migration 7, and the second would
            // fail on an index that exists. A dialect whose MigrationLock is null skips this step.
            if (dialect.MigrationLock is { } lockSql)
            {
                await session.Command(lockSql).ExecuteNonQueryAsync(ct);
            }
            // This table is made here and not by a migration, because the version must be readable
            // before it is known which migrations to run. IF NOT EXISTS lets the statement run at
            // every start.
            await session.Command("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)").ExecuteNonQueryAsync(ct);
            // Each applied migration leaves its own row, so the highest number is the current
            // version. On a new database the table is empty, MAX gives NULL, and the fallback to 0
            // makes the loop begin with version 1.
            var current = (int)(await session.Command("SELECT MAX(version) FROM schema_version").ScalarInt64Async(ct) ?? 0);
            // The comparison is with the whole list, not with the target: a database past the
            // target but still known to this server is accepted and left as it is. Only a version
            // with no entry here stops the start, before any migration runs.
            if (current > Migrations.Length)
            {
                throw new InvalidOperationException(
                    $"The database has schema version {current}, newer than this server's {Migrations.Length}.");
            }
            // With current 6 and target 8 this runs versions 7 and 8; with current 8 and target 8
            // or lower it runs nothing, as there is no way back down. A target above the length of
            // the list would index past its end and throw.
            for (var version = current + 1; version <= a.target; version++)
            {
                // Version 1 sits at index 0, hence the minus one. Order within an entry matters
                // too: accounts is created before games, which references it, and version 4
                // deletes out-of-range scores before the statements of ScoreBuckets.Build count
                // the rest. Those statements are generated from the current Levels and Bits, so
                // changing either alters what a new database gets, while migrated ones keep the
                // counts they have.
                foreach (var statement in Migrations[version - 1](dialect))
                {
                    // Statements run one at a time, each building on the last. A failure throws
                    // out of the callback, so the version row below is not reached.
                    await session.Command(statement).ExecuteNonQueryAsync(ct);
                }
                // A row is added, not updated, which is why the version is read with MAX. The
                // number is the loop's own int, formatted without regard to culture, so it can be
                // joined into the SQL unbound.
                await session.Command("INSERT INTO schema_version (version) VALUES (" + version.ToString(CultureInfo.InvariantCulture) + ")")
                    .ExecuteNonQueryAsync(ct);
            }
            // The version the database now has: from 6 with target 8 it is 8, and from 8 with
            // target 5 it stays 8, since nothing was undone.
            return Math.Max(current, a.target);
        }, ct);
}
