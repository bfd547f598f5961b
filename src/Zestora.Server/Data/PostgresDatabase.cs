using Npgsql;

namespace Zestora.Server.Data;

/// <summary>PostgreSQL through Npgsql's pool. Nothing is held in the process, so any number of servers can share one database.</summary>
internal sealed class PostgresDatabase : Database
{
    private readonly NpgsqlDataSource source;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Keep the hot statements prepared on each pooled connection.
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 32;
            builder.AutoPrepareMinUsages = 2;
        }
        // Nothing here changes session state, so a pooled connection needs no reset round trip.
        builder.NoResetOnClose = true;
        source = NpgsqlDataSource.Create(builder);
    }

    public override Dialect Dialect => Dialect.Postgres;

    public override async ValueTask<TResult> ReadAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct)
    {
        await using var session = new DbSession(await source.OpenConnectionAsync(ct), cacheCommands: false);
        return await work(session, state, ct);
    }

    public override async ValueTask<TResult> WriteAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct)
    {
        await using var session = new DbSession(await source.OpenConnectionAsync(ct), cacheCommands: false);
        // Read committed is enough: every change is a conditional update of one row, which
        // PostgreSQL re-checks against the row's latest version after waiting for its lock.
        await using var transaction = await session.Connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, ct);
        session.Transaction = transaction;
        var result = await work(session, state, CancellationToken.None);
        await transaction.CommitAsync(CancellationToken.None);
        return result;
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
