namespace Zestora.Server.Data;

/// <summary>Where the state lives. Every change runs in <see cref="WriteAsync"/>: one transaction, committed when the work returns.</summary>
internal abstract class Database : IAsyncDisposable
{
    public abstract Dialect Dialect { get; }

    public abstract ValueTask<TResult> ReadAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct);

    public abstract ValueTask<TResult> WriteAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct);

    public abstract ValueTask DisposeAsync();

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

    public static Database Open(string location) => IsPostgres(location) ? new PostgresDatabase(location) : new SqliteDatabase(location);
}
