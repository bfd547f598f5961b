using System.Data.Common;
using System.Threading.Channels;
using Npgsql;

namespace Zestora.Server.Data;

/// <summary>
/// PostgreSQL's changes, committed in groups. A commit costs a WAL flush whatever it holds, so
/// concurrent changes share one: each lane's writer takes what has queued for it and sends it as
/// one pipelined batch in one transaction, and answers every change only once that transaction
/// has committed. A lane is picked by the account's digest, so an instance's writers never wait
/// for each other's row locks; a batch runs in digest order, so batches of several instances on
/// one database always lock accounts in the same order and cannot deadlock. The statements
/// answer refusals as rows, not errors: an error rolls back the whole batch, whose changes then
/// run again each on its own, so that one change's fault is that change's alone.
/// </summary>
internal sealed class GroupCommit : IAsyncDisposable
{
    public const int DefaultLanes = 16;
    private const int MaxBatch = 64;
    private const int QueueLimit = 1024;

    private readonly Func<CancellationToken, ValueTask<NpgsqlConnection>> open;
    private readonly TimeSpan queueWait;
    private readonly string capacity;
    private readonly Channel<Pending>[] lanes;
    private readonly Task[] writers;
    private readonly Lock retryLock = new();
    private readonly List<Task> retrying = [];

    /// <param name="lanes">How many writers; 0: none, every change commits alone as it comes.</param>
    /// <param name="open">A pooled connection, or <see cref="DatabaseBusyException"/> when none comes free in time.</param>
    /// <param name="queueWait">The longest a change waits for its lane before it is answered as busy (the pool's own wait).</param>
    /// <param name="capacity">What bounds the instance's connections, for the operator reading why a change was refused.</param>
    public GroupCommit(Func<CancellationToken, ValueTask<NpgsqlConnection>> open, int lanes, TimeSpan queueWait, string capacity)
    {
        this.open = open;
        this.queueWait = queueWait;
        this.capacity = capacity;
        this.lanes = new Channel<Pending>[Math.Max(0, lanes)];
        writers = new Task[this.lanes.Length];
        for (var i = 0; i < this.lanes.Length; i++)
        {
            this.lanes[i] = Channel.CreateBounded<Pending>(new BoundedChannelOptions(QueueLimit)
            {
                SingleReader = true,
                FullMode = BoundedChannelFullMode.Wait,
            });
            var lane = this.lanes[i].Reader;
            writers[i] = Task.Run(() => WriteLoopAsync(lane));
        }
    }

    /// <summary>
    /// Runs one statement as part of the next commit of <paramref name="key"/>'s lane and answers
    /// what <paramref name="read"/> made of its row (false: it returned none) once that commit is
    /// durable. The caller's token and the queue's wait count only until a writer takes the
    /// change; from then on it runs to its end.
    /// </summary>
    public async ValueTask<TResult> RunAsync<TState, TResult>(
        byte[] key, string sql, TState state, Action<NpgsqlBatchCommand, TState> bind, Func<DbDataReader, bool, TResult> read,
        CancellationToken ct)
    {
        ct.ThrowIfCancellationRequested();
        var pending = new Pending<TState, TResult>(key, sql, state, bind, read);
        if (lanes.Length == 0)
        {
            pending.Take();
            await RunAloneAsync(pending);
            return await pending.Task;
        }
        if (!lanes[Lane(key)].Writer.TryWrite(pending))
        {
            throw new DatabaseBusyException(
                $"More than {QueueLimit} changes were already waiting for this instance's database writers ({capacity}).", new TimeoutException());
        }
        try
        {
            return await pending.Task.WaitAsync(queueWait, ct);
        }
        catch (Exception e) when ((e is TimeoutException or OperationCanceledException) && pending.Abandon())
        {
            if (e is OperationCanceledException)
            {
                throw;
            }
            throw new DatabaseBusyException(
                $"A change waited {queueWait.TotalSeconds:0} s for this instance's database writers without being taken ({capacity}).", e);
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException)
        {
            // Taken while the wait ran out: its outcome is near, and it may already be committed.
            return await pending.Task;
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var lane in lanes)
        {
            lane.Writer.TryComplete();
        }
        // What is queued still runs: the writers end once their lanes are empty.
        await Task.WhenAll(writers);
        Task[] left;
        lock (retryLock)
        {
            left = [.. retrying];
        }
        await Task.WhenAll(left);
    }

    private int Lane(byte[] key) => key.Length < 4 ? 0 : (int)(BitConverter.ToUInt32(key, 0) % (uint)lanes.Length);

