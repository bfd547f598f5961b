using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>Games nobody collects are closed once their run must be over, for nothing, and the rest stay open.</summary>
public abstract class OpenGames(ServerFixture fixture)
{
    [SkippableFact]
    public async Task A_game_left_past_the_time_limit_and_grace_is_closed_for_nothing_and_a_newer_one_stays_open()
    {
        await using var server = await fixture.StartOwnAsync(o => (o.LevelTimeLimit, o.OpenGameGrace) = (60, 30));
        var (walker, player) = (await server.RegisterAsync(), await server.RegisterAsync());
        await server.PlayAsync(walker);
        await server.PlayAsync(walker);
        server.Clock.Advance(60 + 30 - 1);
        await server.PlayAsync(player);
        var sweeper = server.Host.Services.GetRequiredService<OpenGameSweeper>();

        var early = await sweeper.SweepAsync(CancellationToken.None);
        server.Clock.Advance(2);
        var due = await sweeper.SweepAsync(CancellationToken.None);
        var walkerCollect = await server.CollectAsync(walker, 500);
        var playerCollect = await server.CollectAsync(player, 500);

        Assert.Equal((0, 2), (early, due));
        Assert.Equal(HttpStatusCode.Conflict, walkerCollect.Status);
        Assert.Equal((HttpStatusCode.OK, 500L), (playerCollect.Status, playerCollect.Long("balance")));
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM games WHERE expired = 1 AND amount = 0"));
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM games WHERE collected_at IS NULL"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM ledger"));
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }
}
