/*
 * Gives each test its own database and raw SQL access to it, without going through the server.
 * CreateAsync either picks a file path in a new temporary folder or creates a PostgreSQL database
 * under a random name, and the private constructor keeps what clean-up will need. The query
 * helpers each open a connection through Open, run one statement and close it again, so no
 * transaction or session state carries over between calls. BrokenInvariantsAsync cross-checks the
 * account totals against the rows behind them. DisposeAsync removes the folder or drops the
 * database, so stop using the database before calling it.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Zestora.Server.Tests.Support;

/// <summary>A fresh, empty database of either kind, opened directly so that tests can look behind the server.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string PostgresVariable = "ZESTORA_TEST_PG";
    public const string PostgresMissing =
        "PostgreSQL tests skipped: ZESTORA_TEST_PG (a PostgreSQL connection string) is not set; `eval \"$(bash .ci/postgres.sh)\"` provides one.";

    /// <summary>
    /// Set for SQLite only, while adminConnection and databaseName are set for PostgreSQL only;
    /// DisposeAsync chooses its clean-up by which of them is not null.
    /// </summary>
    private readonly string? folder;
    private readonly string? adminConnection;
    private readonly string? databaseName;

    private TestDatabase(Backend backend, string location, string? folder, string? adminConnection, string? databaseName)
    {
        Backend = backend;
        Location = location;
        this.folder = folder;
        this.adminConnection = adminConnection;
        this.databaseName = databaseName;
    }

    public Backend Backend { get; }

    /// <summary>What the server's --db takes.</summary>
    public string Location { get; }

    /// <summary>
    /// SQLite needs no setup; for PostgreSQL a blank variable counts as unset.
    /// </summary>
    public static bool IsAvailable(Backend backend) =>
        backend == Backend.Sqlite || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(PostgresVariable));

    public static async Task<TestDatabase> CreateAsync(Backend backend)
    {
        if (backend == Backend.Sqlite)
        {
            // Only the folder is created here; the path handed out names a file that does not
            // exist until something opens it.
            var folder = Directory.CreateTempSubdirectory("zestora-server-test-").FullName;
            return new TestDatabase(backend, Path.Combine(folder, "server.db"), folder, null, null);
        }
        var admin = Environment.GetEnvironmentVariable(PostgresVariable)
            ?? throw new InvalidOperationException(PostgresMissing);
        // The prefix and 32 lower-case hex digits make a 35-character name that starts with a
        // letter, so it works unquoted in SQL and fits PostgreSQL's 63-byte limit on identifiers.
        var name = "zt_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        // Keeps host and credentials from the admin string and swaps in the new database; each
        // pool opened with this string holds at most 40 connections.
        var location = new NpgsqlConnectionStringBuilder(admin) { Database = name, MaxPoolSize = 40 }.ToString();
        return new TestDatabase(backend, location, null, admin, name);
    }

    /// <summary>
    /// The caller owns the returned connection and must dispose it. Pooling is off for SQLite so
    /// that closing really lets go of the file; a pooled handle could block deleting the folder.
    /// </summary>
    public DbConnection Open()
    {
        DbConnection connection = Backend == Backend.Sqlite
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Location, Pooling = false }.ToString())
            : new NpgsqlConnection(Location);
        connection.Open();
        return connection;
    }

    public async Task<long> ScalarAsync(string sql)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        // An empty result arrives as null and converts to 0, but a SQL NULL arrives as DBNull and
        // throws, so wrap a SUM that may cover no rows in COALESCE.
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<List<long[]>> RowsAsync(string sql)
    {
        var rows = new List<long[]>();
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            // The two databases return different numeric types (a PostgreSQL SUM of bigint is a
            // decimal, for example), so every column is converted to long; text or NULL columns do
            // not fit here.
            rows.Add(Enumerable.Range(0, reader.FieldCount)
                .Select(i => Convert.ToInt64(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        }
        return rows;
    }

    /// <summary>PostgreSQL: returns once a session of this database waits on a lock (a row a test holds); fails after 10 s.</summary>
    public async Task WaitForLockWaitAsync()
    {
        // The server view pg_stat_activity lists sessions of all databases, so the name is needed
        // to leave out waits caused by tests running beside this one.
        var name = new NpgsqlConnectionStringBuilder(Location).Database!;
        // 400 polls with 25 ms between them give the 10 seconds, plus the time the queries take.
        for (var i = 0; i < 400; i++)
        {
            if (await ScalarAsync($"SELECT COUNT(*) FROM pg_stat_activity WHERE datname = '{name}' AND wait_event_type = 'Lock'") > 0)
            {
                return;
            }
            await Task.Delay(25);
        }
        Assert.Fail("Nothing waited on the held row.");
    }

    public async Task<List<long>> ColumnAsync(string sql) => (await RowsAsync(sql)).Select(row => row[0]).ToList();

    public async Task ExecuteAsync(string sql)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Everything that must agree for every account: the balance is its ledger's sum and equals
    /// what its collected games brought in less what its payouts took out (a refused payout gave
    /// its amount back); games and withdrawals match their counters; nothing is negative. Returns
    /// a line per account that breaks any of it.
    /// </summary>
    public async Task<List<string>> BrokenInvariantsAsync()
    {
        // Subqueries per account are used because joining ledger, games and payouts would multiply
        // rows and inflate the sums. COALESCE turns the NULL sum of an account without rows into
        // 0. Example: games collected at 100 and 50, a payout of 30 and a refused one of 20 give
        // collected 150 and paid 30, so balance must be 120 and total_withdraw 30. A game not yet
        // collected counts as a row but adds no amount.
        const string sql = """
            SELECT a.id, a.balance,
                   COALESCE((SELECT SUM(l.delta) FROM ledger l WHERE l.account_id = a.id), 0),
                   COALESCE((SELECT SUM(g.amount) FROM games g WHERE g.account_id = a.id AND g.collected_at IS NOT NULL), 0),
                   COALESCE((SELECT SUM(p.amount) FROM payouts p WHERE p.account_id = a.id AND p.status <> 'refused'), 0),
                   a.total_games, (SELECT COUNT(*) FROM games g WHERE g.account_id = a.id),
                   a.total_withdraw, a.energy
            FROM accounts a
            """;
        var broken = new List<string>();
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            // Values are read by position, so the nine columns of the SELECT and the names below
            // must change together.
            var v = Enumerable.Range(0, 9).Select(i => Convert.ToInt64(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var (balance, ledger, collected, paid, games, gameRows, withdrawn, energy) = (v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8]);
            if (balance != ledger || balance != collected - paid || games != gameRows || withdrawn != paid || balance < 0 || energy < 0)
            {
                broken.Add($"account {v[0]}: balance {balance}, ledger {ledger}, collected {collected}, paid {paid}, "
                    + $"games {games}/{gameRows} rows, withdrawn {withdrawn}, energy {energy}");
            }
        }
        return broken;
    }

    public async ValueTask DisposeAsync()
    {
        if (folder is not null)
        {
            // Closes idle pooled connections of this process, which could otherwise keep the file
            // open and make the delete fail.
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // a killed server may still hold the file for a moment; the temp folder is left behind
            }
        }
        if (adminConnection is not null)
        {
            // Connects with the admin string because PostgreSQL refuses to drop the database a
            // session is connected to; FORCE ends sessions still open there, such as those idle in
            // a pool.
            await using var connection = new NpgsqlConnection(adminConnection);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {databaseName} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
