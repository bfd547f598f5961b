using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Zestora.Server.Data;
using Zestora.Server.Metrics;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>
/// On SQLite a change waits in the writer's queue after its account was looked up; a ban that the
/// writer commits before it still refuses it. The writer is held while the ban and then the change
/// queue up behind it, so they run in that order.
/// </summary>
public sealed class SqliteBans(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    [Theory]
    [InlineData("play")]
    [InlineData("collect")]
    [InlineData("cashout")]
    [InlineData("report")]
    public async Task A_change_queued_behind_a_ban_is_refused_and_writes_nothing(string change)
    {
        var server = fixture.Server;
        var hash = await server.RegisterAsync();
        var id = (await server.GetAsync(hash)).Long("id");
        await server.PlayAsync(hash);
        await server.CollectAsync(hash, 100_000);
        await server.PlayAsync(hash);
        var before = await StateAsync(server, id);

        var reply = await BehindABanAsync(server, id, change switch
        {
            "play" => () => server.PlayAsync(hash),
            "collect" => () => server.CollectAsync(hash, 500),
            "cashout" => () => server.CashoutAsync(hash, 100_000, "Player_One"),
            _ => () => server.PostAsync("/api/leaderboard/report", hash, ",\"leaderboardId\":\"main\",\"score\":5"),
        });

        Assert.Equal((HttpStatusCode.Forbidden, "account_suspended"), (reply.Status, reply.ErrorType));
        Assert.Equal(before, await StateAsync(server, id));
    }

    // Holds the writer, queues the ban, sends the call, and lets the writer go once the call's own
    // write waits behind the ban.
    private static async Task<Reply> BehindABanAsync(ServerHarness server, long id, Func<Task<Reply>> call)
    {
        var database = server.Host.Services.GetRequiredService<Database>();
        var metrics = server.Host.Services.GetRequiredService<ServerMetrics>();
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var hold = database.WriteAsync((release, held), static async (_, a, _) =>
        {
            a.held.SetResult();
            await a.release.Task;
            return 0;
        }, CancellationToken.None).AsTask();
        await held.Task;
        var ban = database.WriteAsync(id, static async (s, id, ct) =>
            await s.Command("UPDATE accounts SET banned_at = 1, ban_reason = 'test' WHERE id = @id").Bind("@id", id).ExecuteNonQueryAsync(ct),
            CancellationToken.None).AsTask();

        var reply = call();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((await metrics.DatabaseAsync(TimeSpan.FromSeconds(10), CancellationToken.None)).WriteQueueLength < 2 && !reply.IsCompleted)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "the call's write never queued behind the ban");
            await Task.Delay(5);
        }
        release.SetResult();
        await hold;
        Assert.Equal(1, await ban);
        return await reply;
    }

    // The account's balance, energy and games, its open games, ledger rows, payouts and scores.
    private static async Task<string> StateAsync(ServerHarness server, long id)
    {
        var rows = await server.Database.RowsAsync(
            "SELECT a.balance, a.energy, a.total_games, "
            + $"(SELECT COUNT(*) FROM games WHERE account_id = {id} AND collected_at IS NULL), (SELECT COUNT(*) FROM ledger WHERE account_id = {id}), "
            + $"(SELECT COUNT(*) FROM payouts WHERE account_id = {id}), (SELECT COUNT(*) FROM scores WHERE account_id = {id}) "
            + $"FROM accounts a WHERE a.id = {id}");
        return string.Join(" ", rows.Single());
    }
}
