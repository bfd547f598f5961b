/*
 * Runs the account, game, cash-out and leaderboard calls over HTTP and checks both the reply and
 * what the database then holds. The class is abstract: a derived class supplies the fixture, and
 * with it the database. Most tests share the fixture's server, so they register new accounts and
 * use random leaderboard names to stay apart. Tests that need other energy settings start a server
 * of their own. The usual path is register, play to open a game, collect to close it for balance,
 * then cash out.
 */
using System.Net;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>Each call's success and refusals, against each database.</summary>
public abstract class AccountCalls(ServerFixture fixture)
{
    /// <summary>
    /// Shared between tests, so its options and clock must be left alone; use StartOwnAsync to
    /// change either.
    /// </summary>
    private ServerHarness Server => fixture.Server;

    [SkippableFact]
    public async Task Registration_hands_out_a_server_made_credential_and_a_full_guest_account()
    {
        // Has the same form as a real credential, so a server that adopted the caller's hash would
        // be caught here and not hidden by a format refusal.
        const string ownHash = "0123456789abcdef0123456789abcdef";
        var reply = await Server.PostAsync("/api/register/guest", ownHash, "");

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        var hash = reply.Data.GetProperty("authHash").GetString()!;
        Assert.Matches("^[0-9a-f]{32}$", hash);
        Assert.NotEqual(ownHash, hash);
        // A new account starts with full energy, 20 of 20, and these values are the shared
        // server's settings as the client receives them.
        Assert.Equal(20, reply.Long("energy"));
        Assert.Equal(20, reply.Long("energyMax"));
        Assert.Equal(0, reply.Long("balance"));
        Assert.Equal(0, reply.Long("totalGames"));
        Assert.True(reply.Data.GetProperty("isGuest").GetBoolean());
        Assert.Equal(100000, reply.Long("cashoutMinAmount"));
        Assert.Equal(1000, reply.Long("cashoutConvertRatio"));
        Assert.Equal(4, reply.Long("appVersion"));
        Assert.Equal(300, reply.Long("nextEnergyInterval"));

        // the body's hash named nothing
        Assert.Equal(HttpStatusCode.Unauthorized, (await Server.PostAsync("/api/login", ownHash, "")).Status);
        // Sending the same hash again must make another account, not return the first one.
        var second = await Server.PostAsync("/api/register/guest", ownHash, "");
        Assert.NotEqual(hash, second.Data.GetProperty("authHash").GetString());
        Assert.NotEqual(reply.Long("id"), second.Long("id"));
    }

    [SkippableTheory]
    [InlineData("/api/login")]
    [InlineData("/api/user/get")]
    public async Task Login_and_get_answer_the_account_of_the_hash(string path)
    {
        var hash = await Server.RegisterAsync();
        // One game is played first so that totalGames is 1, which tells this account from a newly
        // made one.
        await Server.PlayAsync(hash);

        var reply = await Server.PostAsync(path, hash, "");

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(hash, reply.Data.GetProperty("authHash").GetString());
        Assert.Equal(1, reply.Long("totalGames"));
        var unknown = await Server.PostAsync(path, "ffffffffffffffffffffffffffffffff", "");
        Assert.Equal(HttpStatusCode.Unauthorized, unknown.Status);
        Assert.Equal("This account is not known.", unknown.Description);
    }

    [SkippableFact]
    public async Task Play_takes_the_cost_counts_the_game_and_refuses_once_energy_is_short()
    {
        // With 5 energy and a cost of 2, the plays leave 3 and then 1. The third needs 2 and is
        // refused.
        await using var server = await fixture.StartOwnAsync(o => (o.EnergyMax, o.EnergyGameCost) = (5, 2));
        var hash = await server.RegisterAsync();

        var first = await server.PlayAsync(hash);
        var second = await server.PlayAsync(hash);
        var third = await server.PlayAsync(hash);

        Assert.Equal((HttpStatusCode.OK, 3L, 1L), (first.Status, first.Long("energy"), first.Long("totalGames")));
        Assert.Equal((HttpStatusCode.OK, 1L, 2L), (second.Status, second.Long("energy"), second.Long("totalGames")));
        Assert.Equal(2, second.Long("energyGameCost"));
        Assert.Equal(HttpStatusCode.Conflict, third.Status);
        Assert.Equal("Not enough energy", third.Description);
        // Read again after the refusal, to show that it took no energy and did not count as a
        // game.
        var after = await server.GetAsync(hash);
        Assert.Equal((1L, 2L), (after.Long("energy"), after.Long("totalGames")));
    }

