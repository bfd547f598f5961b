/*
 * Finds players by search text, or lists the banned or the newest ones. A non-empty query wins
 * over the Banned flag, and without either the newest players are shown.
 */
using Microsoft.AspNetCore.Mvc;

namespace Zestora.Server.Console.Pages.Players;

internal sealed class IndexModel(PlayerDesk players, TimeProvider clock) : ConsolePage(clock)
{
    [BindProperty(SupportsGet = true)]
    public string? Q { get; set; }

    [BindProperty(SupportsGet = true)]
    public bool Banned { get; set; }

    public List<PlayerSummary> Found { get; private set; } = [];

    public string Heading { get; private set; } = "";

    public async Task<IActionResult> OnGetAsync()
    {
        var ct = HttpContext.RequestAborted;
        var query = Q?.Trim() ?? "";
        if (query.Length > PlayerDesk.MaxQueryLength)
        {
            Warn($"Search for at most {PlayerDesk.MaxQueryLength} characters.");
            // Redirects without the query; sending it along would bring the same refusal again, in
            // a loop.
            return RedirectToPage();
        }
        if (query.Length > 0)
        {
            Found = await players.SearchAsync(query, ct);
            // One exact id and nothing else: straight to that player.
            if (Found.Count == 1 && Found[0].Id.ToString(System.Globalization.CultureInfo.InvariantCulture) == query)
            {
                // The comparison is on text, not on numbers: "7" goes straight to player 7, but
                // "007" stays on the result list, as does an id that also matches other players.
                return RedirectToPage("/Players/Player", new { id = Found[0].Id });
            }
            Heading = Found.Count == 0 ? $"No player has the id or a payout name like “{query}”." : $"Players with the id or a payout name like “{query}”";
        }
        else if (Banned)
        {
            Found = await players.BannedAsync(ct);
            Heading = "Banned players";
        }
        else
        {
            Found = await players.NewestAsync(ct);
            Heading = "Newest players";
        }
        return Page();
    }
}
