using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;

namespace Zestora.Server.Http;

/// <summary>Failures outside the endpoints (exceptions, unknown paths, wrong methods) still answer a RequestError, never a stack trace.</summary>
internal static class ErrorPages
{
    public static WebApplication UseGameErrorPages(this WebApplication app)
    {
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = context => Refusals.WriteAsync(
                context, StatusCodes.Status500InternalServerError, "server_error", "Something went wrong on the server. Please try again later."),
        });
        app.UseStatusCodePages(context =>
        {
            var http = context.HttpContext;
            var (type, description) = http.Response.StatusCode switch
            {
                StatusCodes.Status404NotFound => ("not_found", "There is nothing at this address."),
                StatusCodes.Status405MethodNotAllowed => ("method_not_allowed", "This address does not answer that method."),
                StatusCodes.Status413PayloadTooLarge => ("too_large", "The request is too large."),
                _ => ("bad_request", "The request could not be handled."),
            };
            return Refusals.WriteAsync(http, http.Response.StatusCode, type, description);
        });
        return app;
    }
}