    [SkippableFact]
    public async Task Collect_credits_an_open_game_once_and_nothing_without_one()
    {
        var hash = await Server.RegisterAsync();

        // Nothing has been played yet, so there is no open game to credit.
        var before = await Server.CollectAsync(hash, 500);
        await Server.PlayAsync(hash);
        var collected = await Server.CollectAsync(hash, 1234);
        // The one open game was closed by the collect before, so the same amount is not credited
        // twice.
        var again = await Server.CollectAsync(hash, 1234);
        await Server.PlayAsync(hash);
        await Server.PlayAsync(hash);
        var fromFirst = await Server.CollectAsync(hash, 100);
        // Two games were open, and each collect closes one. A score of 0 is still a valid collect:
        // it succeeds and leaves the balance at 1234 + 100 = 1334.
        var fromSecond = await Server.CollectAsync(hash, 0);

        Assert.Equal(HttpStatusCode.Conflict, before.Status);
        Assert.Equal("There is no game to collect.", before.Description);
        Assert.Equal((HttpStatusCode.OK, 1234L), (collected.Status, collected.Long("balance")));
        Assert.Equal(HttpStatusCode.Conflict, again.Status);
        Assert.Equal((HttpStatusCode.OK, 1334L), (fromFirst.Status, fromFirst.Long("balance")));
        Assert.Equal((HttpStatusCode.OK, 1334L), (fromSecond.Status, fromSecond.Long("balance")));
        // Asks the database for broken consistency rules after the money has moved; an empty
        // result means that none was found.
        Assert.Empty(await Server.Database.BrokenInvariantsAsync());
    }

    [SkippableFact]
    public async Task A_collect_that_names_its_game_closes_that_game_once_and_no_other()
    {
        var hash = await Server.RegisterAsync();
        var other = await Server.RegisterAsync();
        // This account has two open games and the other account one. The spare open game matters:
        // if the server ignored the named id, the repeated collect would close this one and
        // succeed.
        var abandoned = (await Server.PlayAsync(hash)).GameId;
        var played = (await Server.PlayAsync(hash)).GameId;
        var othersGame = (await Server.PlayAsync(other)).GameId;

        var collected = await Server.CollectAsync(hash, 700, played);
        var repeated = await Server.CollectAsync(hash, 700, played);
        var notOwn = await Server.CollectAsync(hash, 900, othersGame);
        // An id well past those handed out here, standing for a game that does not exist.
        var unknown = await Server.CollectAsync(hash, 900, othersGame + 1000);

        Assert.True(abandoned > 0 && played > abandoned, $"{abandoned} then {played}");
        Assert.Equal((HttpStatusCode.OK, 700L), (collected.Status, collected.Long("balance")));
        // A closed game, another player's game and an unknown one all give the same error type, so
        // the reply does not tell them apart.
        Assert.All([repeated, notOwn, unknown], r => Assert.Equal((HttpStatusCode.Conflict, "no_open_game"), (r.Status, r.ErrorType)));
        Assert.Equal(700, (await Server.GetAsync(hash)).Long("balance"));
        Assert.Equal(0, (await Server.GetAsync(other)).Long("balance"));
        // the game left open is still there for a collect that names none
        Assert.Equal(800, (await Server.CollectAsync(hash, 100)).Long("balance"));
        // The other player's game must still be open after the failed attempt on it, and its owner
        // can collect it.
        Assert.Equal(HttpStatusCode.OK, (await Server.CollectAsync(other, 5, othersGame)).Status);
        Assert.Empty(await Server.Database.BrokenInvariantsAsync());
    }

