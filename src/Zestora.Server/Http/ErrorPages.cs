using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zestora.Server.Data;

namespace Zestora.Server.Http;

/// <summary>Failures outside the endpoints (exceptions, unknown paths, wrong methods) still answer a RequestError, never a stack trace.</summary>
internal static class ErrorPages
{
    /// <summary>How long a caller that found the server's database connections all taken is asked to wait.</summary>
    public const int BusyRetrySeconds = 5;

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
        app.Use(AnswerBusy(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ErrorPages).FullName!),
            context => Refusals.WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "server_busy",
                "The server is busy right now. Please try again in a moment.")));
        return app;
    }

    /// <summary>
    /// Middleware that answers a request refused for want of a database connection with a 503
    /// and <paramref name="answer"/>'s body. More requests at once than connections is load, not
    /// a fault: nothing was changed, so the caller (the game's collect outbox among them) sends
    /// the same request again later. One warning line, no trace: a flood must not fill the log
    /// with errors.
    /// </summary>
    public static Func<HttpContext, RequestDelegate, Task> AnswerBusy(ILogger log, Func<HttpContext, Task> answer) => async (context, next) =>
    {
        try
        {
            await next(context);
        }
        catch (DatabaseBusyException e) when (!context.Response.HasStarted)
        {
            context.Response.Clear();
            log.LogWarning("{Problem} A request to {Path} was answered 503.", e.Message, context.Request.Path.Value);
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = BusyRetrySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await answer(context);
        }
    };
}
