/*
 * Drives the console's payout pages in a browser and checks what becomes of a payout when it is
 * paid, refused, paid by two operators at once, or posted without the right role or token. Most
 * tests start from QueueOfAsync, which makes an operator and a player with one pending payout; the
 * race between two operators builds its own pair of sessions. Card then gives the selector that
 * keeps clicks and reads within that payout. The tests share one server and database through the
 * class fixture, so they look things up by their own player or payout id.
 */
using Zestora.Console.Tests.Support;

namespace Zestora.Console.Tests;

/// <summary>Payouts decided in chromium, from a real cash-out call to the state it ends in, with the checks behind every button.</summary>
public sealed class PayoutQueue(ConsoleSite site) : IClassFixture<ConsoleSite>
{
    [SkippableFact]
    public async Task A_real_cash_out_waits_in_the_queue_beside_its_ledger_and_is_marked_paid_with_a_reference()
    {
        var (context, page, player) = await QueueOfAsync("paula", "payer", collected: 75_000, cashout: 60_000, name: "fruit_fan");
        // QueueOfAsync hands over an open browser context; the test owns it and closes it here,
        // even when an assertion fails.
        await using var signedIn = context;
        var payout = Card(player.PayoutId);

        // ---- the request, the player's balance and ledger beside it ----
        Assert.Contains("fruit_fan", await ConsoleSite.TextAsync(page, payout + " h3"), StringComparison.Ordinal);
        // Only the first word of the amount is compared, whatever follows it: 60,000 coins are
        // shown as 60.
        Assert.Equal("60", await ConsoleSite.TextAsync(page, payout + " .amount").ContinueWith(t => t.Result.Split(' ')[0]));
        // The coins leave the balance when the cash-out is requested, before anyone decides on it:
        // 75,000 - 60,000 = 15,000.
        Assert.Equal("15,000", await ConsoleSite.TextAsync(page, $"{payout} [data-balance='{player.Id}']"));
        // Entries are read in page order, which is newest first: the cash-out comes before the
        // collect that paid for it.
        Assert.Equal(["-60,000", "+75,000"], await page.EvaluateFunctionAsync<string[]>(
            "s => [...document.querySelectorAll(s + ' .side td.num.minus, ' + s + ' .side td.num.plus')].map(td => td.textContent.trim())", payout));

        // ---- mark it paid ----
        await ConsoleSite.FillAsync(page, payout + " input[name=reference]", "bank transfer 2026-0042");
        await ConsoleSite.ClickAndWaitAsync(page, payout + " button.go");
        Assert.Contains("is marked paid, reference “bank transfer 2026-0042”", await ConsoleSite.TextAsync(page, ".note.ok"), StringComparison.Ordinal);
        // A decided payout leaves the queue, so its card must be gone from the page the operator
        // lands on.
        Assert.Null(await page.QuerySelectorAsync(payout));

        // ---- it is paid, once, by paula, on the paid list and the player's page ----
        await site.OpenAsync(page, "/payouts?tab=paid");
        Assert.Contains("bank transfer 2026-0042", await ConsoleSite.TextAsync(page, $"tr[data-payout='{player.PayoutId}']"), StringComparison.Ordinal);
        await site.OpenAsync(page, $"/players/{player.Id}");
        Assert.Equal("paid", await ConsoleSite.TextAsync(page, $"tr[data-payout='{player.PayoutId}'] .badge"));
        // Paying moves no coins: the balance stays at the 15,000 left by the request, and the
        // ledger's sum still carries its tick.
        Assert.Equal("15,000", await ConsoleSite.TextAsync(page, "[data-value=balance]"));
        Assert.EndsWith("✓", await ConsoleSite.TextAsync(page, "[data-value=ledger-sum]"), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task Refusing_a_payout_gives_its_amount_back_to_the_balance()
    {
        var (context, page, player) = await QueueOfAsync("rita", "payer", collected: 30_000, cashout: 25_000, name: "CitrusQueen");
        await using var signedIn = context;
        var payout = Card(player.PayoutId);

        await ConsoleSite.FillAsync(page, payout + " input[name=reason]", "the same bank account as player 3");
        await ConsoleSite.ClickAndWaitAsync(page, payout + " button.stop");

        Assert.Contains("went back to player", await ConsoleSite.TextAsync(page, ".note.ok"), StringComparison.Ordinal);
        await site.OpenAsync(page, $"/players/{player.Id}");
        // The request had left 30,000 - 25,000 = 5,000; the refusal adds 25,000 back as a ledger
        // entry of its own, so balance and ledger sum both return to 30,000.
        Assert.Equal("30,000", await ConsoleSite.TextAsync(page, "[data-value=balance]"));
        Assert.Equal("30,000 ✓", await ConsoleSite.TextAsync(page, "[data-value=ledger-sum]"));
        Assert.Equal("refused", await ConsoleSite.TextAsync(page, $"tr[data-payout='{player.PayoutId}'] .badge"));
        Assert.Contains($"refund of #{player.PayoutId}", await ConsoleSite.TextAsync(page, "main"), StringComparison.Ordinal);
        // Asks the game server too, so the refund is seen by the player's side and not just on the
        // console's page.
        Assert.Equal(30_000, site.Server.User(player.Hash).GetProperty("balance").GetInt64());
    }

    [SkippableFact]
    public async Task Two_operators_paying_one_payout_at_once_one_wins_and_the_other_sees_it_already_paid()
    {
        // Reading Browser first skips the test where chromium is missing, before any operator or
        // player is made.
        var browser = site.Browser;
        await site.ReadyOperatorAsync("ann", "payer");
        await site.ReadyOperatorAsync("ben", "payer");
        var player = await site.PlayerWithPayoutAsync(collected: 20_000, cashout: 20_000, name: "twice_paid");
        await using var first = await browser.CreateBrowserContextAsync();
        await using var second = await browser.CreateBrowserContextAsync();
        var pages = new[] { await site.SignedInPageAsync(first, "ann"), await site.SignedInPageAsync(second, "ben") };
        var payout = Card(player.PayoutId);
        // Both pages load the queue and fill in their reference before either submits, so each
        // operator acts on a payout still shown as pending. Loading the second page after the
        // first had paid would leave no card to click.
        foreach (var (page, reference) in pages.Zip(["ann's transfer", "ben's transfer"]))
        {
            await site.OpenAsync(page, "/payouts");
            await ConsoleSite.FillAsync(page, payout + " input[name=reference]", reference);
        }

        // Both clicks are started before either is awaited, so the two requests can overlap; the
        // wait ends when both pages have their answer.
        await Task.WhenAll(pages.Select(page => ConsoleSite.ClickAndWaitAsync(page, payout + " button.go")));

        // TextAsync gives an empty string where the note is absent, so each page yields a pair in
        // which the outcome is the text that is filled.
        var notes = await Task.WhenAll(pages.Select(async page => (Done: await ConsoleSite.TextAsync(page, ".note.ok"), Refused: await ConsoleSite.TextAsync(page, ".note.bad"))));
        // Either operator may win, so the test fixes only the counts: Assert.Single fails on no
        // match as well as on two.
        var winner = Assert.Single(notes, n => n.Done.Contains("is marked paid", StringComparison.Ordinal));
        var loser = Assert.Single(notes, n => n.Refused.Length > 0);
        // The success note quotes the reference, and each reference starts with its operator's
        // name, which tells who won.
        var winnerName = winner.Done.Contains("ann's", StringComparison.Ordinal) ? "ann" : "ben";
        Assert.Contains($"was already paid by {winnerName}", loser.Refused, StringComparison.Ordinal);
        Assert.Contains("nothing was changed", loser.Refused, StringComparison.Ordinal);
        // The filter on the player keeps out payments made by other tests on the same server; a
        // second row here would mean the payout was paid twice.
        await site.OpenAsync(pages[0], $"/audit?what=payout_paid&player={player.Id}");
        Assert.Equal(1, await pages[0].EvaluateExpressionAsync<int>("document.querySelectorAll('tr[data-action=payout_paid]').length"));
    }

    [SkippableFact]
    public async Task A_viewer_sees_no_button_and_the_form_they_post_anyway_is_refused()
    {
        var (context, page, player) = await QueueOfAsync("vera", "viewer", collected: 10_000, cashout: 10_000, name: "looked_at");
        await using var signedIn = context;
        var payout = Card(player.PayoutId);

        Assert.Null(await page.QuerySelectorAsync(payout + " form"));
        Assert.Contains("payer role decides", await ConsoleSite.TextAsync(page, payout), StringComparison.Ordinal);

        // The card has no form for a viewer, so the token comes from another form on the page.
        // With a valid token, the refusal that follows is down to the role alone.
        var token = await ConsoleSite.FormTokenAsync(page);
        var refused = await ConsoleSite.PostFormAsync(page, "/payouts?handler=Pay", new Dictionary<string, string>
        {
            ["id"] = player.PayoutId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["reference"] = "paid it myself",
            ["__RequestVerificationToken"] = token,
        });

        Assert.Equal(System.Net.HttpStatusCode.Forbidden, refused.Status);
        Assert.Equal("Your role cannot do this", await ConsoleSite.TextAsync(page, "h1"));
        // The card is still in the queue, so the refused post decided nothing; the attempt itself
        // is kept in the audit under the viewer's name.
        await site.OpenAsync(page, "/payouts");
        Assert.NotNull(await page.QuerySelectorAsync(payout));
        await site.OpenAsync(page, "/audit?what=action_refused");
        Assert.Contains("vera", await ConsoleSite.TextAsync(page, "tr[data-action=action_refused]"), StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task A_form_posted_without_its_anti_forgery_token_is_refused_and_changes_nothing()
    {
        var (context, page, player) = await QueueOfAsync("tom", "payer", collected: 10_000, cashout: 10_000, name: "forged_form");
        await using var signedIn = context;
        var payout = Card(player.PayoutId);

        // querySelector takes the first match, so one form in the card loses its token; the
        // reference field and button used below must belong to that same form.
        await page.EvaluateFunctionAsync("s => document.querySelector(s + ' form input[name=__RequestVerificationToken]').remove()", payout);
        await ConsoleSite.FillAsync(page, payout + " input[name=reference]", "forged");
        var refused = await ConsoleSite.ClickAndWaitAsync(page, payout + " button.go");

        // A missing token ends in 400 although this operator may pay, whereas a role that may not
        // gets 403.
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, refused.Status);
        Assert.Equal("This form was not accepted", await ConsoleSite.TextAsync(page, "h1"));
        await site.OpenAsync(page, "/payouts");
        Assert.NotNull(await page.QuerySelectorAsync(payout));
    }

    /// <summary>
    /// Meant as a prefix: a descendant selector is appended to it, so a test touches its own payout
    /// even when the unfiltered queue lists others.
    /// </summary>
    private static string Card(long payout) => $"article[data-payout='{payout}']";

    /// <summary>
    /// An operator of <paramref name="role"/> signed in a browser of their own, looking at the queue
    /// filtered to a player made by real calls: that player's payout is the one card.
    /// </summary>
    private async Task<(PuppeteerSharp.IBrowserContext Context, PuppeteerSharp.IPage Page, Player Player)> QueueOfAsync(
        string operatorName, string role, long collected, long cashout, string name)
    {
        // Read before anything is created, so a missing chromium skips the test at once.
        var browser = site.Browser;
        await site.ReadyOperatorAsync(operatorName, role);
        var player = await site.PlayerWithPayoutAsync(collected, cashout, name);
        var context = await browser.CreateBrowserContextAsync();
        var page = await site.SignedInPageAsync(context, operatorName);
        await site.OpenAsync(page, $"/payouts?player={player.Id}");
        // Guards the tests' starting point: one card, and the one for the payout just requested,
        // as the filtered page could otherwise show nothing or another payout.
        Assert.Equal(1, await page.EvaluateExpressionAsync<int>("document.querySelectorAll('article[data-payout]').length"));
        Assert.Equal(player.PayoutId, await page.EvaluateExpressionAsync<long>("+document.querySelector('article[data-payout]').dataset.payout"));
        return (context, page, player);
    }
}
