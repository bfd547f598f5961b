/*
 * Builds the console as a second ASP.NET Core application that shares live objects with the game's
 * API. Build sets up the listener, registers the database and the API's services as ready
 * instances, adds cookie sign-in, anti-forgery, Razor Pages and a sign-in limit, then lays out the
 * middleware and returns the app unstarted. Whether all listening addresses are loopback is worked
 * out once and decides both the cookies' Secure flag and the HSTS header. The busy-database page
 * bypasses Razor but passes through the same header step as the other pages.
 */
using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zestora.Server.Data;
using Zestora.Server.Http;
using Zestora.Server.Metrics;
using Zestora.Server.Verification;

namespace Zestora.Server.Console;

/// <summary>
/// The operator's console: a web application of its own on its own address, beside the game's
/// API in the same process and on the same database. Server-rendered Razor Pages; every form
/// carries an anti-forgery token, every page but sign-in needs an operator, every action a payer.
/// </summary>
internal static class ConsoleApp
{
    /// <summary>
    /// Registering the policy limits nothing by itself: it acts on the endpoints that name it.
    /// </summary>
    public const string SignInLimit = "console-sign-in";
    private const int FormLimit = 16 * 1024;
    private static readonly TimeSpan SessionLength = TimeSpan.FromHours(8);

