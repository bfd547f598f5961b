using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Zestora.Server.Console;

/// <summary>
/// The sign-in cookie carries only the operator's id and session stamp. Every request reads the
/// operator again: a removed operator, or one whose password or role changed since (the stamp
/// changes with them), is signed out at once.
/// </summary>
internal static class OperatorSession
{
    public const string Scheme = "console";
    private const string StampClaim = "stamp";

    public static ClaimsPrincipal Principal(OperatorRow row) => new(new ClaimsIdentity(
        [new Claim(ClaimTypes.NameIdentifier, row.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)), new Claim(StampClaim, row.SessionStamp)],
        Scheme));

    public static SignedInOperator? Current(this HttpContext context) => context.Features.Get<SignedInOperator>();

    public static async Task ValidateAsync(CookieValidatePrincipalContext context)
    {
        var principal = context.Principal;
        var store = context.HttpContext.RequestServices.GetRequiredService<OperatorStore>();
        var row = long.TryParse(principal?.FindFirstValue(ClaimTypes.NameIdentifier), out var id)
            ? await store.FindAsync(id, context.HttpContext.RequestAborted)
            : null;
        if (row is null || row.Removed || row.SessionStamp != principal?.FindFirstValue(StampClaim))
        {
            context.RejectPrincipal();
            await context.HttpContext.SignOutAsync(Scheme);
            return;
        }
        context.HttpContext.Features.Set(new SignedInOperator(row.Id, row.Name, row.Role, row.MustChangePassword));
    }
}