    /// <summary>
    /// Both ends are allowed, 0 and 100,000, and the values just outside them are refused. A null
    /// description marks the rows that should succeed.
    /// </summary>
    [SkippableTheory]
    [InlineData(-1, HttpStatusCode.BadRequest, "The score cannot be negative.")]
    [InlineData(100_001, HttpStatusCode.BadRequest, "The score is higher than any game can earn.")]
    [InlineData(100_000, HttpStatusCode.OK, null)]
    [InlineData(0, HttpStatusCode.OK, null)]
    public async Task Collect_takes_amounts_from_zero_to_the_ceiling(int amount, HttpStatusCode status, string? description)
    {
        var hash = await Server.RegisterAsync();
        await Server.PlayAsync(hash);

        var reply = await Server.CollectAsync(hash, amount);

        Assert.Equal(status, reply.Status);
        if (description is null)
        {
            Assert.Equal(amount, reply.Long("balance"));
        }
        else
        {
            Assert.Equal(description, reply.Description);
            // A refused amount must leave the balance at zero.
            Assert.Equal(0, (await Server.GetAsync(hash)).Long("balance"));
        }
    }

    [SkippableFact]
    public async Task Cashout_lowers_the_balance_and_files_a_pending_payout_of_the_converted_amount()
    {
        var hash = await Server.RegisterAsync();
        await Server.PlayAsync(hash);
        await Server.CollectAsync(hash, 100_000);
        // A single collect is limited to 100,000, so a second game is needed to bring the balance
        // to 150,500.
        await Server.PlayAsync(hash);
        await Server.CollectAsync(hash, 50_500);

        var reply = await Server.CashoutAsync(hash, 120_500, "Player_One");

        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(hash, reply.Data.GetProperty("authHash").GetString());
        // 150,500 - 120,500 = 30,000. The total withdrawn is counted in points, before conversion.
        Assert.Equal(30_000, reply.Long("balance"));
        Assert.Equal(120_500, reply.Long("totalWithdraw"));
        var id = reply.Long("id");
        // At 1000 points to one unit, 120,500 points come to 120.5, and the payout is filed as the
        // whole number 120.
        Assert.Equal(120, await Server.Database.ScalarAsync(
            $"SELECT converted_amount FROM payouts WHERE account_id = {id} AND status = 'pending' AND user_name = 'Player_One'"));
        Assert.Empty(await Server.Database.BrokenInvariantsAsync());
    }

    [SkippableFact]
    public async Task Each_cashout_refusal_says_what_is_wrong_and_changes_nothing()
    {
        var hash = await Server.RegisterAsync();
        await Server.PlayAsync(hash);
        // The balance is exactly the minimum cash-out, so 99,999 fails on the minimum and 100,001
        // only on the balance.
        await Server.CollectAsync(hash, 100_000);

        // Order matters: the check on the text of descriptions[3] relies on the 99,999 request
        // being fourth.
        var refusals = new[]
        {
            (await Server.CashoutAsync("ffffffffffffffffffffffffffffffff", 100_000, "Player_One"), HttpStatusCode.Unauthorized),
            (await Server.CashoutAsync(hash, 100_000, "abc"), HttpStatusCode.BadRequest),
            (await Server.CashoutAsync(hash, 100_000, "player[one]"), HttpStatusCode.BadRequest),
            (await Server.CashoutAsync(hash, 99_999, "Player_One"), HttpStatusCode.BadRequest),
            (await Server.CashoutAsync(hash, -5, "Player_One"), HttpStatusCode.BadRequest),
            (await Server.CashoutAsync(hash, 100_001, "Player_One"), HttpStatusCode.Conflict),
        };

        Assert.All(refusals, r => Assert.Equal(r.Item2, r.Item1.Status));
        var descriptions = refusals.Select(r => r.Item1.Description).ToArray();
        Assert.Contains("100000", descriptions[3], StringComparison.Ordinal);
        // Six refusals give four texts, because the two bad names share one, and so do 99,999 and
        // -5.
        Assert.Equal(4, descriptions.Distinct().Count()); // unknown, name, minimum, balance
        var account = await Server.GetAsync(hash);
        Assert.Equal(100_000, account.Long("balance"));
        // No refusal may leave a payout row behind, not even one that is rejected late for lack of
        // balance.
        Assert.Equal(0, await Server.Database.ScalarAsync($"SELECT COUNT(*) FROM payouts WHERE account_id = {account.Long("id")}"));
    }

