using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Zestora.Server.Data;

/// <summary>
/// SQLite in WAL mode: readers on their own long-lived connections, and all writes of this
/// process queued to one writer connection. The writer commits what has queued up together
/// (group commit): each write runs in its own savepoint, so a write that fails is undone alone,
/// and none is acknowledged before the commit that holds it. Queuing in process keeps the tail
/// latency far below what SQLite's own busy retry gives; the busy timeout still covers other
/// processes on the same file.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    private const int BusyTimeoutMs = 5000;
    private const int MaxBatch = 128;
    private static readonly int MaxIdleReaders = Math.Max(4, Environment.ProcessorCount * 2);

    private readonly string connectionString;
    private readonly ConcurrentBag<DbSession> readers = [];
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly DbSession writer;
    private readonly Task writerLoop;

    public SqliteDatabase(string location)
    {
        var builder = location.Contains('=', StringComparison.Ordinal)
            ? new SqliteConnectionStringBuilder(location)
            : new SqliteConnectionStringBuilder { DataSource = location };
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
        writerLoop = Task.Run(WriteLoopAsync);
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

    // Once queued, a write runs to its end: the caller's token only covers the wait to enqueue.
    public override ValueTask<TResult> WriteAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var pending = new PendingWrite<TState, TResult>(state, work);
        if (!writes.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(SqliteDatabase));
        }
        return new ValueTask<TResult>(pending.Task);
    }

    public override async ValueTask DisposeAsync()
    {
        writes.Writer.TryComplete();
        await writerLoop;
        await writer.DisposeAsync();
        while (readers.TryTake(out var session))
        {
            await session.DisposeAsync();
        }
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var done = new List<PendingWrite>(MaxBatch);
        var connection = (SqliteConnection)writer.Connection;
        while (await writes.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && writes.Reader.TryRead(out var next))
            {
                batch.Add(next);
            }
            try
            {
                // BEGIN IMMEDIATE: take the write lock up front, so that another process cannot
                // make the batch fail half-way on a lock upgrade.
                await using var transaction = connection.BeginTransaction(deferred: false);
                writer.Transaction = transaction;
                for (var i = 0; i < batch.Count; i++)
                {
                    // One savepoint name serves every write: each is released before the next.
                    await writer.Command("SAVEPOINT w").ExecuteNonQueryAsync();
                    try
                    {
                        await batch[i].RunAsync(writer);
                        await writer.Command("RELEASE w").ExecuteNonQueryAsync();
                        done.Add(batch[i]);
                    }
                    catch (Exception e)
                    {
                        await writer.Command("ROLLBACK TO w").ExecuteNonQueryAsync();
                        await writer.Command("RELEASE w").ExecuteNonQueryAsync();
                        batch[i].Fail(e);
                    }
                }
                transaction.Commit();
                foreach (var write in done)
                {
                    write.Complete();
                }
            }
            catch (Exception e)
            {
                foreach (var write in done)
                {
                    write.Fail(e);
                }
                foreach (var write in batch)
                {
                    write.Fail(e); // those not yet run or failed keep their first outcome
                }
            }
            await writer.ReleaseAsync();
            batch.Clear();
            done.Clear();
        }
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

    private abstract class PendingWrite
    {
        public abstract ValueTask RunAsync(DbSession session);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<TState, TResult>(TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work)
        : PendingWrite
    {
        private readonly TaskCompletionSource<TResult> outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private TResult? result;

        public Task<TResult> Task => outcome.Task;

        public override async ValueTask RunAsync(DbSession session) => result = await work(session, state, CancellationToken.None);

        public override void Complete() => outcome.TrySetResult(result!);

        public override void Fail(Exception error) => outcome.TrySetException(error);
    }
}
