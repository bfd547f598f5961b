using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Zestora.Server.Console;

/// <summary>What every console page knows: the operator, the clock, and the one-line note a finished action leaves for the next page.</summary>
internal abstract class ConsolePage(TimeProvider clock) : PageModel
{
    public const int MaxNoteLength = 500;

    public SignedInOperator Operator => HttpContext.Current() ?? throw new InvalidOperationException("No operator is signed in.");

    public long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    protected ActingOperator Acting => new(Operator.Id, Operator.Name, ConsoleApp.Address(HttpContext));

    /// <summary>Leaves a note of success for the page shown after the redirect.</summary>
    protected void Tell(string text) => TempData["Done"] = text;

    /// <summary>Leaves a note of what went wrong, nothing having changed, for the page shown after the redirect.</summary>
    protected void Warn(string text) => TempData["Problem"] = text;

    /// <summary>A typed reason or reference, trimmed; null when empty or too long.</summary>
    protected static string? Note(string? text) => text?.Trim() is { Length: > 0 and <= MaxNoteLength } trimmed ? trimmed : null;
}
