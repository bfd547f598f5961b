/*
 * Runs GroupCommit against a real PostgreSQL database to pin down how changes queued on one lane
 * commit, fail, wait and give up. InitializeAsync makes a two-row table and an empty log; a test
 * then builds its lane, locks row 0 through LockAsync and starts a change that blocks on it.
 * Waiting for that lock wait must come before more changes are queued, or they could run with the
 * first one. Disposing the Holder frees the lane.
 */
using Npgsql;
using Zestora.Server.Data;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>
/// Changes that share one PostgreSQL commit. Each test holds the one lane's writer on a row the
/// test has locked, queues the changes behind it so that they make up the next batch, then lets go.
/// </summary>
public sealed class GroupCommitOnPostgres : IAsyncLifetime
{
    /// <summary>
    /// Both fields stay null when PostgreSQL is not available.
    /// </summary>
    private TestDatabase database = null!;
    private NpgsqlDataSource source = null!;

    public async Task InitializeAsync()
    {
        // Returns without skipping: Lane does that, and the tests call it before they touch either
        // field.
        if (!TestDatabase.IsAvailable(Backend.Postgres))
        {
            return;
        }
        database = await TestDatabase.CreateAsync(Backend.Postgres);
        await database.ExecuteAsync("CREATE TABLE rows (k INT PRIMARY KEY, v INT NOT NULL); INSERT INTO rows VALUES (0, 0), (1, 0); CREATE TABLE log (v INT NOT NULL)");
        source = NpgsqlDataSource.Create(database.Location);
    }

    public async Task DisposeAsync()
    {
        // InitializeAsync assigns source last, so a source that is set means the database is too.
        // The pool goes first, so its connections are closed before the database is disposed.
        if (source is not null)
        {
            await source.DisposeAsync();
            await database.DisposeAsync();
        }
    }

    [SkippableFact]
    public async Task A_statement_that_fails_in_a_batch_fails_alone_and_the_others_commit_once()
    {
        // Declared before the hold because disposal runs in reverse: if an assertion throws, the
        // row lock goes first and the lane is not left with a change blocked on it.
        await using var changes = Lane(TimeSpan.FromSeconds(30));
        await using var hold = await LockAsync(0);
        var first = RunAsync(changes, 1, "UPDATE rows SET v = v + 1 WHERE k = 0 RETURNING v");
        await database.WaitForLockWaitAsync();

        // Started but not awaited: the lane is taken, so all three wait and go out together once
        // the hold is released.
        var batch = new[]
        {
            RunAsync(changes, 2, "INSERT INTO log VALUES (10) RETURNING v"),
            RunAsync(changes, 3, "SELECT 1 / 0"),
            RunAsync(changes, 4, "INSERT INTO log VALUES (30) RETURNING v"),
        };
        await hold.DisposeAsync();

        Assert.Equal(1, await first);
        Assert.Equal(10, await batch[0]);
        var fault = await Assert.ThrowsAsync<PostgresException>(() => batch[1]);
        Assert.Equal(PostgresErrorCodes.DivisionByZero, fault.SqlState);
        Assert.Equal(30, await batch[2]);
        // Exactly one 10 and one 30: the failing neighbour neither took the inserts down with it
        // nor caused them to be applied twice.
        Assert.Equal([10L, 30L], await database.ColumnAsync("SELECT v FROM log ORDER BY v"));
    }

    [SkippableFact]
    public async Task A_change_is_answered_only_once_the_whole_batch_it_ran_in_has_committed()
    {
        await using var changes = Lane(TimeSpan.FromSeconds(30));
        // Every statement of the batch runs through; its commit then waits on the second held row.
        await database.ExecuteAsync("""
            CREATE FUNCTION wait_for_row() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN PERFORM v FROM rows WHERE k = 1 FOR UPDATE; RETURN NULL; END $$;
            CREATE CONSTRAINT TRIGGER log_at_commit AFTER INSERT ON log DEFERRABLE INITIALLY DEFERRED FOR EACH ROW EXECUTE FUNCTION wait_for_row();
            """);
        await using var holdLane = await LockAsync(0);
        await using var holdCommit = await LockAsync(1);
        var first = RunAsync(changes, 1, "UPDATE rows SET v = v + 1 WHERE k = 0 RETURNING v");
        await database.WaitForLockWaitAsync();
        var batch = new[]
        {
            RunAsync(changes, 2, "INSERT INTO log VALUES (7) RETURNING v"),
            RunAsync(changes, 3, "UPDATE rows SET v = v + 5 WHERE k = 0 RETURNING v"),
        };
        await holdLane.DisposeAsync();
        Assert.Equal(1, await first);
        // This is the second lock wait, the batch's commit on row 1. The first change wrote
        // nothing to the log, so its own commit fired no trigger and could finish. The delay then
        // gives a premature answer time to show.
        await database.WaitForLockWaitAsync();
        await Task.Delay(200);

        Assert.DoesNotContain(batch, change => change.IsCompleted);
        // Read over another connection, which cannot see the insert until it is committed.
        Assert.Equal(0, await database.ScalarAsync("SELECT COUNT(*) FROM log"));
        await holdCommit.DisposeAsync();
        var answers = await Task.WhenAll(batch);
        // The insert returns its 7; the update finds the 1 left by the first change and returns 1
        // + 5 = 6.
        Assert.Equal([7, 6], answers);
        Assert.Equal((1L, 6L), (await database.ScalarAsync("SELECT COUNT(*) FROM log"), await database.ScalarAsync("SELECT v FROM rows WHERE k = 0")));
    }

