/*
 * Lists audit entries for the console, a page at a time, filtered by who, what and player from the
 * query string. The one handler clamps the page number, loads the actor names and the matching
 * lines, and derives from the number of lines whether another page follows. PageLink builds links
 * that keep the filters.
 */
using Microsoft.AspNetCore.Mvc;

namespace Zestora.Server.Console.Pages;

internal sealed class AuditModel(AuditTrail audit, TimeProvider clock) : ConsolePage(clock)
{
    [BindProperty(SupportsGet = true)]
    public string? Who { get; set; }

    [BindProperty(SupportsGet = true)]
    public string? What { get; set; }

    [BindProperty(SupportsGet = true)]
    public long Player { get; set; }

    [BindProperty(SupportsGet = true, Name = "p")]
    public int PageNumber { get; set; }

    public List<AuditLine> Lines { get; private set; } = [];

    public List<string> Actors { get; private set; } = [];

    public bool HasMore { get; private set; }

    public async Task OnGetAsync()
    {
        var ct = HttpContext.RequestAborted;
        PageNumber = Math.Max(0, PageNumber);
        Actors = await audit.ActorsAsync(ct);
        Lines = await audit.ListAsync(Who ?? "", What ?? "", Math.Max(0, Player), PageNumber, ct);
        // A count above PageSize is the only sign of a further page, so it must be read before the
        // surplus is cut off below.
        HasMore = Lines.Count > AuditTrail.PageSize;
        Lines = Lines.Take(AuditTrail.PageSize).ToList();
    }

    public string PageLink(int page) =>
        $"/audit?who={Uri.EscapeDataString(Who ?? "")}&what={Uri.EscapeDataString(What ?? "")}&player={(Player == 0 ? "" : Player)}&p={page}";
}