    [SkippableFact]
    public async Task Energy_refills_by_whole_intervals_up_to_the_maximum()
    {
        // At most 5 energy, 2 per game, and 1 back every 60 units of the server's clock. The test
        // moves that clock by hand, so it needs its own server.
        await using var server = await fixture.StartOwnAsync(o =>
            (o.EnergyMax, o.EnergyGameCost, o.EnergyInterval, o.EnergyIntervalAmount) = (5, 2, 60, 1));
        var hash = await server.RegisterAsync();

        // Reads the energy and the time to the next refill together, since each step below must
        // get both right.
        async Task<(long Energy, long Next)> Get()
        {
            var reply = await server.GetAsync(hash);
            return (reply.Long("energy"), reply.Long("nextEnergyInterval"));
        }

        server.Clock.Advance(1000); // full the whole time: no refill credit is saved up
        Assert.Equal(3, (await server.PlayAsync(hash)).Long("energy"));
        // The refill interval starts at the play that took energy below the maximum, so a full 60
        // remains in spite of the 1000 that passed before.
        Assert.Equal((3, 60), await Get());
        server.Clock.Advance(59);
        Assert.Equal((3, 1), await Get());
        server.Clock.Advance(1);
        // The refill arrives exactly at 60, bringing 3 to 4, and a new interval begins.
        Assert.Equal((4, 60), await Get());
        Assert.Equal(2, (await server.PlayAsync(hash)).Long("energy"));
        server.Clock.Advance(30);
        // Half an interval has passed, which adds nothing yet: 2 - 2 = 0.
        Assert.Equal(0, (await server.PlayAsync(hash)).Long("energy"));
        Assert.Equal((0, 30), await Get()); // the part-interval run before the play still counts
        Assert.Equal(HttpStatusCode.Conflict, (await server.PlayAsync(hash)).Status);
        // The first 30 completes the running interval and the next 60 another, giving 2 energy.
        // The refused play in between must not have restarted the interval. No read comes before
        // the next play, so the play has to count the refills itself.
        server.Clock.Advance(30 + 60);
        Assert.Equal(0, (await server.PlayAsync(hash)).Long("energy")); // two refills covered the cost, in SQL as in the answer
        server.Clock.Advance(100_000);
        // A long wait stops at the maximum of 5, and a full account reports a whole interval as
        // its next refill.
        Assert.Equal((5, 60), await Get());
    }