    [SkippableFact]
    public async Task A_change_whose_caller_gives_up_or_whose_lane_stays_taken_past_the_wait_never_runs()
    {
        await using var changes = Lane(TimeSpan.FromSeconds(1));
        await using var hold = await LockAsync(0);
        var first = RunAsync(changes, 1, "UPDATE rows SET v = v + 1 WHERE k = 0 RETURNING v");
        await database.WaitForLockWaitAsync();

        // 200 ms against the lane's wait of one second, so the first insert ends by cancellation
        // and the second by the wait running out.
        using var giveUp = new CancellationTokenSource(TimeSpan.FromMilliseconds(200));
        var cancelled = RunAsync(changes, 2, "INSERT INTO log VALUES (1) RETURNING v", giveUp.Token);
        var waited = RunAsync(changes, 3, "INSERT INTO log VALUES (2) RETURNING v");
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        var busy = await Assert.ThrowsAsync<DatabaseBusyException>(() => waited);
        Assert.Contains("--db-connections", busy.Message, StringComparison.Ordinal);
        await hold.DisposeAsync();

        Assert.Equal(1, await first);
        // Goes through the same lane after the two abandoned inserts, so the empty log below also
        // shows that neither ran late.
        Assert.Equal(5, await RunAsync(changes, 4, "SELECT 5"));
        Assert.Equal(0, await database.ScalarAsync("SELECT COUNT(*) FROM log"));
    }

    // One lane, so every change queues behind the one before.
    private GroupCommit Lane(TimeSpan wait)
    {
        Skip.IfNot(TestDatabase.IsAvailable(Backend.Postgres), TestDatabase.PostgresMissing);
        return new(ct => source.OpenConnectionAsync(ct), lanes: 1, wait, "at most 40 connections, --db-connections");
    }

    /// <summary>
    /// The SQL is complete as passed, so the binder does nothing. The reader gives the first
    /// column, or -1 when the statement returned no row. AsTask lets a test check, await and
    /// combine the result freely.
    /// </summary>
    private static Task<int> RunAsync(GroupCommit changes, byte key, string sql, CancellationToken ct = default) =>
        changes.RunAsync([key, 0, 0, 0], sql, 0, static (_, _) => { }, static (r, row) => row ? r.GetInt32(0) : -1, ct).AsTask();

    /// <summary>
    /// The row lock lasts as long as its transaction, so the connection and transaction stay open
    /// and pass to the Holder; only the command is disposed here.
    /// </summary>
    private async Task<Holder> LockAsync(int k)
    {
        var connection = await source.OpenConnectionAsync();
        var transaction = await connection.BeginTransactionAsync();
        await using var command = new NpgsqlCommand($"SELECT v FROM rows WHERE k = {k} FOR UPDATE", connection, transaction);
        await command.ExecuteScalarAsync();
        return new Holder(connection, transaction);
    }

    // Rolling back lets the waiting change go on; disposing twice is harmless.
    private sealed class Holder(NpgsqlConnection connection, NpgsqlTransaction transaction) : IAsyncDisposable
    {
        /// <summary>
        /// Tests release the hold midway and await using disposes it again at the end; the flag
        /// makes that second call return at once.
        /// </summary>
        private bool released;

        public async ValueTask DisposeAsync()
        {
            if (released)
            {
                return;
            }
            released = true;
            await transaction.RollbackAsync();
            await transaction.DisposeAsync();
            await connection.DisposeAsync();
        }
    }
}
