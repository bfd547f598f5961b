using System.Data.Common;
using Zestora.Server.Metrics;

namespace Zestora.Server.Data;

/// <summary>Where the state lives. Every change runs in <see cref="WriteAsync"/>: one transaction, committed when the work returns.</summary>
internal abstract class Database(ServerMetrics metrics) : IAsyncDisposable
{
    public abstract Dialect Dialect { get; }

    protected ServerMetrics Metrics => metrics;

    public ValueTask<TResult> ReadAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct) =>
        Counted(RunReadAsync(state, work, ct));

    public ValueTask<TResult> WriteAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct) =>
        Counted(RunWriteAsync(state, work, ct));

    /// <summary>
    /// One statement that needs no transaction around it: it commits by itself. Only PostgreSQL
    /// gains by it (no BEGIN and COMMIT round trips); SQLite runs it as any other write.
    /// </summary>
    public ValueTask<TResult> StatementAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct) =>
        Counted(RunStatementAsync(state, work, ct));

    /// <summary>Null when the database can take a write now; otherwise why not, in words an operator can act on.</summary>
    public abstract ValueTask<string?> ProbeAsync(CancellationToken ct);

    public abstract ValueTask DisposeAsync();

    protected abstract ValueTask<TResult> RunReadAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct);

    protected abstract ValueTask<TResult> RunWriteAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct);

    protected virtual ValueTask<TResult> RunStatementAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct) =>
        RunWriteAsync(state, work, ct);

    public static bool IsPostgres(string location)
    {
        foreach (var part in location.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var key = part.Split('=', 2)[0].Trim();
            if (key.Equals("Host", StringComparison.OrdinalIgnoreCase) || key.Equals("Server", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    public static Database Open(
        string location, ServerMetrics? metrics = null, Durability durability = Durability.Normal, int connections = 0, int? writers = null)
    {
        metrics ??= new ServerMetrics();
        return IsPostgres(location) ? new PostgresDatabase(location, metrics, connections, writers) : new SqliteDatabase(location, metrics, durability);
    }

    // The implementations fail only through their tasks, so every database error passes here once.
    protected async ValueTask<TResult> Counted<TResult>(ValueTask<TResult> operation)
    {
        try
        {
            return await operation;
        }
        catch (DbException)
        {
            metrics.RecordDatabaseError();
            throw;
        }
    }
}
