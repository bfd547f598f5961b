/*
 * Plays games over the server's API, moves its clock past the level time limit plus grace, and
 * runs OpenGameSweeper by hand to see which games it closes. Collects are then sent before, during
 * or after that sweep, and the tables are read directly to compare replies with the rows left
 * behind. Each test starts its own server, because it sets its own limits, moves the clock and
 * counts rows over whole tables. Concrete subclasses supply the database through the fixture.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>
/// Games nobody collects are closed once their run must be over, for nothing, and the rest stay
/// open; a game closed so is still credited once when its own collect comes late.
/// </summary>
public abstract class OpenGames(ServerFixture fixture)
{
    /// <summary>
    /// Seconds, the unit the test clock advances in: 24 × 3,600.
    /// </summary>
    private const int Day = 86_400;

    /// <summary>
    /// With a limit of 60 s and a grace of 30 s, a game is due after 90 s. The walker's two games
    /// are 89 s old at the first sweep and 91 s at the second, while the player's game is then only
    /// 2 s old.
    /// </summary>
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
        // Names no game id, so it can only match an open game; the sweep has closed both of the
        // walker's, hence the conflict.
        var walkerCollect = await server.CollectAsync(walker, 500);
        var playerCollect = await server.CollectAsync(player, 500);

        Assert.Equal((0, 2), (early, due));
        Assert.Equal(HttpStatusCode.Conflict, walkerCollect.Status);
        Assert.Equal((HttpStatusCode.OK, 500L), (playerCollect.Status, playerCollect.Long("balance")));
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM games WHERE expired = 1 AND amount = 0"));
        // A swept game gets a collected_at too, so this counts zero although two of the three
        // games were never paid.
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM games WHERE collected_at IS NULL"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM ledger"));
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }

    // The game's outbox sends a collect again until the server answers it, however long that takes.
    [SkippableFact]
    public async Task A_game_closed_as_stale_is_credited_once_by_its_own_id_with_every_check_of_a_collect_until_its_late_window_ends()
    {
        // The late window is 2 days and the cap 1,000, so 1,001 below is just over it.
        await using var server = await fixture.StartOwnAsync(o => (o.LevelTimeLimit, o.OpenGameGrace, o.LateCollectDays, o.MaxCollectAmount) = (60, 30, 2, 1000));
        var hash = await server.RegisterAsync();
        var id = (await server.GetAsync(hash)).Long("id");
        var late = (await server.PlayAsync(hash)).GameId;
        var tooLate = (await server.PlayAsync(hash)).GameId;
        server.Clock.Advance(60 + 30 + 1);
        Assert.Equal(2, await server.Host.Services.GetRequiredService<OpenGameSweeper>().SweepAsync(CancellationToken.None));
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM games WHERE collected_at IS NULL"));

        // The collects that must fail come before the good one and, apart from this one, name the
        // same game: the later credit shows that a refusal for amount or ban does not use up the
        // game.
        var unnamed = await server.CollectAsync(hash, 500);
        var overCap = await server.CollectAsync(hash, 1001, late);
        await server.Database.ExecuteAsync($"UPDATE accounts SET banned_at = 1, ban_reason = 'test' WHERE id = {id}");
        var banned = await server.CollectAsync(hash, 500, late);
        await server.Database.ExecuteAsync($"UPDATE accounts SET banned_at = NULL, ban_reason = NULL WHERE id = {id}");
        var credited = await server.CollectAsync(hash, 500, late);
        var again = await server.CollectAsync(hash, 500, late);
        // Only the second game is still uncredited here, so its conflict comes from the late
        // window having ended and not from an earlier payment.
        server.Clock.Advance(2 * Day);
        var pastWindow = await server.CollectAsync(hash, 700, tooLate);

        Assert.Equal(HttpStatusCode.Conflict, unnamed.Status);
        Assert.Equal(HttpStatusCode.BadRequest, overCap.Status);
        Assert.Equal(HttpStatusCode.Forbidden, banned.Status);
        Assert.True(credited.Status == HttpStatusCode.OK, credited.ToString());
        Assert.Equal(500, credited.Long("balance"));
        Assert.Equal(HttpStatusCode.Conflict, again.Status);
        Assert.Equal(HttpStatusCode.Conflict, pastWindow.Status);
        Assert.Equal([[late, 500]], await server.Database.RowsAsync("SELECT game_id, delta FROM ledger"));
        // The late credit clears the expired mark and sets the amount; the game that missed its
        // window keeps amount 0 and expired 1.
        Assert.Equal([[late, 500, 0], [tooLate, 0, 1]], await server.Database.RowsAsync("SELECT id, amount, expired FROM games ORDER BY id"));
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM games WHERE collected_at IS NULL"));
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }

    /// <summary>
    /// Sends two identical collects per game at once and sweeps in the middle. Whichever side
    /// reaches a game first, one collect must be paid and the other refused.
    /// </summary>
    [SkippableFact]
    public async Task A_collect_and_its_resend_racing_the_sweep_credit_each_game_exactly_once()
    {
        const int Games = 24;
        await using var server = await fixture.StartOwnAsync(o => (o.LevelTimeLimit, o.OpenGameGrace) = (60, 30));
        var hashes = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            hashes.Add(await server.RegisterAsync());
        }
        var games = new List<(string Hash, long Game)>();
        for (var i = 0; i < Games; i++)
        {
            // Deals the 24 games out in turn, four to each of the 6 accounts, so collects for one
            // account also compete with each other.
            var hash = hashes[i % hashes.Count];
            games.Add((hash, (await server.PlayAsync(hash)).GameId));
        }
        // Makes all the games due before the first collect, so the sweep may close any that is
        // still open when it gets there.
        server.Clock.Advance(60 + 30 + 1);
        var sweeper = server.Host.Services.GetRequiredService<OpenGameSweeper>();

        // The sweep starts once the first answer is back, with most collects still on their way.
        var collects = games.SelectMany(g => new[] { server.CollectAsync(g.Hash, 100 + g.Game, g.Game), server.CollectAsync(g.Hash, 100 + g.Game, g.Game) }).ToList();
        await Task.WhenAny(collects);
        await sweeper.SweepAsync(CancellationToken.None);
        // WhenAll returns results in task order, not in order of completion, so replies 2i and
        // 2i+1 belong to game i.
        var replies = await Task.WhenAll(collects);

        for (var i = 0; i < Games; i++)
        {
            var pair = new[] { replies[2 * i].Status, replies[2 * i + 1].Status };
            // Either twin may win. Sorting puts OK (200) before Conflict (409), which makes the
            // comparison independent of the winner.
            Assert.True(pair.Order().SequenceEqual([HttpStatusCode.OK, HttpStatusCode.Conflict]), $"game {games[i].Game}: {string.Join(", ", pair)}");
        }
        // The amount is 100 plus the game id, so a credit booked to the wrong game, twice or not
        // at all shows up as a differing row.
        Assert.Equal(games.Select(g => new[] { g.Game, 100 + g.Game }).OrderBy(r => r[0]),
            await server.Database.RowsAsync("SELECT game_id, delta FROM ledger ORDER BY game_id"));
        // A game paid before the sweep was not expired, and one paid after it had the mark
        // cleared, so both paths must end the same.
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM games WHERE collected_at IS NULL OR expired <> 0"));
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }
}
