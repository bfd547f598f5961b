using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Zestora.Server.Data;

/// <summary>
/// SQLite in WAL mode: readers on their own long-lived connections, all writes of this process
/// queued behind one writer connection. Queuing in process keeps the tail latency of writes far
/// below what SQLite's own busy retry gives; the busy timeout still covers other processes on
/// the same file.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    private const int BusyTimeoutMs = 5000;
    private static readonly int MaxIdleReaders = Math.Max(4, Environment.ProcessorCount * 2);

    private readonly string connectionString;
    private readonly ConcurrentBag<DbSession> readers = [];
    private readonly SemaphoreSlim writeLock = new(1, 1);
    private readonly DbSession writer;

    public SqliteDatabase(string spec)
    {
        var builder = spec.Contains('=', StringComparison.Ordinal)
            ? new SqliteConnectionStringBuilder(spec)
            : new SqliteConnectionStringBuilder { DataSource = spec };
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        builder.Pooling = false; // these connections are ours for the server's life
        builder.DefaultTimeout = BusyTimeoutMs / 1000;
        var folder = Path.GetDirectoryName(Path.GetFullPath(builder.DataSource));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        connectionString = builder.ToString();
        writer = OpenSession();
    }

    public override Dialect Dialect => Dialect.Sqlite;

    public override async ValueTask<TResult> ReadAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct)
    {
        var session = readers.TryTake(out var idle) ? idle : OpenSession();
        try
        {
            return await work(session, state, ct);
        }
        finally
        {
            await session.ReleaseAsync();
            if (readers.Count < MaxIdleReaders)
            {
                readers.Add(session);
            }
            else
            {
                await session.DisposeAsync();
            }
        }
    }

    public override async ValueTask<TResult> WriteAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct)
    {
        await writeLock.WaitAsync(ct);
        try
        {
            // BEGIN IMMEDIATE: take the write lock up front, so that another process cannot
            // make this transaction fail half-way on a lock upgrade.
            await using var transaction = ((SqliteConnection)writer.Connection).BeginTransaction(deferred: false);
            writer.Transaction = transaction;
            var result = await work(writer, state, CancellationToken.None);
            await transaction.CommitAsync(CancellationToken.None);
            return result;
        }
        finally
        {
            await writer.ReleaseAsync();
            writeLock.Release();
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await writeLock.WaitAsync();
        await writer.DisposeAsync();
        while (readers.TryTake(out var session))
        {
            await session.DisposeAsync();
        }
        writeLock.Dispose();
    }

    private DbSession OpenSession()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var pragma = connection.CreateCommand())
        {
            // WAL survives a killed process without losing a committed transaction at NORMAL;
            // only an OS crash or power loss can take the last commits with it.
            pragma.CommandText =
                $"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={BusyTimeoutMs}; PRAGMA foreign_keys=ON;";
            pragma.ExecuteNonQuery();
        }
        return new DbSession(connection, cacheCommands: true);
    }
}
