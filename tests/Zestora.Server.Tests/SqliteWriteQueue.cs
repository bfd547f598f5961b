/*
 * Queues 300 inserts on one SqliteDatabase without waiting between them, a third of which throw,
 * then checks what each caller hears and which rows remain. The tasks are started together,
 * awaited together and examined one by one; the rows are counted after the database is disposed.
 */
using Zestora.Server.Data;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>SQLite writes are committed in groups; a write that fails must be undone alone and every caller must hear its own outcome.</summary>
public sealed class SqliteWriteQueue
{
    [Fact]
    public async Task A_failing_write_in_a_group_is_undone_alone_and_the_rest_commit()
    {
        await using var test = await TestDatabase.CreateAsync(Backend.Sqlite);
        var database = new SqliteDatabase(test.Location, new Zestora.Server.Metrics.ServerMetrics());
        await using (database)
        {
            // Awaited first, so that the table exists before any insert is queued.
            await database.WriteAsync(0, static async (s, _, ct) =>
                await s.Command("CREATE TABLE t (n BIGINT NOT NULL)").ExecuteNonQueryAsync(ct), CancellationToken.None);

            var writes = Enumerable.Range(0, 300).Select(n => database.WriteAsync(n, static async (s, n, ct) =>
            {
                await s.Command("INSERT INTO t (n) VALUES (@n)").Bind("@n", (long)n).ExecuteNonQueryAsync(ct);
                // Thrown after the insert has run, so there is a row to undo. It hits 0, 3, ...
                // 297, which makes 100 failures.
                if (n % 3 == 0)
                {
                    throw new InvalidOperationException("write " + n);
                }
                return n;
            }, CancellationToken.None).AsTask()).ToArray();
            // Each continuation completes normally even if its write failed, so WhenAll waits for
            // all 300 without throwing.
            await Task.WhenAll(writes.Select(w => w.ContinueWith(_ => { }, TaskScheduler.Default)));

            for (var n = 0; n < writes.Length; n++)
            {
                if (n % 3 == 0)
                {
                    Assert.Equal("write " + n, (await Assert.ThrowsAsync<InvalidOperationException>(() => writes[n])).Message);
                }
                else
                {
                    Assert.Equal(n, await writes[n]);
                }
            }
        }
        // 300 inserts less the 100 that threw.
        Assert.Equal(200, await test.ScalarAsync("SELECT COUNT(*) FROM t"));
        Assert.Equal(0, await test.ScalarAsync("SELECT COUNT(*) FROM t WHERE n % 3 = 0"));
    }
}
