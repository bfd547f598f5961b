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
    ];

    public static int LatestVersion => Migrations.Length;

    public static ValueTask<int> MigrateAsync(Database database, CancellationToken ct) =>
        database.WriteAsync(database.Dialect, static async (session, dialect, ct) =>
        {
            if (dialect.MigrationLock is { } lockSql)
            {
                await session.Command(lockSql).ExecuteNonQueryAsync(ct);
            }
            await session.Command("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)").ExecuteNonQueryAsync(ct);
            var current = (int)(await session.Command("SELECT MAX(version) FROM schema_version").ScalarInt64Async(ct) ?? 0);
            if (current > Migrations.Length)
            {
                throw new InvalidOperationException(
                    $"The database has schema version {current}, newer than this server's {Migrations.Length}.");
            }
            for (var version = current + 1; version <= Migrations.Length; version++)
            {
                foreach (var statement in Migrations[version - 1](dialect))
                {
                    await session.Command(statement).ExecuteNonQueryAsync(ct);
                }
                await session.Command("INSERT INTO schema_version (version) VALUES (" + version.ToString(CultureInfo.InvariantCulture) + ")")
                    .ExecuteNonQueryAsync(ct);
            }
            return Migrations.Length;
        }, ct);
}
