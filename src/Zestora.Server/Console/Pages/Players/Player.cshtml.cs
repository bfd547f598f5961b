/*
 * Shows one player with ledger, games, payouts, scores and audit lines, and bans or unbans them.
 * The GET handler must find the player first, since Energy and LedgerWithBalance are worked out
 * from it. The two posts load nothing: they need a note, report through a message and redirect to
 * the GET.
 */
using Microsoft.AspNetCore.Mvc;
using Zestora.Server.Data;

namespace Zestora.Server.Console.Pages.Players;

internal sealed class PlayerModel(PlayerDesk players, PayoutDesk payouts, AuditTrail audit, GameStore store, TimeProvider clock) : ConsolePage(clock)
{
    public const int LedgerRows = 100;
    public const int GameRows = 50;
    public const int PayoutRows = 100;

    /// <summary>
    /// Null until OnGetAsync has found the player, so nothing that reads it may run in the post
    /// handlers.
    /// </summary>
    public PlayerSummary Player { get; private set; } = null!;

    public List<LedgerLine> Ledger { get; private set; } = [];

    public List<GameLine> Games { get; private set; } = [];

    public List<PayoutRow> Payouts { get; private set; } = [];

    public List<ScoreLine> Scores { get; private set; } = [];

    public List<AuditLine> Actions { get; private set; } = [];

    /// <summary>
    /// Worked out at each read from the stored amount, the time it was stored and the present time,
    /// not read as a ready figure.
    /// </summary>
    public long Energy => store.Energy.Current(Player.StoredEnergy, Player.LastEnergyAt, Now);

    public long EnergyMax => store.Energy.Max;

    public async Task<IActionResult> OnGetAsync(long id)
    {
        var ct = HttpContext.RequestAborted;
        if (await players.FindAsync(id, ct) is not { } player)
        {
            return NotFound();
        }
        Player = player;
        (Ledger, Games) = await players.RecentAsync(id, LedgerRows, GameRows, ct);
        Payouts = await payouts.OfPlayerAsync(id, PayoutRows, ct);
        Scores = await players.ScoresAsync(id, ct);
        // An empty who and what leave those filters open; only the first 20 lines of page 0 are
        // kept.
        Actions = (await audit.ListAsync("", "", id, 0, ct)).Take(20).ToList();
        return Page();
    }

    public async Task<IActionResult> OnPostBanAsync(long id, string? reason)
    {
        if (Note(reason) is not { } text)
        {
            Warn($"Player {id} is not banned: write why (1 to {MaxNoteLength} characters).");
        }
        else if (await players.BanAsync(id, text, Acting, Now, HttpContext.RequestAborted))
        {
            Tell($"Player {id} is banned: their games, collects and cash-outs are refused from now on.");
        }
        else
        {
            Warn($"Player {id} was already banned (or does not exist); nothing was changed.");
        }
        return RedirectToPage(new { id });
    }

    public async Task<IActionResult> OnPostUnbanAsync(long id, string? reason)
    {
        if (Note(reason) is not { } text)
        {
            Warn($"The ban of player {id} stands: write why it is lifted (1 to {MaxNoteLength} characters).");
        }
        else if (await players.UnbanAsync(id, text, Acting, Now, HttpContext.RequestAborted))
        {
            Tell($"The ban of player {id} is lifted.");
        }
        else
        {
            Warn($"Player {id} was not banned (or does not exist); nothing was changed.");
        }
        return RedirectToPage(new { id });
    }

    /// <summary>Each ledger row's balance right after it, counted back from the balance now.</summary>
    public IEnumerable<(LedgerLine Line, long After)> LedgerWithBalance()
    {
        // Relies on Ledger running from newest to oldest without gaps. With a balance of 100 and
        // deltas +30 then -20, the rows show 100 and 70, and the balance before both was 90.
        var after = Player.Balance;
        foreach (var line in Ledger)
        {
            yield return (line, after);
            after -= line.Delta;
        }
    }
}