    private async Task WriteLoopAsync(ChannelReader<Pending> lane)
    {
        var batch = new List<Pending>(MaxBatch);
        while (await lane.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && lane.TryRead(out var next))
            {
                if (next.Take())
                {
                    batch.Add(next);
                }
            }
            if (batch.Count > 0)
            {
                batch.Sort(static (a, b) => a.Key.AsSpan().SequenceCompareTo(b.Key));
                await CommitAsync(batch);
                batch.Clear();
            }
        }
    }

    private async Task CommitAsync(List<Pending> batch)
    {
        if (batch.Count == 1)
        {
            // Alone it commits by itself: no BEGIN or COMMIT to wait for.
            await RunAloneAsync(batch[0]);
            return;
        }
        Exception? failure = null;
        var (ran, committed) = (true, false);
        try
        {
            await using var connection = await open(CancellationToken.None);
            // Read committed is enough: each change is a conditional update of its own rows,
            // which PostgreSQL re-checks against the row's latest version after a lock wait.
            await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, CancellationToken.None);
            try
            {
                await ExecuteAsync(connection, transaction, batch);
            }
            catch (Exception)
            {
                ran = false;
            }
            if (ran)
            {
                await transaction.CommitAsync(CancellationToken.None);
                committed = true;
            }
        }
        catch (Exception e) when (ran && !committed)
        {
            // No connection came (nothing was tried), or the commit's outcome is not known: a
            // change must not run twice, so each fails.
            failure = e;
        }
        catch (Exception)
        {
            // Handing the connection back failed: after a commit the changes are durable, after
            // a failed batch nothing of it was.
        }
        if (!ran)
        {
            // Nothing of it committed: each change runs again on its own, so that the one at
            // fault fails alone. They touch one account each, so they run side by side and the
            // lane goes on meanwhile.
            Retry(batch);
        }
        else if (failure is not null)
        {
            batch.ForEach(p => p.Fail(failure));
        }
        else
        {
            batch.ForEach(p => p.Complete());
        }
    }

    private void Retry(List<Pending> batch)
    {
        lock (retryLock)
        {
            retrying.RemoveAll(t => t.IsCompleted);
            retrying.AddRange(batch.Select(p => RunAloneAsync(p)));
        }
    }

    private async Task RunAloneAsync(Pending pending)
    {
        try
        {
            await using var connection = await open(CancellationToken.None);
            await ExecuteAsync(connection, null, [pending]);
        }
        catch (Exception e)
        {
            pending.Fail(e);
            return;
        }
        pending.Complete();
    }

    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, List<Pending> batch)
    {
        await using var command = new NpgsqlBatch(connection, transaction);
        foreach (var pending in batch)
        {
            var statement = new NpgsqlBatchCommand(pending.Sql);
            pending.Bind(statement);
            command.BatchCommands.Add(statement);
        }
        await using var reader = await command.ExecuteReaderAsync(CancellationToken.None);
        for (var i = 0; i < batch.Count; i++)
        {
            if (i > 0 && !await reader.NextResultAsync(CancellationToken.None))
            {
                throw new InvalidOperationException("A statement of the batch answered no result.");
            }
            batch[i].Read(reader, await reader.ReadAsync(CancellationToken.None));
        }
    }

    private abstract class Pending(byte[] key, string sql)
    {
        private const int Queued = 0;
        private const int Taken = 1;
        private const int Abandoned = 2;
        private int state;

        public byte[] Key { get; } = key;

        public string Sql { get; } = sql;

        /// <summary>Claims the change for a writer; false when its caller stopped waiting first.</summary>
        public bool Take() => Interlocked.CompareExchange(ref state, Taken, Queued) == Queued;

        /// <summary>Withdraws the change; false when a writer already has it.</summary>
        public bool Abandon() => Interlocked.CompareExchange(ref state, Abandoned, Queued) == Queued;

        public abstract void Bind(NpgsqlBatchCommand statement);

        public abstract void Read(DbDataReader reader, bool row);

        public abstract void Complete();

        public abstract void Fail(Exception error);
    }

    private sealed class Pending<TState, TResult>(
        byte[] key, string sql, TState state, Action<NpgsqlBatchCommand, TState> bind, Func<DbDataReader, bool, TResult> read)
        : Pending(key, sql)
    {
        private readonly TaskCompletionSource<TResult> outcome = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private TResult? result;

        public Task<TResult> Task => outcome.Task;

        public override void Bind(NpgsqlBatchCommand statement) => bind(statement, state);

        public override void Read(DbDataReader reader, bool row) => result = read(reader, row);

        public override void Complete() => outcome.TrySetResult(result!);

        public override void Fail(Exception error) => outcome.TrySetException(error);
    }
}
