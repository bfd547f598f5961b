/*
 * Builds a database at schema version 1, fills it with plain SQL, starts and stops a real server
 * on it, and then checks the version and the rows. The server's start is what performs the
 * upgrade; the test itself only migrates as far as version 1.
 */
using Zestora.Server.Data;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>A database made by an older server is brought up to date at start with every row it held.</summary>
public abstract class SchemaUpgrade(Backend backend)
{
    [SkippableFact]
    public async Task A_first_version_database_keeps_its_accounts_games_payouts_and_ledger()
    {
        Skip.IfNot(TestDatabase.IsAvailable(backend), TestDatabase.PostgresMissing);
        await using var database = await TestDatabase.CreateAsync(backend);
        // Closed before the rows go in and the server starts, so the old connection holds nothing
        // open during the upgrade.
        await using (var old = Database.Open(database.Location))
        {
            await Schema.MigrateAsync(old, CancellationToken.None, target: 1);
        }
        // The rows must agree with each other, or the closing invariant check could fail on the
        // data instead of the upgrade: 100,500 collected less 100,000 cashed out leaves the
        // balance of 500. The digest is swapped because PostgreSQL does not read X'00' as bytea.
        await database.ExecuteAsync("""
            INSERT INTO accounts (id, auth_digest, balance, energy, last_energy_at, total_games, total_withdraw, created_at)
                VALUES (7, X'00', 500, 20, 0, 2, 100000, 0);
            INSERT INTO games (id, account_id, started_at, collected_at, amount) VALUES (1, 7, 0, 10, 100500);
            INSERT INTO games (id, account_id, started_at) VALUES (2, 7, 20);
            INSERT INTO payouts (id, account_id, user_name, amount, convert_ratio, converted_amount, status, created_at)
                VALUES (3, 7, 'Player_One', 100000, 1000, 100, 'pending', 30);
            INSERT INTO ledger (account_id, delta, reason, game_id, created_at) VALUES (7, 100500, 'collect', 1, 10);
            INSERT INTO ledger (account_id, delta, reason, payout_id, created_at) VALUES (7, -100000, 'cashout', 3, 30);
            """.Replace("X'00'", backend == Backend.Sqlite ? "X'00'" : "'\\x00'::bytea", StringComparison.Ordinal));

        // The empty body is deliberate: starting migrates, and disposing at once releases the
        // database before the checks.
        await using (var host = await GameServerHost.StartAsync(new GameServerOptions { Database = database.Location, Quiet = true }))
        {
        }

        Assert.Equal(Schema.LatestVersion, await database.ScalarAsync("SELECT MAX(version) FROM schema_version"));
        Assert.Equal(1, await database.ScalarAsync("SELECT COUNT(*) FROM payouts WHERE status = 'pending' AND decided_at IS NULL"));
        Assert.Equal(0, await database.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE banned_at IS NOT NULL"));
        Assert.Equal(2, await database.ScalarAsync("SELECT COUNT(*) FROM ledger"));
        Assert.Empty(await database.BrokenInvariantsAsync());
    }
}
