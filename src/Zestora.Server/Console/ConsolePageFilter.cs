using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.Filters;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.Extensions.DependencyInjection;

namespace Zestora.Server.Console;

/// <summary>
/// The server-side checks behind every page: an operator with a one-time password changes it
/// before anything else, and only a payer's form posts reach a handler (a viewer's are refused
/// and audited, whatever the page showed them).
/// </summary>
internal sealed class ConsolePageFilter(TimeProvider clock) : IAsyncPageFilter
{
    public Task OnPageHandlerSelectionAsync(PageHandlerSelectedContext context) => Task.CompletedTask;

    public async Task OnPageHandlerExecutionAsync(PageHandlerExecutingContext context, PageHandlerExecutionDelegate next)
    {
        var http = context.HttpContext;
        var signedIn = http.Current();
        var open = context.ActionDescriptor.ModelTypeInfo?.IsDefined(typeof(OpenToEveryOperatorAttribute), inherit: false) == true;
        if (signedIn is null || open)
        {
            await next();
            return;
        }
        if (signedIn.MustChangePassword)
        {
            context.Result = new RedirectToPageResult("/Password");
            return;
        }
        if (HttpMethods.IsPost(http.Request.Method) && !signedIn.CanAct)
        {
            var audit = http.RequestServices.GetRequiredService<AuditTrail>();
            var what = $"{http.Request.Path}{(context.HandlerMethod?.Name is { } handler ? " " + handler : "")}";
            await audit.WriteAsync(
                new AuditEntry(signedIn.Id, signedIn.Name, AuditActions.ActionRefused, null, what, "the viewer role cannot act", ConsoleApp.Address(http)),
                clock.GetUtcNow().ToUnixTimeSeconds(),
                http.RequestAborted);
            context.Result = new StatusCodeResult(StatusCodes.Status403Forbidden);
            return;
        }
        await next();
    }
}
