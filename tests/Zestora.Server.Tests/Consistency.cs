/*
 * Fires overlapping requests at one server and checks that plays, collects and cashouts still add
 * up. Each test prepares its accounts, releases a batch through Simultaneously, then compares the
 * replies with the account's own figures. Three of them also ask the database for broken
 * invariants. Tests that need special energy or cashout settings start their own server; the
 * others use the fixture's.
 */
using System.Net;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>What concurrent requests may not break: one collect per game, no energy spent twice, a balance that is always its ledger.</summary>
public abstract class Consistency(ServerFixture fixture)
{
    [SkippableFact]
    public async Task A_hundred_simultaneous_collects_of_one_game_credit_it_once()
    {
        var server = fixture.Server;
        var hash = await server.RegisterAsync();

        // later rounds find the connection pools warm and the requests truly overlapping
        for (var round = 1; round <= 3; round++)
        {
            await server.PlayAsync(hash);

            var replies = await Simultaneously(100, _ => server.CollectAsync(hash, 777));

            // One winner, and 99 conflicts that leave the balance alone: it reads 777, 1554 and
            // 2331 after the three rounds.
            Assert.Single(replies, r => r.Status == HttpStatusCode.OK);
            Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal(HttpStatusCode.Conflict, r.Status));
            Assert.Equal(777 * round, (await server.GetAsync(hash)).Long("balance"));
        }
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }

    /// <summary>
    /// The counterpart of the single-game race: collects that each have a game to close must not
    /// push one another out.
    /// </summary>
    [SkippableFact]
    public async Task Simultaneous_collects_of_as_many_open_games_all_succeed()
    {
        var server = fixture.Server;
        var hash = await server.RegisterAsync();
        for (var i = 0; i < 20; i++)
        {
            await server.PlayAsync(hash);
        }

        var replies = await Simultaneously(20, i => server.CollectAsync(hash, 10 + i));

        Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
        // The amounts run from 10 to 29 and add up to 390, whichever game each collect closes. A
        // lost update would leave less.
        Assert.Equal(Enumerable.Range(10, 20).Sum(), (await server.GetAsync(hash)).Long("balance"));
        // All twenty games are used up, so one more collect finds none open.
        Assert.Equal(HttpStatusCode.Conflict, (await server.CollectAsync(hash, 1)).Status);
    }

    [SkippableFact]
    public async Task A_hundred_simultaneous_plays_with_energy_for_seven_start_seven_games()
    {
        // At one energy per game, a full store of seven pays for exactly seven plays; the other 93
        // must be refused.
        await using var server = await fixture.StartOwnAsync(o => (o.EnergyMax, o.EnergyGameCost) = (7, 1));
        var hash = await server.RegisterAsync();

        var replies = await Simultaneously(100, _ => server.PlayAsync(hash));

        Assert.Equal(7, replies.Count(r => r.Status == HttpStatusCode.OK));
        Assert.All(replies.Where(r => r.Status != HttpStatusCode.OK), r => Assert.Equal("Not enough energy", r.Description));
        var account = await server.GetAsync(hash);
        Assert.Equal((0L, 7L), (account.Long("energy"), account.Long("totalGames")));
        // the energies handed out were 6, 5, ... 0, each once
        Assert.Equal(Enumerable.Range(0, 7).Select(e => (long)e), replies.Where(r => r.Status == HttpStatusCode.OK).Select(r => r.Long("energy")).Order());
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }

    [SkippableFact]
    public async Task Every_balance_equals_its_ledger_after_a_concurrent_mix_of_every_change()
    {
        // The limits match the ranges drawn below: collects of 0 to 200 stay within the maximum
        // and cashouts of 50 to 299 reach the minimum. That leaves conflicts as the only refusal
        // the walk tolerates.
        await using var server = await fixture.StartOwnAsync(o =>
            (o.EnergyMax, o.CashoutMinAmount, o.CashoutConvertRatio, o.MaxCollectAmount) = (1000, 50, 10, 200));
        var hashes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.RegisterAsync()));

        // four clients per account, each a fixed random walk over play, collect and cashout
        var accepted = await Simultaneously(32, async client =>
        {
            // Seeding with the client number repeats the same draws on each run; only the
            // interleaving of the clients varies.
            var random = new Random(client);
            // With eight accounts, clients 3, 11, 19 and 27 all work on account 3, so they compete
            // for the same games and balance.
            var hash = hashes[client % hashes.Length];
            var ok = 0;
            for (var step = 0; step < 40; step++)
            {
                var reply = random.Next(3) switch
                {
                    0 => await server.PlayAsync(hash),
                    1 => await server.CollectAsync(hash, random.Next(0, 201)),
                    _ => await server.CashoutAsync(hash, random.Next(50, 300), "client_" + client),
                };
                Assert.True(reply.Status is HttpStatusCode.OK or HttpStatusCode.Conflict, reply.ToString());
                ok += reply.Status == HttpStatusCode.OK ? 1 : 0;
            }
            return ok;
        });

        // Of 1,280 calls more than 100 must succeed, and at least one payout must exist; otherwise
        // the invariant check would pass over data that hardly changed.
        Assert.True(accepted.Sum() > 100, "the mix hardly changed anything");
        Assert.True(await server.Database.ScalarAsync("SELECT COUNT(*) FROM payouts") > 0);
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }

    /// <summary>
    /// Starts count tasks that all wait at one gate, opens it, and returns the results in index
    /// order. A failed action surfaces through WhenAll.
    /// </summary>
    private static async Task<T[]> Simultaneously<T>(int count, Func<int, Task<T>> action)
    {
        // Without this option SetResult would run the waiting continuations inline, one after
        // another on this thread, each up to its first real wait, which would weaken the overlap.
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // ToArray makes every task run up to the gate now. Select alone is lazy and would create
        // them only after the gate had opened.
        var tasks = Enumerable.Range(0, count).Select(async i =>
        {
            await start.Task;
            return await action(i);
        }).ToArray();
        start.SetResult();
        return await Task.WhenAll(tasks);
    }
}
