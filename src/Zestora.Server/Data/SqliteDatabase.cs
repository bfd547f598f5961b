using System.Collections.Concurrent;
using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Zestora.Server.Metrics;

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
    // Below this the next checkpoint or a growing WAL may not fit, so health says the disk is full.
    private const long FreeSpaceReserve = 8 * 1024 * 1024;
    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(3);
    private static readonly int MaxIdleReaders = Math.Max(4, Environment.ProcessorCount * 2);

    private readonly string connectionString;
    private readonly string path;
    private readonly string synchronous;
    private readonly ConcurrentBag<DbSession> readers = [];
    private readonly Channel<PendingWrite> writes = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly DbSession writer;
    private readonly Task writerLoop;

    public SqliteDatabase(string location, ServerMetrics metrics, Durability durability = Durability.Normal)
        : base(metrics)
    {
        var builder = location.Contains('=', StringComparison.Ordinal)
            ? new SqliteConnectionStringBuilder(location)
            : new SqliteConnectionStringBuilder { DataSource = location };
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        builder.Pooling = false; // these connections are ours for the server's life
        builder.DefaultTimeout = BusyTimeoutMs / 1000;
        path = Path.GetFullPath(builder.DataSource);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        // A file that exists but is empty is what a lost or truncated database looks like; making
        // a fresh one in its place would silently orphan every account.
        if (File.Exists(path) && new FileInfo(path).Length == 0)
        {
            throw new InvalidOperationException(
                $"The database file {path} is empty (0 bytes). Restore it from a backup, or remove it to start with a new, empty database.");
        }
        connectionString = builder.ToString();
        synchronous = durability == Durability.Full ? "FULL" : "NORMAL";
        writer = OpenChecked();
        writerLoop = Task.Run(WriteLoopAsync);
    }

    public override Dialect Dialect => Dialect.Sqlite;

    protected override async ValueTask<TResult> RunReadAsync<TState, TResult>(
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
    protected override ValueTask<TResult> RunWriteAsync<TState, TResult>(
        TState state, Func<DbSession, TState, CancellationToken, ValueTask<TResult>> work, CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var pending = new PendingWrite<TState, TResult>(state, work);
        if (!writes.Writer.TryWrite(pending))
        {
            throw new ObjectDisposedException(nameof(SqliteDatabase));
        }
        Metrics.WriteQueued();
        return new ValueTask<TResult>(pending.Task);
    }

    /// <summary>
    /// The file is where it was and still starts as an SQLite database, its disk has room, a write
    /// commits through the writer, and a connection of its own reads the schema back from disk.
    /// </summary>
    public override async ValueTask<string?> ProbeAsync(CancellationToken ct)
    {
        if (ReadHeader() is { } fault)
        {
            return fault;
        }
        var free = new DriveInfo(Path.GetDirectoryName(path)!).AvailableFreeSpace;
        if (free < FreeSpaceReserve)
        {
            return $"The disk holding {path} is full ({free / 1024} KiB free).";
        }
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(ProbeTimeout);
        var write = WriteAsync(DateTimeOffset.UtcNow.ToUnixTimeSeconds(), static async (s, now, ct) =>
            await s.Command(Sql.HealthProbe).Bind("@now", now).ExecuteNonQueryAsync(ct), ct).AsTask();
        try
        {
            if (await write.WaitAsync(timeout.Token) != 1)
            {
                return "The database has no health row: its schema is not this server's.";
            }
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            return $"A write waited more than {ProbeTimeout.TotalSeconds:0} s for the database.";
        }
        await using var fresh = new SqliteConnection(connectionString);
        await fresh.OpenAsync(ct);
        await using var read = fresh.CreateCommand();
        read.CommandText = "SELECT MAX(version) FROM schema_version";
        await read.ExecuteScalarAsync(ct);
        return null;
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
            Metrics.WritesTaken(batch.Count);
            var started = Stopwatch.GetTimestamp();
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
                Metrics.RecordCommit(Stopwatch.GetElapsedTime(started));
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

    // The first connection also proves the file is a whole database before anything is served from it.
    private DbSession OpenChecked()
    {
        DbSession? session = null;
        try
        {
            session = OpenSession();
            using var check = session.Connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check(1)";
            var verdict = check.ExecuteScalar() as string;
            if (verdict != "ok")
            {
                throw Damaged(verdict ?? "no answer to its check");
            }
            return session;
        }
        catch (SqliteException e)
        {
            session?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw Damaged(e.Message);
        }
        catch
        {
            session?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
    }

    private InvalidOperationException Damaged(string detail) => new(
        $"The database file {path} is damaged ({detail}). Restore it from a backup, or move it aside to start with a new, empty database.");

    private string? ReadHeader()
    {
        Span<byte> header = stackalloc byte[16];
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header.SequenceEqual("SQLite format 3\0"u8))
            {
                return null;
            }
            return $"The database file {path} is no longer an SQLite database.";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return $"The database file {path} is gone.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The database file {path} cannot be read: {e.Message}";
        }
    }

    private DbSession OpenSession()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var pragma = connection.CreateCommand())
        {
            // WAL survives a killed process without losing a committed transaction at NORMAL;
            // only an OS crash or power loss can take the last commits with it. FULL syncs the
            // WAL at every commit, so those survive too.
            pragma.CommandText =
                $"PRAGMA journal_mode=WAL; PRAGMA synchronous={synchronous}; PRAGMA busy_timeout={BusyTimeoutMs}; PRAGMA foreign_keys=ON;";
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
