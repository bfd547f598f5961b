/*
 * Shows payouts by tab (pending, paid or refused) and carries out the pay and refuse decisions.
 * The GET handler normalises the query values, loads one page and, for pending payouts, adds
 * recent ledger and game lines of each player. Both posts require a note, pass the decision to
 * PayoutDesk, turn its outcome into a message through Report and redirect with Back.
 */
using Microsoft.AspNetCore.Mvc;

namespace Zestora.Server.Console.Pages.Payouts;

internal sealed class IndexModel(PayoutDesk payouts, PlayerDesk players, TimeProvider clock) : ConsolePage(clock)
{
    public const int ContextRows = 5;

    [BindProperty(SupportsGet = true)]
    public string Tab { get; set; } = PayoutRow.Pending;

    [BindProperty(SupportsGet = true)]
    public string Order { get; set; } = "oldest";

    [BindProperty(SupportsGet = true)]
    public long Player { get; set; }

    [BindProperty(SupportsGet = true, Name = "p")]
    public int PageNumber { get; set; }

    public List<PayoutRow> Rows { get; private set; } = [];

    public bool HasMore { get; private set; }

    /// <summary>
    /// Keyed by account id, and filled only on the pending tab.
    /// </summary>
    public Dictionary<long, (List<LedgerLine> Ledger, List<GameLine> Games)> Context { get; } = [];

    public bool NewestFirst => Order == "newest";

    public async Task OnGetAsync()
    {
        var ct = HttpContext.RequestAborted;
        // Anything but paid or refused counts as pending, so a mistyped tab still shows the queue.
        Tab = Tab is PayoutRow.Paid or PayoutRow.Refused ? Tab : PayoutRow.Pending;
        PageNumber = Math.Max(0, PageNumber);
        Player = Math.Max(0, Player);
        // The sort order applies only to the queue; decided payouts have one fixed order.
        Rows = Tab == PayoutRow.Pending
            ? await payouts.QueueAsync(NewestFirst, Player, PageNumber, ct)
            : await payouts.DecidedAsync(Tab, Player, PageNumber, ct);
        // PayoutDesk fetches one row more than PageSize, so 26 rows mean a further page and the
        // 26th is cut off below.
        HasMore = Rows.Count > PayoutDesk.PageSize;
        Rows = Rows.Take(PayoutDesk.PageSize).ToList();
        if (Tab == PayoutRow.Pending)
        {
            // Several payouts on the page may belong to one player; Distinct loads that player's
            // context once.
            foreach (var account in Rows.Select(r => r.AccountId).Distinct())
            {
                Context[account] = await players.RecentAsync(account, ContextRows, ContextRows, ct);
            }
        }
    }

    public async Task<IActionResult> OnPostPayAsync(long id, string? reference)
    {
        if (Note(reference) is not { } text)
        {
            Warn($"Payout #{id} is not marked paid: write the reference of your payment (1 to {MaxNoteLength} characters).");
            return Back();
        }
        var outcome = await payouts.PayAsync(id, text, Acting, Now, HttpContext.RequestAborted);
        // The text is built from the payout as read after the decision, and only if this call made
        // it.
        Report(id, outcome, p => $"Payout #{p.Id} ({ConsoleFormat.Coins(p.ConvertedAmount)} to {p.UserName}) is marked paid, reference “{text}”.");
        return Back();
    }

    public async Task<IActionResult> OnPostRefuseAsync(long id, string? reason)
    {
        if (Note(reason) is not { } text)
        {
            Warn($"Payout #{id} is not refused: write why (1 to {MaxNoteLength} characters); the player's ledger and the audit keep it.");
            return Back();
        }
        var outcome = await payouts.RefuseAsync(id, text, Acting, Now, HttpContext.RequestAborted);
        Report(id, outcome, p =>
            $"Payout #{p.Id} is refused; its {ConsoleFormat.Coins(p.Amount)} coins went back to player {p.AccountId}'s balance, now {ConsoleFormat.Coins(p.Balance)}.");
        return Back();
    }

    /// <summary>
    /// Words a payout's present state for Report, when a decision came too late. The decider, time
    /// and note are those of the earlier decision.
    /// </summary>
    public static string Decision(PayoutRow p) => p.Status switch
    {
        PayoutRow.Paid => $"already paid by {p.DecidedBy} at {ConsoleFormat.Time(p.DecidedAt)} (reference “{p.Reference}”)",
        PayoutRow.Refused => $"already refused by {p.DecidedBy} at {ConsoleFormat.Time(p.DecidedAt)} (reason: {p.RefusalReason})",
        _ => "still pending",
    };

    private void Report(long id, PayoutDecision outcome, Func<PayoutRow, string> done)
    {
        // There are three outcomes: no payout means the id is unknown, Done means this request
        // decided it, and otherwise the payout is shown as another decision left it.
        if (outcome.Payout is not { } payout)
        {
            Warn($"There is no payout #{id}.");
        }
        else if (outcome.Done)
        {
            Tell(done(payout));
        }
        else
        {
            Warn($"Payout #{id} was {Decision(payout)}; nothing was changed.");
        }
    }

    /// <summary>
    /// Returns to the queue with the same order, player filter and page. Zeros become null so that
    /// they drop out of the address.
    /// </summary>
    private RedirectToPageResult Back() => RedirectToPage(new { Tab = PayoutRow.Pending, Order, Player = Player == 0 ? (long?)null : Player, p = PageNumber == 0 ? (int?)null : PageNumber });
}
