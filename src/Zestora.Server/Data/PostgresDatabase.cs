using System.Data.Common;
using Npgsql;
using Zestora.Server.Metrics;

namespace Zestora.Server.Data;

/// <summary>PostgreSQL through Npgsql's pool. Nothing is held in the process, so any number of servers can share one database.</summary>
internal sealed class PostgresDatabase : Database
{
    private readonly NpgsqlDataSource source;
    private readonly int poolSize;
    private readonly int poolWait;
    private readonly GroupCommit changes;

    private const int DefaultConnections = 50;

    public PostgresDatabase(string connectionString, ServerMetrics metrics, int connections = 0, int? writers = null)
        : base(metrics)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (connections > 0)
        {
            builder.MaxPoolSize = connections;
        }
        else if (!builder.ContainsKey("Maximum Pool Size"))
        {
            builder.MaxPoolSize = DefaultConnections;
        }
        // Keep the hot statements prepared on each pooled connection.
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 32;
            builder.AutoPrepareMinUsages = 2;
        }
        // Nothing here changes session state, so a pooled connection needs no reset round trip.
        builder.NoResetOnClose = true;
        (poolSize, poolWait) = (builder.MaxPoolSize, builder.Timeout);
        source = NpgsqlDataSource.Create(builder);
        // Two connections a writer at most, so that reads and a batch's retries still find some.
        changes = new GroupCommit(OpenAsync, writers ?? Math.Clamp(poolSize / 2, 1, GroupCommit.DefaultLanes), TimeSpan.FromSeconds(Math.Max(1, poolWait)),
            $"it holds at most {poolSize} connections, --db-connections");
    }

    public override Dialect Dialect => Dialect.Postgres;

    protected override async ValueTask<TResult> RunReadAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct)
    {
        await using var session = new DbSession(await OpenAsync(ct), cacheCommands: false);
        return await work(session, state, ct);
    }

    protected override async ValueTask<TResult> RunWriteAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct)
    {
        await using var session = new DbSession(await OpenAsync(ct), cacheCommands: false);
        // Read committed is enough: every change is a conditional update of one row, which
        // PostgreSQL re-checks against the row's latest version after waiting for its lock.
        await using var transaction = await session.Connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, ct);
        session.Transaction = transaction;
        var result = await work(session, state, CancellationToken.None);
        await transaction.CommitAsync(CancellationToken.None);
        return result;
    }

    /// <summary>
    /// One statement that changes <paramref name="key"/>'s account, committed with the changes
    /// that run beside it (<see cref="GroupCommit"/>), answered once durable.
    /// </summary>
    public ValueTask<TResult> ChangeAsync<TState, TResult>(
        byte[] key, string sql, TState state, Action<NpgsqlBatchCommand, TState> bind, Func<DbDataReader, bool, TResult> read, CancellationToken ct) =>
        Counted(changes.RunAsync(key, sql, state, bind, read, ct));

    // Autocommit: the statement is its own transaction.
    protected override ValueTask<TResult> RunStatementAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct) =>
        RunReadAsync(state, work, ct);

    // One statement that must commit: a server that cannot write is not healthy, whatever it can read.
    public override async ValueTask<string?> ProbeAsync(CancellationToken ct)
    {
        await using var session = new DbSession(await OpenAsync(ct), cacheCommands: false);
        var rows = await session.Command(Sql.HealthProbe).Bind("@now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()).ExecuteNonQueryAsync(ct);
        return rows == 1 ? null : "The database has no health row: its schema is not this server's.";
    }

    public override async ValueTask DisposeAsync()
    {
        await changes.DisposeAsync();
        await source.DisposeAsync();
    }

    // Npgsql tells a pool that stayed full for its whole wait (or a new connection that could not
    // be made in time) by a time-out inside its exception; statements that time out fail later.
    private async ValueTask<NpgsqlConnection> OpenAsync(CancellationToken ct)
    {
        try
        {
            return await source.OpenConnectionAsync(ct);
        }
        catch (NpgsqlException e) when (e.InnerException is TimeoutException)
        {
            throw new DatabaseBusyException(
                $"No database connection came free within {poolWait} s (this instance holds at most {poolSize}, --db-connections): {e.Message}", e);
        }
    }
}
