/*
 * Drives the operator console over HTTP and checks its effect on payouts, bans, scores, the audit
 * table and the players' own API. Each test starts a fresh server through StartAsync, which skips
 * when the backend is not available, adds operators straight to that server's database and signs
 * in with a ConsoleClient. Players get their coins through EarnAsync and their payouts through the
 * normal cashout call, so the console acts on data made the usual way. Results are then read from
 * the pages, from the player API and by SQL. Tests that depend on time move the server's clock
 * instead of waiting.
 */
using System.Globalization;
using System.Net;
using Zestora.Server.Console;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests.Console;

/// <summary>The console's actions against each database: what they change, what they refuse, and the ledger after each.</summary>
public abstract partial class ConsoleActions(Backend backend)
{
    /// <summary>
    /// Follows two players through every kind of action. Player a earns 90,000 and requests 30,000
    /// and 20,000; player b earns 50,000 and requests 10,000. The invariants are checked after each
    /// step, so a failure points to the action that caused it.
    /// </summary>
    [SkippableFact]
    public async Task Every_action_keeps_each_balance_equal_to_its_ledger_and_reaches_the_players_own_calls()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "pat", OperatorRole.Payer);
        using var console = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "pat");
        var (a, b) = (await server.RegisterAsync(), await server.RegisterAsync());
        await EarnAsync(server, a, 90_000);
        await EarnAsync(server, b, 50_000);
        Assert.Equal(HttpStatusCode.OK, (await server.CashoutAsync(a, 30_000, "Player_A")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.CashoutAsync(a, 20_000, "Player_A")).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.CashoutAsync(b, 10_000, "Player_B")).Status);
        // Gives b the only score on the server, which the last action removes again.
        await server.PostAsync("/api/leaderboard/report", b, ",\"leaderboardId\":\"main\",\"score\":4242");
        var (idA, idB) = ((await server.GetAsync(a)).Long("id"), (await server.GetAsync(b)).Long("id"));
        // Sorted by id, so index 0 is a's 30,000, index 1 is a's 20,000 and index 2 is b's 10,000.
        var payouts = await PayoutIdsAsync(server);

        // The order matters: b is banned before the refusal of b's payout, to show that a refund
        // reaches a banned player, and unbanned afterwards so that b can play at the end. Done is
        // a piece of the message the console must show after the action.
        var actions = new (string Name, string Path, Dictionary<string, string> Fields, string Done)[]
        {
            ("pay", "/payouts?handler=Pay", new() { ["id"] = Id(payouts[0]), ["reference"] = "wire 1" }, "is marked paid"),
            ("refuse", "/payouts?handler=Refuse", new() { ["id"] = Id(payouts[1]), ["reason"] = "duplicate" }, "went back to player"),
            ("ban", $"/players/{idB}?handler=Ban", new() { ["reason"] = "scripted collects" }, "is banned"),
            ("refuse a banned player's payout", "/payouts?handler=Refuse", new() { ["id"] = Id(payouts[2]), ["reason"] = "banned" }, "went back to player"),
            ("unban", $"/players/{idB}?handler=Unban", new() { ["reason"] = "appeal upheld" }, "is lifted"),
            ("remove a score", "/leaderboards?handler=Remove", new() { ["board"] = "main", ["player"] = Id(idB), ["reason"] = "impossible score" }, "is removed from main"),
        };
        foreach (var (name, path, fields, done) in actions)
        {
            await console.GetAsync("/payouts");
            var reply = await console.PostAndFollowAsync(path, fields);
            // Problem is printed as well, so that a refused action explains itself in the failure
            // message.
            Assert.True(reply.Done.Contains(done, StringComparison.Ordinal), $"{name}: {reply.Problem}{reply.Done}");
            Assert.Empty(await server.Database.BrokenInvariantsAsync());
        }

        // 90,000 - 30,000 - 20,000 leaves 40,000, and the refused 20,000 comes back to make
        // 60,000. Only the paid 30,000 stays counted as withdrawn.
        Assert.Equal((60_000L, 30_000L), ((await server.GetAsync(a)).Long("balance"), (await server.GetAsync(a)).Long("totalWithdraw")));
        // The 10,000 refused during the ban is back, so b holds the full 50,000 again.
        Assert.Equal(50_000, (await server.GetAsync(b)).Long("balance"));
        Assert.Equal(HttpStatusCode.OK, (await server.PlayAsync(b)).Status); // the ban is lifted
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM scores"));
        // One payment, two refusals, one ban, one unban and one removed score make six rows.
        Assert.Equal(6, await server.Database.ScalarAsync(
            "SELECT COUNT(*) FROM audit WHERE actor = 'pat' AND action IN ('payout_paid', 'payout_refused', 'player_banned', 'player_unbanned', 'score_removed')"));
        Assert.Equal(1, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM audit WHERE action = 'player_banned' AND account_id = {idB} AND detail = 'scripted collects'"));
    }

    /// <summary>
    /// Races pays against refusals of a single payout. Either kind may win, so the checks first
    /// find out which one did and then require the ledger and the balance to agree with it.
    /// </summary>
    [SkippableFact]
    public async Task A_payout_decided_by_many_requests_at_once_changes_state_once()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "ann", OperatorRole.Payer);
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "ben", OperatorRole.Payer);
        var hash = await server.RegisterAsync();
        await EarnAsync(server, hash, 40_000);
        // Cashes out the whole balance, so afterwards it can only be 0 (paid) or 40,000 (refunded
        // once). A double refund would show as 80,000.
        await server.CashoutAsync(hash, 40_000, "Player_A");
        var payout = Id((await PayoutIdsAsync(server)).Single());
        using var ann = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "ann");
        using var ben = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "ben");
        // Both operators load the page before the gate opens, so that only the posts take part in
        // the race.
        await ann.GetAsync("/payouts");
        await ben.GetAsync("/payouts");

        // two operators, each sending pays and refusals of the one payout at the same moment
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var sending = Enumerable.Range(0, 24).Select(async i =>
        {
            await start.Task;
            // Every third post is a refusal, which gives 8 refusals and 16 pays. Since even
            // numbers go to ann and odd ones to ben, both operators send both kinds: 0 is a
            // refusal by ann, 3 one by ben.
            var (client, handler, field) = ((i % 2 == 0 ? ann : ben), i % 3 == 0 ? "Refuse" : "Pay", i % 3 == 0 ? "reason" : "reference");
            return await client.PostAsync($"/payouts?handler={handler}", new() { ["id"] = payout, [field] = "note " + i });
        }).ToArray();
        start.SetResult();
        var replies = await Task.WhenAll(sending);

        // Winner and losers alike are redirected, so the status does not tell who decided the
        // payout. The audit table does: it must hold exactly one decision.
        Assert.All(replies, r => Assert.Equal(HttpStatusCode.Redirect, r.Status));
        Assert.Equal(1, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM audit WHERE action IN ('payout_paid', 'payout_refused') AND target = 'payout {payout}'"));
        // Comes out as 1 if a refusal won and 0 if a pay won. The number of refund entries in the
        // ledger must be the same.
        var refused = await server.Database.ScalarAsync($"SELECT COUNT(*) FROM payouts WHERE id = {payout} AND status = 'refused'");
        Assert.Equal(refused, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM ledger WHERE reason = 'refund' AND payout_id = {payout}"));
        Assert.Equal(refused == 1 ? 40_000 : 0, (await server.GetAsync(hash)).Long("balance"));
        Assert.Empty(await server.Database.BrokenInvariantsAsync());
    }

    /// <summary>
    /// Sets up a pending payout, a player and a score first, so that each refused action has a real
    /// target it could have changed.
    /// </summary>
    [SkippableFact]
    public async Task A_viewer_reads_every_page_but_each_action_it_posts_is_refused_and_audited()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "vic", OperatorRole.Viewer);
        var hash = await server.RegisterAsync();
        await EarnAsync(server, hash, 10_000);
        await server.CashoutAsync(hash, 10_000, "Player_A");
        await server.PostAsync("/api/leaderboard/report", hash, ",\"leaderboardId\":\"main\",\"score\":7");
        var id = (await server.GetAsync(hash)).Long("id");
        var payout = Id((await PayoutIdsAsync(server)).Single());
        using var viewer = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "vic");

        foreach (var page in new[] { "/", "/payouts", "/payouts?tab=paid", "/players", $"/players/{id}", "/leaderboards", "/audit" })
        {
            var read = await viewer.GetAsync(page);
            Assert.True(read.Status == HttpStatusCode.OK, $"{page}: {read}");
            // Forms post to addresses with this query, so its absence shows that a viewer is not
            // offered any action.
            Assert.DoesNotContain("?handler=", read.Html, StringComparison.Ordinal);
        }
        // Posts the actions anyway, since hiding the forms does not stop a hand-made request. The
        // server itself must answer 403.
        var refused = new (string Path, Dictionary<string, string> Fields)[]
        {
            ("/payouts?handler=Pay", new() { ["id"] = payout, ["reference"] = "x" }),
            ("/payouts?handler=Refuse", new() { ["id"] = payout, ["reason"] = "x" }),
            ($"/players/{id}?handler=Ban", new() { ["reason"] = "x" }),
            ($"/players/{id}?handler=Unban", new() { ["reason"] = "x" }),
            ("/leaderboards?handler=Remove", new() { ["board"] = "main", ["player"] = Id(id), ["reason"] = "x" }),
        };
        foreach (var (path, fields) in refused)
        {
            var reply = await viewer.PostAsync(path, fields);
            Assert.True(reply.Status == HttpStatusCode.Forbidden, $"{path}: {reply}");
            Assert.Equal("Your role cannot do this", reply.Heading);
        }

        // The payout still waits, nobody is banned and the score remains, so the refusals came
        // before any write.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM payouts WHERE status = 'pending'"));
        Assert.Equal(0, await server.Database.ScalarAsync("SELECT COUNT(*) FROM accounts WHERE banned_at IS NOT NULL"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM scores"));
        // Each of the five refused posts leaves one audit row under the viewer's name.
        Assert.Equal(refused.Length, await server.Database.ScalarAsync("SELECT COUNT(*) FROM audit WHERE action = 'action_refused' AND actor = 'vic'"));
    }

    [SkippableFact]
    public async Task Ten_wrong_passwords_lock_an_operator_for_fifteen_minutes_even_against_the_right_one()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "lou", OperatorRole.Payer);
        using var client = new ConsoleClient(server.Host.ConsoleAddress!);

        // Stops one short of the limit, so these guesses still get the ordinary answer. The next
        // wrong one reaches the limit and must already report the lock.
        for (var attempt = 1; attempt < OperatorStore.MaxWrongPasswords; attempt++)
        {
            Assert.Equal("Wrong operator name or password.", (await client.SignInAsync("lou", "guess " + attempt)).Problem);
        }
        Assert.StartsWith("Too many wrong passwords", (await client.SignInAsync("lou", "the tenth guess")).Problem, StringComparison.Ordinal);
        // The right password gets the same answer during the lock, so a guesser cannot tell that
        // it was found.
        Assert.StartsWith("Too many wrong passwords", (await client.SignInAsync("lou", ConsoleClient.Password)).Problem, StringComparison.Ordinal);
        // At 899 seconds the lock still holds; one second later, at exactly 900, it is over.
        server.Clock.Advance(15 * 60 - 1);
        Assert.StartsWith("Too many wrong passwords", (await client.SignInAsync("lou", ConsoleClient.Password)).Problem, StringComparison.Ordinal);
        server.Clock.Advance(1);
        var signedIn = await client.SignInAsync("lou", ConsoleClient.Password);

        Assert.Equal((HttpStatusCode.Redirect, "/"), (signedIn.Status, signedIn.Location));
        // Counts only the wrong guesses. The two tries with the right password during the lock add
        // no row of this kind.
        Assert.Equal(OperatorStore.MaxWrongPasswords, await server.Database.ScalarAsync("SELECT COUNT(*) FROM audit WHERE action = 'sign_in_refused' AND actor = 'lou'"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM audit WHERE action = 'locked' AND actor = 'lou'"));
    }

    /// <summary>
    /// Sends thirty guesses together, to show that the count of wrong passwords cannot be outrun by
    /// requests that all read it before any has raised it.
    /// </summary>
    [SkippableFact]
    public async Task Wrong_passwords_sent_all_at_once_are_checked_no_more_than_ten_times()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "max", OperatorRole.Payer);
        var clients = Enumerable.Range(0, 30).Select(_ => new ConsoleClient(server.Host.ConsoleAddress!)).ToArray();
        try
        {
            foreach (var c in clients)
            {
                // Loads the sign-in form for every client beforehand, so that only the password
                // posts overlap.
                await c.GetAsync("/signin");
            }
            // WhenAll walks the sequence and starts each post without waiting for the one before.
            var replies = await Task.WhenAll(clients.Select((c, i) => c.PostAsync("/signin", new() { ["Name"] = "max", ["Password"] = "guess " + i })));

            // A failed sign-in shows the form again with 200, while a successful one redirects, so
            // this also proves that nobody got in.
            Assert.All(replies, r => Assert.Equal(HttpStatusCode.OK, r.Status));
            // Thirty were sent, but only as many as the limit are recorded as wrong passwords; the
            // rest met the lock.
            Assert.Equal(OperatorStore.MaxWrongPasswords, await server.Database.ScalarAsync("SELECT COUNT(*) FROM audit WHERE action = 'sign_in_refused' AND actor = 'max'"));
            Assert.StartsWith("Too many wrong passwords", (await clients[0].SignInAsync("max", ConsoleClient.Password)).Problem, StringComparison.Ordinal);
        }
        finally
        {
            // The clients live in an array, where using does not reach them, so they are released
            // here even if an assertion fails.
            foreach (var c in clients)
            {
                c.Dispose();
            }
        }
    }

    /// <summary>
    /// Pays one payout on each of two days, with references that need care in CSV, and exports
    /// first both days and then the second alone.
    /// </summary>
    [SkippableFact]
    public async Task The_paid_list_exports_as_csv_for_the_days_chosen_with_formulas_defused()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "pat", OperatorRole.Payer);
        var hash = await server.RegisterAsync();
        await EarnAsync(server, hash, 60_000);
        await server.CashoutAsync(hash, 30_000, "Player_A");
        await server.CashoutAsync(hash, 20_000, "Player_A");
        var payouts = await PayoutIdsAsync(server);
        // Limits this client to the first day, because its session will have run out once the
        // clock moves on.
        using (var yesterday = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "pat"))
        {
            await yesterday.GetAsync("/payouts");
            await yesterday.PostAsync("/payouts?handler=Pay", new() { ["id"] = Id(payouts[0]), ["reference"] = "=HYPERLINK(\"x\")" });
        }
        server.Clock.Advance(86_400); // a session lasts 8 hours: a new one today
        using var console = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "pat");
        await console.GetAsync("/payouts");
        await console.PostAsync("/payouts?handler=Pay", new() { ["id"] = Id(payouts[1]), ["reference"] = "wire 7, batch \"B\"" });
        var id = (await server.GetAsync(hash)).Long("id");
        // Taken from the server's clock after it moved, not from the real date, so the range
        // matches the payment times the server recorded.
        var (first, second) = (Day(server.Clock.GetUtcNow().AddDays(-1)), Day(server.Clock.GetUtcNow()));

        var both = await console.GetAsync($"/payouts/export?from={first}&to={second}");
        var one = await console.GetAsync($"/payouts/export?from={second}&to={second}");

        Assert.True(both.Status == HttpStatusCode.OK, both.ToString());
        // Dropping empty entries removes the one after the final line break, leaving the header
        // and one line per payment.
        var lines = both.Html.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(PaidCsv.Header, lines[0]);
        Assert.Equal(3, lines.Length);
        // 30,000 coins at 1000 per unit come to 30 units.
        Assert.StartsWith($"{payouts[0]},{id},Player_A,30000,1000,30,", lines[1], StringComparison.Ordinal);
        // The apostrophe in front makes a spreadsheet read the reference as text and not as a
        // formula. Because the field contains quotes, it is wrapped in quotes and the inner ones
        // are doubled.
        Assert.EndsWith(",pat,\"'=HYPERLINK(\"\"x\"\")\"", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(",pat,\"wire 7, batch \"\"B\"\"\"", lines[2], StringComparison.Ordinal);
        // The range includes both ends, so using one day as from and to yields the header and that
        // day's single payment.
        Assert.Equal(2, one.Html.Split("\r\n", StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM audit WHERE action = 'paid_exported'"));
    }

    /// <summary>
    /// Uses two names that differ only where one has an underscore, which tells a literal search
    /// from a pattern search.
    /// </summary>
    [SkippableFact]
    public async Task Players_are_found_by_their_id_or_a_part_of_a_payout_name_typed_in_any_case()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "pat", OperatorRole.Viewer);
        using var console = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "pat");
        var ids = new Dictionary<string, long>();
        foreach (var name in new[] { "fruit_fan", "fruitXfan", "berry_bold" })
        {
            var hash = await server.RegisterAsync();
            await EarnAsync(server, hash, 1000);
            // The cashout's answer carries the player's id, which is what the search results are
            // compared with.
            ids[name] = (await server.CashoutAsync(hash, 1000, name)).Long("id");
        }

        // Escapes the query for the address, since "%" and quotes would otherwise not arrive as
        // typed, and returns the player ids in the order the page lists them.
        async Task<long[]> Found(string query) =>
            PlayerRows().Matches((await console.GetAsync("/players?q=" + Uri.EscapeDataString(query))).Html).Select(m => long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToArray();

        Assert.Equal([ids["fruit_fan"], ids["fruitXfan"]], await Found("FRUIT"));
        Assert.Equal([ids["fruit_fan"]], await Found("fruit_")); // "_" is a letter here, not a wildcard
        // As a pattern this would match every name. Taken literally it matches none of the three.
        Assert.Empty(await Found("%"));
        Assert.Empty(await Found("' OR 1=1 --"));
        // A number that is a player's id leads straight to that player's page by a redirect
        // instead of a list.
        var byId = await console.GetAsync("/players?q=" + ids["berry_bold"]);
        Assert.Equal($"/players/{ids["berry_bold"]}", byId.Location);
    }

    /// <summary>
    /// Three players register, but only two play, so the figures for players and active players
    /// must differ.
    /// </summary>
    [SkippableFact]
    public async Task The_dashboard_counts_todays_play_the_pending_payouts_and_each_endpoints_requests()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "dee", OperatorRole.Viewer);
        using var console = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "dee");
        var (a, b) = (await server.RegisterAsync(), await server.RegisterAsync());
        await server.RegisterAsync();
        await EarnAsync(server, a, 7_000);
        await EarnAsync(server, a, 5_000);
        await server.PlayAsync(b);
        await server.CashoutAsync(a, 3_000, "Player_A");
        await server.CashoutAsync(a, 2_000, "Player_A");

        var page = (await console.GetAsync("/")).Html;

        // Reads a number from the page by its data-figure name and drops the thousands separators.
        // If the figure is missing, the group is empty and Parse throws, so the test fails instead
        // of reading zero.
        long Figure(string name) => long.Parse(
            System.Text.RegularExpressions.Regex.Match(page, $"data-figure=\"{name}\">([0-9,]+)<").Groups[1].Value.Replace(",", "", StringComparison.Ordinal),
            CultureInfo.InvariantCulture);
        // Player a starts two games and b one, which makes three started. The coins are 7,000 +
        // 5,000 from a's collects; b's game is still open and adds nothing.
        Assert.Equal((3L, 2L, 3L, 12_000L, 2L), (Figure("players"), Figure("active"), Figure("started"), Figure("coins"), Figure("pending")));
        // The pending 3,000 and 2,000 make 5,000 coins, or 5 units at 1000 coins each.
        Assert.Contains("5,000 coins · 5 units to pay", page, StringComparison.Ordinal);
        Assert.Contains("takes writes", page, StringComparison.Ordinal);
        Assert.Contains("data-endpoint=\"/api/user/play\"", page, StringComparison.Ordinal);
        Assert.Contains("data-endpoint=\"/api/user/cashout/request\"", page, StringComparison.Ordinal);
    }

    /// <summary>
    /// Three players score 90,000, 200 and 100. With the first entry removed, the other two must
    /// move from ranks 2 and 3 to ranks 1 and 2.
    /// </summary>
    [SkippableFact]
    public async Task Removing_a_leaderboard_entry_moves_everyone_below_it_up_a_rank()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "pat", OperatorRole.Payer);
        using var console = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "pat");
        var players = new List<(string Hash, long Id)>();
        foreach (var score in new[] { 90_000, 200, 100 })
        {
            var hash = await server.RegisterAsync();
            await server.PostAsync("/api/leaderboard/report", hash, $",\"leaderboardId\":\"main\",\"score\":{score}");
            players.Add((hash, (await server.GetAsync(hash)).Long("id")));
        }

        await console.GetAsync("/leaderboards?board=main");
        var removed = await console.PostAndFollowAsync("/leaderboards?handler=Remove", new() { ["board"] = "main", ["player"] = Id(players[0].Id), ["reason"] = "no game scores that" });
        // Reports the same 100 again merely to read the rank from the answer: the player who was
        // third is now second.
        var last = await server.PostAsync("/api/leaderboard/report", players[2].Hash, ",\"leaderboardId\":\"main\",\"score\":100");
        var top = await server.PostAsync("/api/leaderboard/top", "{\"leaderboardId\":\"main\",\"limit\":10}");

        Assert.Contains("score of 90,000 is removed from main", removed.Done, StringComparison.Ordinal);
        Assert.Equal(2, last.Long("rank"));
        Assert.Equal([(1L, 200L), (2L, 100L)], top.Data.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("score").GetInt64())).ToArray());
        // The audit row keeps the bare number and the operator's reason, while the message on the
        // page groups the digits as 90,000.
        Assert.Equal(1, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM audit WHERE action = 'score_removed' AND account_id = {players[0].Id} AND detail = 'score 90000; reason: no game scores that'"));
    }

    /// <summary>
    /// Builds four games of one player, one for each state the page must show, and checks the
    /// hourly count of verdicts on the dashboard.
    /// </summary>
    [SkippableFact]
    public async Task A_players_games_tell_verified_refused_unchecked_and_open_runs_apart_and_the_dashboard_counts_the_verdicts()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "vic", OperatorRole.Viewer);
        using var console = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "vic");
        var hash = await server.RegisterAsync();
        // Collects 1000, 2000 and 3000 in turn. The play that follows stays open and becomes the
        // fourth game.
        for (var i = 0; i < 3; i++)
        {
            await EarnAsync(server, hash, 1000 * (i + 1));
        }
        await server.PlayAsync(hash);
        var id = (await server.GetAsync(hash)).Long("id");
        // Sorted by id, so the indexes follow the order of play: 0 to 2 are the collected games
        // and 3 is the open one.
        var games = await IdsAsync(server, $"SELECT id FROM games WHERE account_id = {id} ORDER BY id");
        // Verdicts as the run verifier writes them: a verified run with its level, a refused one with why.
        await server.Database.ExecuteAsync($"UPDATE games SET verification = 'verified', level = 4 WHERE id = {games[0]}");
        // The reason names 2000 because that is what the second game collected. The third game
        // gets no verdict on purpose and must show as merely collected.
        await server.Database.ExecuteAsync(
            $"UPDATE games SET verification = 'refused', verify_reason = 'the run replays to 1200, not 2000', amount = 0, level = 7 WHERE id = {games[1]}");

        var page = (await console.GetAsync($"/players/{id}")).Html;
        var dashboard = (await console.GetAsync("/")).Html;

        // Finds the game's row and takes the first data-run after it. Singleline lets the dot
        // cross line breaks, as a row may span several lines. A missing row gives an empty string,
        // which fails the comparison.
        string Run(long game) => System.Text.RegularExpressions.Regex.Match(page, $"<tr data-game=\"{game}\">.*?data-run=\"(\\w+)\"", System.Text.RegularExpressions.RegexOptions.Singleline).Groups[1].Value;
        Assert.Equal(["verified", "refused", "collected", "open"], games.Select(Run).ToArray());
        Assert.Contains("the run replays to 1200, not 2000", page, StringComparison.Ordinal);
        // Only the two games with a verdict count here; the collected and the open one are left
        // out.
        Assert.Contains("Runs of the last hour: 1 verified, 1 refused.", dashboard, StringComparison.Ordinal);
        // Verification is off on this server, which is why the test writes the verdicts by SQL.
        Assert.Contains("data-health=\"verification\">Off<", dashboard, StringComparison.Ordinal);
    }

    /// <summary>
    /// Formats an id as plain digits in any culture, for use in form fields and SQL text.
    /// </summary>
    private static string Id(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Uses the UTC day, so the export range does not shift with the time zone of the machine
    /// running the tests.
    /// </summary>
    private static string Day(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Called first in every test. The skip is raised as an exception, which only a SkippableFact
    /// reports as skipped and not as failed.
    /// </summary>
    private Task<ServerHarness> StartAsync()
    {
        Skip.IfNot(TestDatabase.IsAvailable(backend), TestDatabase.PostgresMissing);
        // Port 0 lets the system pick a free port, so the tests must read the address from
        // Host.ConsoleAddress. The sign-in setting of 0 goes with tests that sign in many times
        // within one minute of the server's clock, and the minimum of 1000 permits the small
        // cashouts used here.
        return ServerHarness.StartAsync(backend, o => (o.ConsoleUrls, o.ConsoleSignInsPerMinute, o.CashoutMinAmount) = ("http://127.0.0.1:0", 0, 1000));
    }

    /// <summary>
    /// Plays before collecting, because a collect needs an open game. The amount is credited in one
    /// step, and the assertions make a failed setup show here and not in a later figure.
    /// </summary>
    private static async Task EarnAsync(ServerHarness server, string hash, long amount)
    {
        Assert.Equal(HttpStatusCode.OK, (await server.PlayAsync(hash)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.CollectAsync(hash, amount)).Status);
    }

    /// <summary>
    /// Oldest request first, which lets tests pick a payout by the order of their cashouts.
    /// </summary>
    private static Task<long[]> PayoutIdsAsync(ServerHarness server) => IdsAsync(server, "SELECT id FROM payouts ORDER BY id");

    /// <summary>
    /// Returns the first column of each row, which must be a 64-bit integer, in the order the query
    /// gives; no rows yield an empty array. The caller's SQL has to sort if the order matters.
    /// </summary>
    private static async Task<long[]> IdsAsync(ServerHarness server, string sql)
    {
        await using var connection = server.Database.Open();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        var ids = new List<long>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            ids.Add(reader.GetInt64(0));
        }
        return [.. ids];
    }

    /// <summary>
    /// Matches one row of the player list and captures the id. The regex generator writes the body,
    /// which is why the class is partial.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex("<tr data-player=\"(\\d+)\"")]
    private static partial System.Text.RegularExpressions.Regex PlayerRows();
}
