/*
 * Signs an operator in by name and password. The post looks the name up, sends the password
 * through the gate, records the sign-in and then issues the session cookie. An operator who must
 * change the password goes to that page first; others go back to where they came from.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.AspNetCore.RateLimiting;

namespace Zestora.Server.Console.Pages;

[AllowAnonymous]
[OpenToEveryOperator]
[EnableRateLimiting(ConsoleApp.SignInLimit)]
internal sealed class SignInModel(OperatorStore operators, PasswordGate gate, AuditTrail audit, TimeProvider clock) : PageModel
{
    public const string WrongText = "Wrong operator name or password.";
    private const int MaxNameLength = 64;

    [BindProperty]
    public string Name { get; set; } = "";

    [BindProperty]
    public string Password { get; set; } = "";

    [BindProperty(SupportsGet = true, Name = "back")]
    public string? Back { get; set; }

    public string? Problem { get; private set; }

    /// <summary>
    /// Someone already signed in has no use for the form and goes to the front page.
    /// </summary>
    public IActionResult OnGet() => HttpContext.Current() is null ? Page() : LocalRedirect("/");

    public async Task<IActionResult> OnPostAsync()
    {
        var ct = HttpContext.RequestAborted;
        var now = clock.GetUtcNow().ToUnixTimeSeconds();
        var address = ConsoleApp.Address(HttpContext);
        var name = Name.Trim().ToLowerInvariant();
        // An empty or overlong name skips the lookup and is then treated just like an unknown one.
        var row = name.Length is > 0 and <= MaxNameLength ? await operators.FindAsync(name, ct) : null;
        if (row is null || row.Removed)
        {
            // As slow as a wrong password; the name typed is not kept (it may be a password typed in the wrong box).
            Passwords.VerifyDecoy(Password);
            await audit.WriteAsync(new AuditEntry(null, "(no operator)", AuditActions.SignInRefused, null, "sign-in", "unknown or removed operator name", address), now, ct);
            // The same text as for a wrong password, so the answer does not tell whether the name
            // exists.
            return Refused(WrongText);
        }
        // Null lets the sign-in go on; 0 is a wrong password without a lock, and a positive value
        // is the lock's end.
        if (await gate.CheckAsync(row, Password, address, now, ct) is { } lockedUntil)
        {
            return Refused(lockedUntil > 0 ? PasswordGate.LockedText(lockedUntil) : WrongText);
        }
        await operators.SignedInAsync(row.Id, new AuditEntry(row.Id, row.Name, AuditActions.SignIn, null, "operator " + row.Name, "", address), now, ct);
        await HttpContext.SignInAsync(OperatorSession.Scheme, OperatorSession.Principal(row));
        if (row.MustChangePassword)
        {
            return RedirectToPage("/Password");
        }
        // Only a local path is followed; a missing or foreign address leads to the front page.
        return LocalRedirect(Back is { } back && Url.IsLocalUrl(back) ? back : "/");
    }

    private PageResult Refused(string problem)
    {
        Problem = problem;
        Password = "";
        return Page();
    }
}
