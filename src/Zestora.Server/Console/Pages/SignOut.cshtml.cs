/*
 * Ends the operator's session on a form post and leads to the sign-in page; a plain GET only
 * redirects to the front page.
 */
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Zestora.Server.Console.Pages;

[OpenToEveryOperator]
internal sealed class SignOutModel(AuditTrail audit, TimeProvider clock) : PageModel
{
    // Signing out is a form (with its anti-forgery token), never a link another site could follow.
    public IActionResult OnGet() => LocalRedirect("/");

    public async Task<IActionResult> OnPostAsync()
    {
        // Without a current operator there is nobody to record, but the cookie is still cleared
        // and the redirect still happens.
        if (HttpContext.Current() is { } signedIn)
        {
            await audit.WriteAsync(
                new AuditEntry(signedIn.Id, signedIn.Name, AuditActions.SignOut, null, "operator " + signedIn.Name, "", ConsoleApp.Address(HttpContext)),
                clock.GetUtcNow().ToUnixTimeSeconds(),
                HttpContext.RequestAborted);
        }
        await HttpContext.SignOutAsync(OperatorSession.Scheme);
        return LocalRedirect("/signin");
    }
}