    [SkippableFact]
    public async Task Leaderboard_keeps_each_players_best_and_ranks_the_top()
    {
        // A random name keeps this board apart from scores that other tests report to the shared
        // server.
        var board = "best_" + Guid.NewGuid().ToString("N")[..8];
        var (a, b, c) = (await Server.RegisterAsync(), await Server.RegisterAsync(), await Server.RegisterAsync());

        // The members text starts with a comma because PostAsync adds it after the hash in the
        // body. The calls to top use the overload that takes a whole body and no hash.
        Task<Reply> Report(string hash, long score) =>
            Server.PostAsync("/api/leaderboard/report", hash, $",\"leaderboardId\":\"{board}\",\"score\":{score}");

        await Report(a, 500);
        var lower = await Report(a, 300);
        await Report(b, 100_000);
        await Report(c, 500);
        var top = await Server.PostAsync("/api/leaderboard/top", $"{{\"leaderboardId\":\"{board}\",\"limit\":100}}");
        var one = await Server.PostAsync("/api/leaderboard/top", $"{{\"leaderboardId\":\"{board}\",\"limit\":1}}");

        // The lower score is accepted without error, but the reply gives the kept best of 500 and
        // the rank that goes with it.
        Assert.Equal((HttpStatusCode.OK, 500L, 1L), (lower.Status, lower.Long("score"), lower.Long("rank")));
        var entries = top.Data.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64())).ToArray();
        // Equal scores share a rank, here 1, 2, 2. Only rank and score are compared, so the test
        // does not depend on which tied player comes first.
        Assert.Equal([(1L, 100_000L), (2L, 500L), (2L, 500L)], entries);
        Assert.Single(one.Data.GetProperty("entries").EnumerateArray());
        Assert.Equal(HttpStatusCode.Unauthorized, (await Report("ffffffffffffffffffffffffffffffff", 1)).Status);
        // A limit of 100 was accepted above, so 101 is the first value refused.
        Assert.Equal(HttpStatusCode.BadRequest,
            (await Server.PostAsync("/api/leaderboard/top", $"{{\"leaderboardId\":\"{board}\",\"limit\":101}}")).Status);
        // A board id containing quotes and spaces is refused as a bad request.
        Assert.Equal(HttpStatusCode.BadRequest,
            (await Server.PostAsync("/api/leaderboard/top", "{\"leaderboardId\":\"x' OR '1'='1\",\"limit\":5}")).Status);
    }

    /// <summary>
    /// Covers both sides of the range 0 to 100,000. The largest long checks that an extreme value
    /// gets the same refusal and not a failure while it is read.
    /// </summary>
    [SkippableTheory]
    [InlineData(-5)]
    [InlineData(-1)]
    [InlineData(100_001)]
    [InlineData(long.MaxValue)]
    public async Task Leaderboard_refuses_a_score_no_game_can_earn(long score)
    {
        var board = "bounds_" + Guid.NewGuid().ToString("N")[..8];
        var hash = await Server.RegisterAsync();

        var reply = await Server.PostAsync("/api/leaderboard/report", hash, $",\"leaderboardId\":\"{board}\",\"score\":{score}");

        Assert.Equal((HttpStatusCode.BadRequest, "invalid_score"), (reply.Status, reply.ErrorType));
        var top = await Server.PostAsync("/api/leaderboard/top", $"{{\"leaderboardId\":\"{board}\",\"limit\":10}}");
        // The board must stay empty, so the refused score was not stored before the check.
        Assert.Empty(top.Data.GetProperty("entries").EnumerateArray());
    }

    /// <summary>
    /// Each row leaves out one required member. A missing amount must not be read as 0, because a
    /// collect of 0 is valid and would close the game.
    /// </summary>
    [SkippableTheory]
    [InlineData("/api/user/collect", "", "The request must give the amount.")]
    [InlineData("/api/user/cashout/request", ",\"userName\":\"Player_One\"", "The request must give the amount.")]
    [InlineData("/api/user/cashout/request", ",\"amount\":100000", "The request must give the user name.")]
    public async Task A_money_call_without_its_money_members_is_refused_and_writes_nothing(string path, string members, string description)
    {
        var hash = await Server.RegisterAsync();
        await Server.PlayAsync(hash);
        var id = (await Server.CollectAsync(hash, 100_000)).Long("id");
        // Leaves one game open beside the collected one, with enough balance for a cash-out, so
        // that only the missing member stands in the way of each call.
        await Server.PlayAsync(hash);

        var reply = await Server.PostAsync(path, hash, members);

        Assert.Equal((HttpStatusCode.BadRequest, "missing_member", description), (reply.Status, reply.ErrorType, reply.Description));
        // The one ledger row comes from the collect in the setup; a second would mean that the
        // refused call had moved money.
        Assert.Equal(1, await Server.Database.ScalarAsync($"SELECT COUNT(*) FROM ledger WHERE account_id = {id}"));
        Assert.Equal(1, await Server.Database.ScalarAsync($"SELECT COUNT(*) FROM games WHERE account_id = {id} AND collected_at IS NULL"));
        Assert.Equal(0, await Server.Database.ScalarAsync($"SELECT COUNT(*) FROM payouts WHERE account_id = {id}"));
        Assert.Equal(100_000, (await Server.GetAsync(hash)).Long("balance"));
    }

    [SkippableFact]
    public async Task A_banned_account_still_reads_its_state_but_every_change_is_refused_and_writes_nothing()
    {
        var hash = await Server.RegisterAsync();
        await Server.PlayAsync(hash);
        await Server.CollectAsync(hash, 100_000);
        // The open game and the balance of 100,000 mean that the collect and the cash-out would
        // succeed but for the ban.
        await Server.PlayAsync(hash);
        var id = (await Server.GetAsync(hash)).Long("id");
        // The ban is written straight into the table; a value in banned_at is what marks the
        // account here.
        await Server.Database.ExecuteAsync($"UPDATE accounts SET banned_at = 1, ban_reason = 'scripted collects' WHERE id = {id}");

        var changes = new[]
        {
            await Server.PlayAsync(hash),
            await Server.CollectAsync(hash, 500),
            await Server.CashoutAsync(hash, 100_000, "Player_One"),
            await Server.PostAsync("/api/leaderboard/report", hash, ",\"leaderboardId\":\"main\",\"score\":5"),
        };

        Assert.All(changes, r => Assert.Equal((HttpStatusCode.Forbidden, "account_suspended"), (r.Status, r.ErrorType)));
        Assert.Equal("This account is suspended: its games, collects and cash-outs are refused.", changes[2].Description);
        // Login still works and shows the state from before the ban: the balance and both games
        // played.
        var state = await Server.PostAsync("/api/login", hash, "");
        Assert.Equal((HttpStatusCode.OK, 100_000L, 2L), (state.Status, state.Long("balance"), state.Long("totalGames")));
        Assert.Equal(1, await Server.Database.ScalarAsync($"SELECT COUNT(*) FROM games WHERE account_id = {id} AND collected_at IS NULL"));
        Assert.Equal(0, await Server.Database.ScalarAsync($"SELECT COUNT(*) FROM payouts WHERE account_id = {id}"));
        // The refused report must not have stored a score either; together with the open game and
        // the missing payout, this covers what the four calls could have written.
        Assert.Equal(0, await Server.Database.ScalarAsync($"SELECT COUNT(*) FROM scores WHERE account_id = {id}"));
    }

    [SkippableFact]
    public async Task Play_opens_a_game_with_a_seed_of_its_own_and_its_board_notes_the_level_it_plays()
    {
        var hash = await Server.RegisterAsync();
        var other = await Server.RegisterAsync();
        var first = (await Server.PlayAsync(hash)).Json;
        var second = (await Server.PlayAsync(hash)).Json;
        var (game, seed) = (first.GetProperty("gameId").GetInt64(), first.GetProperty("seed").GetInt64());
        Assert.NotEqual(game, second.GetProperty("gameId").GetInt64());
        Assert.NotEqual(seed, second.GetProperty("seed").GetInt64());
        // The seed sent to the client must be the one stored with the game, or the two would
        // disagree about which board was played.
        Assert.Equal(seed, await Server.Database.ScalarAsync($"SELECT seed FROM games WHERE id = {game}"));

        var level = $",\"gameId\":{game},\"level\":7";
        var noted = await Server.PostAsync("/api/user/game/level", hash, level);
        // In order: a game that belongs to another account, a level below 1, and an unknown hash.
        // The statuses below are compared in this same order.
        var refusals = new[]
        {
            await Server.PostAsync("/api/user/game/level", other, level),
            await Server.PostAsync("/api/user/game/level", hash, $",\"gameId\":{game},\"level\":0"),
            await Server.PostAsync("/api/user/game/level", "ffffffffffffffffffffffffffffffff", level),
        };

        Assert.Equal((HttpStatusCode.OK, hash), (noted.Status, noted.Data.GetProperty("authHash").GetString()));
        Assert.Equal([HttpStatusCode.Conflict, HttpStatusCode.BadRequest, HttpStatusCode.Unauthorized], refusals.Select(r => r.Status));
        // Still 7, so neither the other account nor the level of 0 overwrote the noted value.
        Assert.Equal(7, await Server.Database.ScalarAsync($"SELECT level FROM games WHERE id = {game}"));

        // A closed game's level stays as it was.
        await Server.CollectAsync(hash, 10);
        // Two games are open and neither collect names one, so both are needed to be sure that
        // this game is closed, whichever goes first.
        await Server.CollectAsync(hash, 10);
        Assert.Equal(HttpStatusCode.Conflict, (await Server.PostAsync("/api/user/game/level", hash, $",\"gameId\":{game},\"level\":9")).Status);
        Assert.Equal(7, await Server.Database.ScalarAsync($"SELECT level FROM games WHERE id = {game}"));
        // Both games are still marked unverified after being collected; collecting does not itself
        // settle their verification.
        Assert.Equal(2, await Server.Database.ScalarAsync($"SELECT COUNT(*) FROM games WHERE id IN ({game}, {second.GetProperty("gameId").GetInt64()}) AND verification = 'unverified'"));
    }

    [SkippableFact]
    public async Task Health_answers_when_the_database_does()
    {
        // Uses the plain HTTP client because this call is a GET that answers bare text, without
        // the JSON the other calls return.
        using var response = await Server.Client.GetAsync("/healthz");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("ok", await response.Content.ReadAsStringAsync());
    }
}
