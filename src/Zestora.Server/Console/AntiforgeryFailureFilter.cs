using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.Core.Infrastructure;
using Microsoft.AspNetCore.Mvc.Filters;

namespace Zestora.Server.Console;

/// <summary>A form refused for its missing or stale anti-forgery token gets the error page that says so, not a bare 400.</summary>
internal sealed class AntiforgeryFailureFilter : IAlwaysRunResultFilter
{
    public const string Marker = "console.antiforgery";

    public void OnResultExecuting(ResultExecutingContext context)
    {
        if (context.Result is IAntiforgeryValidationFailedResult)
        {
            context.HttpContext.Items[Marker] = true;
            context.Result = new StatusCodeResult(StatusCodes.Status400BadRequest);
        }
    }

    public void OnResultExecuted(ResultExecutedContext context)
    {
    }
}
