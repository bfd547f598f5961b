using System.Data.Common;

namespace Zestora.Server.Data;

/// <summary>
/// One connection lent to one operation. SQLite sessions live as long as the server and keep
/// their commands prepared; PostgreSQL sessions wrap a pooled connection and rely on the
/// driver's automatic preparation.
/// </summary>
internal sealed class DbSession(DbConnection connection, bool cacheCommands) : IAsyncDisposable
{
    private readonly Dictionary<string, DbCommand> cached = [];
    private readonly List<DbCommand> transient = [];

    public DbConnection Connection { get; } = connection;
    public DbTransaction? Transaction { get; set; }

    public DbCommand Command(string sql)
    {
        DbCommand? command;
        if (cacheCommands)
        {
            if (!cached.TryGetValue(sql, out command))
            {
                command = Connection.CreateCommand();
                command.CommandText = sql;
                cached.Add(sql, command);
            }
        }
        else
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            transient.Add(command);
        }
        command.Transaction = Transaction;
        return command;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var command in cached.Values)
        {
            await command.DisposeAsync();
        }
        cached.Clear();
        await ReleaseAsync();
        await Connection.DisposeAsync();
    }

    /// <summary>Ends the operation: per-operation commands go, prepared ones stay.</summary>
    public async ValueTask ReleaseAsync()
    {
        foreach (var command in transient)
        {
            await command.DisposeAsync();
        }
        transient.Clear();
        Transaction = null;
    }
}
