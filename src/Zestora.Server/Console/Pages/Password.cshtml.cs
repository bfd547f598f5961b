/*
 * Lets a signed-in operator replace their own password. The post checks the new password's rules,
 * then the current password through the gate, then that the two differ, and only then stores the
 * new hash and signs in again. Each refusal redraws the page with its reason.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Zestora.Server.Console.Pages;

[OpenToEveryOperator]
internal sealed class PasswordModel(OperatorStore operators, PasswordGate gate, TimeProvider clock) : ConsolePage(clock)
{
    [BindProperty]
    public string Current { get; set; } = "";

    [BindProperty]
    public string New { get; set; } = "";

    [BindProperty]
    public string Confirmation { get; set; } = "";

    public string? Problem { get; private set; }

    public void OnGet()
    {
    }

    public async Task<IActionResult> OnPostAsync()
    {
        var ct = HttpContext.RequestAborted;
        var address = ConsoleApp.Address(HttpContext);
        var row = await operators.FindAsync(Operator.Id, ct);
        if (row is null)
        {
            return LocalRedirect("/signin");
        }
        // Comes before the gate because the gate counts an attempt: a new password that is too
        // short or mistyped costs none.
        if (Passwords.Problem(row.Name, New, Confirmation) is { } problem)
        {
            return Refused(problem);
        }
        // Null means the password is right, 0 means wrong without a lock, and a positive value is
        // the Unix second the lock ends. A lock also signs this session out.
        if (await gate.CheckAsync(row, Current, address, Now, ct) is { } lockedUntil)
        {
            if (lockedUntil > 0)
            {
                await HttpContext.SignOutAsync(OperatorSession.Scheme);
            }
            return Refused(lockedUntil > 0 ? PasswordGate.LockedText(lockedUntil) : "Your current password is not right.");
        }
        // Only a hash is stored, so sameness is found by verifying the new password against the
        // old hash.
        if (Passwords.Verify(row.PasswordHash, New))
        {
            return Refused("The new password must differ from the current one.");
        }
        var audit = Acting.Audit(AuditActions.PasswordChanged, null, "operator " + row.Name, row.MustChangePassword ? "one-time password replaced" : "");
        if (!await operators.SetPasswordAsync(row.Id, Passwords.Hash(New), mustChange: false, audit, Now, ct))
        {
            return LocalRedirect("/signin");
        }
        // The change ended every session of this operator, this one too: it goes on under the new stamp.
        var changed = await operators.FindAsync(row.Id, ct);
        // The row is read again because the principal must be built from what the change stored,
        // not from the older row.
        await HttpContext.SignInAsync(OperatorSession.Scheme, OperatorSession.Principal(changed!));
        Tell("Your password is changed. Any other session of yours has been signed out.");
        return LocalRedirect("/");
    }

    private PageResult Refused(string problem)
    {
        Problem = problem;
        (Current, New, Confirmation) = ("", "", "");
        return Page();
    }
}
