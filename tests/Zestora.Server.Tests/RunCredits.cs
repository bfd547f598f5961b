/*
 * Calls RunStore directly, in place of a collect whose replay has just finished, so that a ban, a
 * sweep or the end of the late window can be placed exactly between the collect and the credit.
 * Accounts and games are made through the API first, and the outcome is checked in the store's
 * return values, the tables and later API replies. Store, Run and Verdict build the inputs; the
 * verdict they give agrees with the claimed score.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Zestora.Protocol;
using Zestora.Server.Data;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>
/// A replayed run is credited against its account and game as they stand when the credit is
/// written, not as they stood when its collect arrived: the replay takes a while.
/// </summary>
public abstract class RunCredits(ServerFixture fixture)
{
    /// <summary>
    /// Seconds, the unit the test clock advances in.
    /// </summary>
    private const int Day = 86_400;

    [SkippableFact]
    public async Task A_replayed_runs_credit_is_refused_once_its_account_is_banned_and_writes_nothing()
    {
        // The shared server is enough here: the clock stays put and the queries are narrowed to
        // this test's account and game.
        var server = fixture.Server;
        var hash = await server.RegisterAsync();
        var id = (await server.GetAsync(hash)).Long("id");
        var game = (await server.PlayAsync(hash)).GameId;
        // The collect found the account in good standing and its run went to be replayed; the ban came meanwhile.
        await server.Database.ExecuteAsync($"UPDATE accounts SET banned_at = 1, ban_reason = 'test' WHERE id = {id}");

        // The verdict itself is good, so the ban alone can be the reason for refusing.
        var credit = await Store(server).CreditAsync(id, game, Run(game, 700), [1, 2, 3], Verdict(700), CancellationToken.None);

        Assert.Equal(ChangeOutcome.Banned, credit.Outcome);
        Assert.Equal(0, (await server.GetAsync(hash)).Long("balance"));
        Assert.Equal(0, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM ledger WHERE account_id = {id}"));
        // The game must stay open and, as the next check shows, no run may be stored: a refused
        // credit leaves no partial write behind.
        Assert.Equal(1, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM games WHERE id = {game} AND collected_at IS NULL"));
        Assert.Equal(0, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM game_runs WHERE game_id = {game}"));
    }

    /// <summary>
    /// Takes three games the sweep has closed and credits one, refuses one and leaves one until its
    /// window has ended. Crediting or refusing settles a game, so the second attempt at either must
    /// change nothing.
    /// </summary>
    [SkippableFact]
    public async Task A_replayed_run_of_a_game_closed_as_stale_is_judged_once_until_its_late_window_ends()
    {
        await using var server = await fixture.StartOwnAsync(o => (o.LevelTimeLimit, o.OpenGameGrace, o.LateCollectDays) = (60, 30, 2));
        var hash = await server.RegisterAsync();
        var id = (await server.GetAsync(hash)).Long("id");
        // Played from left to right, so the ids rise in this order; the rows compared at the end,
        // sorted by id, rely on it.
        var (credited, refused, tooLate) = ((await server.PlayAsync(hash)).GameId, (await server.PlayAsync(hash)).GameId, (await server.PlayAsync(hash)).GameId);
        server.Clock.Advance(60 + 30 + 1);
        Assert.Equal(3, await server.Host.Services.GetRequiredService<OpenGameSweeper>().SweepAsync(CancellationToken.None));
        var store = Store(server);
        var none = CancellationToken.None;

        // A board that started after the sweep still announces its level.
        Assert.True(await store.SetLevelAsync(id, credited, 1, none));
        // Within the late window a swept game does not count as closed, although the sweep has
        // already ended it in the table.
        Assert.False((await store.FindGameAsync(id, credited, none))!.Closed);
        var first = await store.CreditAsync(id, credited, Run(credited, 700), [1], Verdict(700), none);
        var second = await store.CreditAsync(id, credited, Run(credited, 700), [1], Verdict(700), none);
        var refusedOnce = await store.RefuseAsync(id, refused, "The run does not replay to its score.", Run(refused, 900), [2], 400, none);
        var refusedAgain = await store.RefuseAsync(id, refused, "The run does not replay to its score.", Run(refused, 900), [2], 400, none);
        // From here on the third game is past its window: it now reads as closed and takes neither
        // a level nor a credit.
        server.Clock.Advance(2 * Day);
        var pastWindow = (await store.FindGameAsync(id, tooLate, none))!.Closed;
        var levelPastWindow = await store.SetLevelAsync(id, tooLate, 1, none);
        var creditPastWindow = await store.CreditAsync(id, tooLate, Run(tooLate, 800), [3], Verdict(800), none);

        Assert.Equal((ChangeOutcome.Done, 700L), (first.Outcome, first.Account!.Balance));
        Assert.Equal(ChangeOutcome.Refused, second.Outcome);
        Assert.Equal((true, false), (refusedOnce, refusedAgain));
        Assert.Equal((true, false, ChangeOutcome.Refused), (pastWindow, levelPastWindow, creditPastWindow.Outcome));
        // The refused game also ends with amount 0, but its expired mark is cleared; only the game
        // that was never judged keeps it.
        Assert.Equal([[credited, 700, 0], [refused, 0, 0], [tooLate, 0, 1]], await server.Database.RowsAsync("SELECT id, amount, expired FROM games ORDER BY id"));
        Assert.Equal([[credited, 700]], await server.Database.RowsAsync("SELECT game_id, delta FROM ledger"));
        // The API must agree with the store: a collect that names the game by id is refused as
        // well.
        Assert.Equal(HttpStatusCode.Conflict, (await server.CollectAsync(hash, 800, tooLate)).Status);
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }

    private static RunStore Store(ServerHarness server) => server.Host.Services.GetRequiredService<RunStore>();

    private static RunRecord Run(long game, int score) => new() { Level = 1, GameId = game, Score = score };

    /// <summary>
    /// Claimed and replayed score are the same, as for a run that replays honestly.
    /// </summary>
    private static RunVerdict Verdict(int score) => new() { replayed = true, level = 1, claimedScore = score, score = score };
}