    /// <summary>The console over the API's own services (its store, metrics, health checks and run verification), so both see one server.</summary>
    public static WebApplication Build(GameServerOptions options, Database database, IServiceProvider api, string[] urls)
    {
        // The application name points MVC at this assembly, where it looks for the compiled pages,
        // whatever program hosts the server.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(ConsoleApp).Assembly.GetName().Name,
        });
        // The certificate settings serve both addresses; the API's own endpoints are not the console's.
        builder.Configuration.AddInMemoryCollection(
            options.Configuration.Where(c => c.Key.StartsWith("Kestrel:Certificates:", StringComparison.OrdinalIgnoreCase)));
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // A request body over 16,384 bytes is refused, so a form with longer fields needs a
            // higher limit.
            kestrel.Limits.MaxRequestBodySize = FormLimit;
        });
        // Registered after the builder's default lifetime, so this one wins; the default would
        // listen for Ctrl+C and process exit itself.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        ServerLogging.Configure(builder.Logging, options)
            // It warns that keys are kept unencrypted: they are kept in memory only, on purpose.
            .AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);

        // The container doesn't dispose objects handed to it as instances, so stopping the console
        // leaves the shared ones usable by the game. GetRequiredService makes Build fail at once
        // if the API lacks one of them.
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton(database);
        builder.Services.AddSingleton(api.GetRequiredService<GameStore>());
        builder.Services.AddSingleton(api.GetRequiredService<ServerMetrics>());
        builder.Services.AddSingleton(api.GetRequiredService<DatabaseHealth>());
        builder.Services.AddSingleton(api.GetRequiredService<RunVerification>());
        builder.Services.AddSingleton<OperatorStore>();
        builder.Services.AddSingleton<PasswordGate>();
        builder.Services.AddSingleton<AuditTrail>();
        builder.Services.AddSingleton<PayoutDesk>();
        builder.Services.AddSingleton<PlayerDesk>();
        builder.Services.AddSingleton<BoardDesk>();
        builder.Services.AddSingleton<Dashboard>();

        builder.Services.AddDataProtection().SetApplicationName("zestora-console");
        // A restart loses the keys, so session cookies and form tokens issued before it can no
        // longer be read and operators must sign in again.
        builder.Services.Configure<KeyManagementOptions>(keys => keys.XmlRepository = new MemoryKeyRepository());

        // With loopback addresses alone, cookies also work over plain HTTP; one other address in
        // the list makes them all Secure.
        var loopbackOnly = OnlyLoopback(urls);
        var secure = loopbackOnly ? CookieSecurePolicy.SameAsRequest : CookieSecurePolicy.Always;
        builder.Services.AddAuthentication(OperatorSession.Scheme).AddCookie(OperatorSession.Scheme, cookie =>
        {
            cookie.Cookie.Name = "zestora_console";
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = secure;
            cookie.ExpireTimeSpan = SessionLength;
            // The cookie is renewed when a request comes after more than half its life, here 4 of
            // the 8 hours, so an operator who stays active isn't signed out midway.
            cookie.SlidingExpiration = true;
            cookie.LoginPath = "/signin";
            cookie.LogoutPath = "/signout";
            cookie.AccessDeniedPath = "/error/403";
            cookie.ReturnUrlParameter = "back";
            // Runs when a request's session cookie is authenticated, so a session can be checked
            // again after it was issued.
            cookie.Events.OnValidatePrincipal = OperatorSession.ValidateAsync;
        });
        // The fallback policy covers endpoints that carry no authorization data of their own: a
        // new page is closed until it opts out with AllowAnonymous, as the assets do.
        builder.Services.AddAuthorizationBuilder()
            .SetFallbackPolicy(new AuthorizationPolicyBuilder(OperatorSession.Scheme).RequireAuthenticatedUser().Build());
        builder.Services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = "zestora_console_form";
            antiforgery.Cookie.HttpOnly = true;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
            antiforgery.Cookie.SecurePolicy = secure;
            antiforgery.SuppressXFrameOptionsHeader = true; // the headers below say it for every page
        });
        builder.Services.Configure<CookieTempDataProviderOptions>(tempData =>
        {
            tempData.Cookie.Name = "zestora_console_note";
            tempData.Cookie.HttpOnly = true;
            tempData.Cookie.SameSite = SameSiteMode.Strict;
            tempData.Cookie.SecurePolicy = secure;
        });
        builder.Services.AddRazorPages(pages => pages.RootDirectory = "/Console/Pages")
            .AddMvcOptions(mvc =>
            {
                mvc.Filters.Add<ConsolePageFilter>();
                // Leaves a bare 400, which the status code step below runs again as /error/400;
                // the marker survives because the request keeps its HttpContext.
                mvc.Filters.Add<AntiforgeryFailureFilter>();
            });
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Counts POSTs per client address in fixed one-minute windows. With a limit of 5, the
            // sixth POST in a window gets 429 at once, as nothing queues, while GETs still pass. A
            // limit of 0 or less turns the policy off.
            limiter.AddPolicy(SignInLimit, context =>
                options.ConsoleSignInsPerMinute > 0 && HttpMethods.IsPost(context.Request.Method)
                    ? RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress ?? IPAddress.None, _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = options.ConsoleSignInsPerMinute,
                        Window = TimeSpan.FromMinutes(1),
                        QueueLimit = 0,
                    })
                    : RateLimitPartition.GetNoLimiter(IPAddress.None));
        });

        var app = builder.Build();
        // Goes ahead of the steps that read the client's address or scheme, such as the rate limit
        // and the HSTS test.
        app.UseKnownProxies(options);
        app.UseExceptionHandler("/error/500");
        // Sits inside the exception handler, so it sees a failure first, and one it lets through
        // ends at /error/500.
        app.Use(ErrorPages.AnswerBusy(
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ConsoleApp).FullName!), context => AnswerBusy(context, hsts: !loopbackOnly)));
        // An error status without a body runs the steps below again at its error path and keeps
        // the status; a 429 from the limiter goes this way too.
        app.UseStatusCodePagesWithReExecute("/error/{0}");
        // Placed below the error steps so that a page they run again passes here as well, since
        // the exception handler clears the headers set before the failure.
        app.Use((context, next) => SecurityHeaders(context, next, hsts: !loopbackOnly));
        // The order matters: a path run again is matched afresh here, the limiter and
        // authorization read the endpoint that routing chose, and authorization needs the user
        // that authentication set.
        app.UseRouting();
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapConsoleAssets();
        app.MapRazorPages();
        return app;
    }

    // The busy page is answered here rather than by the error page, whose sign-in check would
    // need the database again.
    private static Task AnswerBusy(HttpContext context, bool hsts)
    {
        context.Response.ContentType = "text/html; charset=utf-8";
        // The write is passed as the next step, so the headers are set before the body starts.
        return SecurityHeaders(context, _ => context.Response.WriteAsync(BusyPage, context.RequestAborted), hsts);
    }

    /// <summary>
    /// Holds nothing from the request, so one string serves every answer. The empty href points at
    /// the address being asked for, so Try again repeats it as a GET.
    /// </summary>
    private static readonly string BusyPage = $"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
            <meta charset="utf-8">
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <meta name="robots" content="noindex">
            <title>The database is busy · Zestora console</title>
            <link rel="icon" href="{ConsoleAssets.Icon}">
            <link rel="stylesheet" href="{ConsoleAssets.Stylesheet}">
        </head>
        <body>
        <header class="top">
            <a class="brand" href="/"><img src="{ConsoleAssets.Icon}" alt="" width="40" height="40"><b>Zestora</b><small>console</small></a>
        </header>
        <main>
        <div class="signin">
            <div class="card">
                <h1>The database is busy</h1>
                <p>The database is busy, try again in a moment. Nothing was changed.</p>
                <p class="muted small">Error 503 · <a href="">Try again</a></p>
            </div>
        </div>
        </main>
        <footer>Zestora operator's console · every time is UTC</footer>
        </body>
        </html>
        """;

    /// <summary>The client's address, as the audit trail records it.</summary>
    public static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "";

    /// <summary>
    /// One address that isn't loopback makes this false; an empty list gives true.
    /// </summary>
    private static bool OnlyLoopback(string[] urls) => urls.All(url => ListenUrls.IsLoopback(ListenUrls.Split(url).Host));

    // Nothing from elsewhere: no scripts at all, styles and pictures from the console itself, no framing.
    private static Task SecurityHeaders(HttpContext context, RequestDelegate next, bool hsts)
    {
        var headers = context.Response.Headers;
        // A kind of content not named here falls back to 'none', so the browser blocks it until
        // its source is added.
        headers.ContentSecurityPolicy =
            "default-src 'none'; style-src 'self'; img-src 'self'; font-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        headers["Cross-Origin-Opener-Policy"] = "same-origin";
        // Lasts a year (365 × 86,400 seconds). Browsers apply it to the host name on every port,
        // so sending it from a loopback console would force other local services to HTTPS.
        if (hsts && context.Request.IsHttps)
        {
            headers.StrictTransportSecurity = "max-age=31536000";
        }
        // The asset routes set their own long-lived Cache-Control instead.
        if (!context.Request.Path.StartsWithSegments("/assets", StringComparison.Ordinal))
        {
            // Pages show balances and names: never kept by the browser or anything in between.
            headers.CacheControl = "no-store";
        }
        return next(context);
    }
}
