/*
 * Starts real game server hosts on throwaway SQLite databases and talks to their console over
 * HTTP, so the rules are checked as a browser would meet them. Most tests start a harness, add
 * operators straight to its database, sign in through ConsoleClient, then judge the replies, the
 * captured log or rows read back by SQL. Tests share no state: each creates its own database and
 * server. Operators must exist before a client signs in as them, and a form token comes from a
 * page fetched earlier by the same client.
 */
using System.Net;
using Zestora.Server.Console;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests.Console;

/// <summary>What the console's host enforces whatever the page: where it listens, its cookies and headers, tokens, sessions, limits.</summary>
public sealed class ConsoleHostRules
{
    [Fact]
    public async Task The_console_opens_only_when_asked_and_never_over_plain_http_off_loopback()
    {
        // One database serves both starts; the inner block disposes the first host before the
        // second start is tried.
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        await using (var embedded = await GameServerHost.StartAsync(new GameServerOptions { Database = database.Location, Quiet = true }))
        {
            // ConsoleUrls was left unset in the options, so an embedding program gets no console
            // unless it asks for one.
            Assert.Null(embedded.ConsoleAddress);
        }

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(
            new GameServerOptions { Database = database.Location, Quiet = true, ConsoleUrls = "http://0.0.0.0:0" }));
        Assert.Contains("--insecure", refused.Message, StringComparison.Ordinal);

        // The command line, unlike bare options, has a console by default. The second argument
        // looks up environment variables: the word none turns the console off, and a variable
        // supplies the URLs when no argument does.
        Assert.Equal(ServerCommandLine.DefaultConsoleUrls, ServerCommandLine.Parse([], _ => null).ConsoleUrls);
        Assert.Null(ServerCommandLine.Parse(["--console-urls", "none"], _ => null).ConsoleUrls);
        Assert.Equal("http://127.0.0.1:7000", ServerCommandLine.Parse([], v => v == "ZESTORA_CONSOLE_URLS" ? "http://127.0.0.1:7000" : null).ConsoleUrls);
    }

    [Fact]
    public async Task Off_loopback_the_console_is_https_and_every_cookie_is_secure_http_only_and_same_site()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        using var certificate = TestCertificate.SelfSigned();
        var options = new GameServerOptions { Database = database.Location, Quiet = true, ConsoleUrls = "https://0.0.0.0:0" };
        // The certificate has to be in the options before the host starts, because the HTTPS
        // endpoint is opened during the start.
        await TestCertificate.UseAsync(certificate, options, database.Location);
        await using var host = await GameServerHost.StartAsync(options);
        await ConsoleClient.AddOperatorAsync(database.Location, "sec", OperatorRole.Viewer);
        // Redirects are not followed, so the sign-in's own redirect and its Set-Cookie headers
        // stay readable. A self-signed certificate fails normal validation, so the callback
        // accepts exactly this one by thumbprint; a missing certificate compares as null and is
        // refused.
        using var handler = new HttpClientHandler
        {
            AllowAutoRedirect = false,
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
        };
        using var client = new HttpClient(handler) { BaseAddress = host.ConsoleAddress };

        using var page = await client.GetAsync("/signin");
        var html = await page.Content.ReadAsStringAsync();
        // The antiforgery check needs two halves: this hidden field, and the cookie that came with
        // the page, which the handler's cookie container sends back by itself.
        var token = System.Text.RegularExpressions.Regex.Match(html, "name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;
        using var signIn = await client.PostAsync("/signin", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["Name"] = "sec", ["Password"] = ConsoleClient.Password, ["__RequestVerificationToken"] = token,
        }));

        Assert.Equal("https", host.ConsoleAddress!.Scheme);
        Assert.Equal(HttpStatusCode.Redirect, signIn.StatusCode);
        // Both replies are searched because the page sets the antiforgery cookie and the sign-in
        // sets the session cookie. GetValues throws when a header is missing, so each reply must
        // set at least one.
        var cookies = page.Headers.GetValues("Set-Cookie").Concat(signIn.Headers.GetValues("Set-Cookie")).ToList();
        Assert.Contains(cookies, c => c.StartsWith("zestora_console=", StringComparison.Ordinal));
        Assert.All(cookies, c =>
        {
            Assert.Contains("; secure", c, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("; httponly", c, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("; samesite=strict", c, StringComparison.OrdinalIgnoreCase);
        });
        // 31536000 seconds is 365 days. The exact comparison also rules out further directives
        // such as includeSubDomains.
        Assert.Equal("max-age=31536000", page.Headers.GetValues("Strict-Transport-Security").Single());
    }

    [Fact]
    public async Task Pages_run_no_script_cannot_be_framed_and_are_not_kept_by_the_browser()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "ann", OperatorRole.Viewer);
        using var client = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "ann");
        // A plain HttpClient is used beside the signed-in one because the assertions below read
        // raw response headers.
        using var http = new HttpClient { BaseAddress = server.Host.ConsoleAddress };

        using var page = await http.GetAsync("/signin");
        var missing = await client.GetAsync("/no/such/page");

        var policy = page.Headers.GetValues("Content-Security-Policy").Single();
        Assert.Contains("default-src 'none'", policy, StringComparison.Ordinal);
        Assert.Contains("frame-ancestors 'none'", policy, StringComparison.Ordinal);
        // With no script-src, browsers fall back to default-src, which is 'none', so scripts are
        // blocked. Adding a script-src would override that fallback, hence its absence is
        // asserted.
        Assert.DoesNotContain("script-src", policy, StringComparison.Ordinal);
        Assert.Equal("DENY", page.Headers.GetValues("X-Frame-Options").Single());
        Assert.Contains("no-store", page.Headers.CacheControl!.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("<script", await page.Content.ReadAsStringAsync(), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.NotFound, missing.Status);
        Assert.Contains("There is nothing at this address.", missing.Html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task No_password_reaches_the_log_or_the_audit_whatever_is_typed()
    {
        var log = new CapturedLog();
        // A limit of 0 lifts the sign-in limit; otherwise the run of attempts below could be
        // refused before reaching the password check.
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite, o => (o.ConsoleUrls, o.ConsoleSignInsPerMinute, o.LogTo) = ("http://127.0.0.1:0", 0, log));
        using var output = new StringWriter();
        await OperatorCommand.RunAsync(["add", "ann", "--db", server.Database.Location], _ => null, output, TextWriter.Null);
        // The one-time password appears only in the command's output, so it is cut from there:
        // group 1 is the text up to the next white space.
        var oneTime = System.Text.RegularExpressions.Regex.Match(output.ToString(), "One-time password: (\\S+)").Groups[1].Value;
        // Four distinct strings let a leak be traced to its source. The last one covers a password
        // typed into the name box, where an attempt's name could easily be logged as it stands.
        const string wrong = "wrong-horse-battery", mine = "my own long passphrase", typedAsName = "a password in the name box";
        using var client = new ConsoleClient(server.Host.ConsoleAddress!);

        await client.SignInAsync(typedAsName, wrong);
        await client.SignInAsync("ann", wrong);
        await client.SignInAsync("ann", oneTime);
        // Fetching the form first gives the client the token that the following post must carry.
        await client.GetAsync("/password");
        await client.PostAsync("/password", new() { ["Current"] = oneTime, ["New"] = mine, ["Confirmation"] = mine });
        await client.PostAsync("/signout", []);
        await client.SignInAsync("ann", mine);

        // An OK proves that the last sign-in with the new password worked, so the whole sequence
        // really ran before the log and audit are searched.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/audit")).Status);
        await using var connection = server.Database.Open();
        await using var command = connection.CreateCommand();
        // In SQL, joining with NULL gives NULL, and GetString would then throw, so this query
        // relies on all three columns being filled.
        command.CommandText = "SELECT actor || ' ' || target || ' ' || detail FROM audit";
        var audit = new List<string>();
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                audit.Add(reader.GetString(0));
            }
        }
        var written = log.Entries.Select(e => e.ToString()).Concat(audit).ToList();
        // This guards against an empty result: the audit did record the failed attempt, so finding
        // no secret in it means something.
        Assert.Contains(audit, a => a.Contains("wrong password", StringComparison.Ordinal));
        foreach (var secret in new[] { oneTime, wrong, mine, typedAsName })
        {
            Assert.DoesNotContain(written, line => line.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_failure_inside_a_page_shows_the_error_page_without_a_trace_and_the_rest_goes_on()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "ann", OperatorRole.Viewer);
        using var client = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "ann");
        // The table is dropped after the sign-in, so the next leaderboard query fails inside the
        // page.
        await server.Database.ExecuteAsync("DROP TABLE scores");

        var failed = await client.GetAsync("/leaderboards");

        Assert.Equal(HttpStatusCode.InternalServerError, failed.Status);
        Assert.Equal("Something went wrong", failed.Heading);
        // Neither an exception's type name nor the table name from the database error may reach
        // the browser.
        Assert.DoesNotContain("Exception", failed.Html, StringComparison.Ordinal);
        Assert.DoesNotContain("scores", failed.Html, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/payouts")).Status);
    }

    [Fact]
    public async Task A_form_without_its_token_or_with_another_sessions_token_is_refused()
    {
        await using var server = await StartAsync();
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "ann", OperatorRole.Payer);
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "ben", OperatorRole.Payer);
        // The player earns 5000 and cashes it all out, which leaves one pending payout, the row
        // that the forged posts below try to pay with id 1.
        var hash = await server.RegisterAsync();
        await server.PlayAsync(hash);
        await server.CollectAsync(hash, 5000);
        await server.CashoutAsync(hash, 5000, "Player_A");
        using var anonymous = new ConsoleClient(server.Host.ConsoleAddress!);
        using var ann = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "ann");
        using var ben = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "ben");
        // Loading a page with a form fills the client's Token; this one is valid, but for ben's
        // session.
        await ben.GetAsync("/payouts");
        var bensToken = ben.Token!;

        // Passing withToken: false keeps the client from adding its own token. The three posts are
        // a sign-in without one, a payment without one, and ann's payment carrying ben's. Both
        // operators are payers, so a refusal cannot be blamed on the role.
        var signIn = await anonymous.PostAsync("/signin", new() { ["Name"] = "ann", ["Password"] = ConsoleClient.Password }, withToken: false);
        var bare = await ann.PostAsync("/payouts?handler=Pay", new() { ["id"] = "1", ["reference"] = "x" }, withToken: false);
        var borrowed = await ann.PostAsync("/payouts?handler=Pay", new() { ["id"] = "1", ["reference"] = "x", ["__RequestVerificationToken"] = bensToken }, withToken: false);

        Assert.All(new[] { signIn, bare, borrowed }, r =>
        {
            Assert.Equal(HttpStatusCode.BadRequest, r.Status);
            Assert.Equal("This form was not accepted", r.Heading);
        });
        // The password was correct, so a session cookie here would mean the sign-in was processed
        // in spite of the missing token.
        Assert.DoesNotContain(signIn.Cookies, c => c.StartsWith("zestora_console=", StringComparison.Ordinal));
        // The payout is still pending, so neither payment took effect behind its error page.
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM payouts WHERE status = 'pending'"));
    }

    [Fact]
    public async Task A_session_ends_at_once_when_its_operator_is_removed_reset_or_given_another_role()
    {
        await using var server = await StartAsync();
        // Each operator starts as a payer, so the role change to viewer is a real one.
        var cases = new (string Name, string[] Command)[]
        {
            ("rem", ["remove", "rem"]),
            ("res", ["reset", "res"]),
            ("rol", ["role", "rol", "viewer"]),
        };
        foreach (var (name, command) in cases)
        {
            await ConsoleClient.AddOperatorAsync(server.Database.Location, name, OperatorRole.Payer);
            using var session = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, name);
            // The session must work first; otherwise the redirect checked later would prove
            // nothing about the command.
            Assert.Equal(HttpStatusCode.OK, (await session.GetAsync("/payouts")).Status);

            // The command writes to the running server's database without going through its host,
            // so the very next request has to notice the change.
            Assert.Equal(0, await OperatorCommand.RunAsync([.. command, "--db", server.Database.Location], _ => null, TextWriter.Null, TextWriter.Null));

            var after = await session.GetAsync("/payouts");
            Assert.True(after.Status == HttpStatusCode.Redirect && after.Location!.Contains("/signin", StringComparison.Ordinal), $"{name}: {after}");
        }
        // A role change ends the session but keeps the password, so the operator can sign in again
        // and gets the new role.
        using var demoted = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "rol");
        Assert.Contains("<span class=\"role\">viewer</span>", (await demoted.GetAsync("/")).Html, StringComparison.Ordinal);
        // A removed operator gets the wrong-password message, which does not reveal that the name
        // once existed.
        Assert.Equal("Wrong operator name or password.", (await demoted.SignInAsync("rem", ConsoleClient.Password)).Problem);
    }

    [Fact]
    public async Task Sign_in_attempts_are_limited_per_client_address()
    {
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite, o => (o.ConsoleUrls, o.ConsoleSignInsPerMinute) = ("http://127.0.0.1:0", 3));
        using var client = new ConsoleClient(server.Host.ConsoleAddress!);

        var replies = new List<ConsoleReply>();
        for (var i = 0; i < 4; i++)
        {
            replies.Add(await client.SignInAsync("nobody", "guess"));
        }

        // With a limit of 3, attempts one to three are judged and answered with status 200
        // although the sign-in fails; only the fourth gets 429.
        Assert.All(replies.Take(3), r => Assert.Equal(HttpStatusCode.OK, r.Status));
        Assert.Equal(HttpStatusCode.TooManyRequests, replies[3].Status);
        Assert.Equal("Too many attempts", replies[3].Heading);
        // The limit stops attempts, not reading: the sign-in page still opens for the same client.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/signin")).Status);
    }

    [Fact]
    public async Task Behind_a_known_proxy_sign_ins_are_limited_and_audited_by_the_address_it_names()
    {
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite, o =>
        {
            (o.ConsoleUrls, o.ConsoleSignInsPerMinute) = ("http://127.0.0.1:0", 2);
            // The test's connections come from loopback, so loopback has to be listed as a proxy
            // for the forwarded address to count.
            o.KnownProxies.Add(IPAddress.Loopback);
        });
        using var first = new ConsoleClient(server.Host.ConsoleAddress!, forwardedFor: "203.0.113.7");
        using var second = new ConsoleClient(server.Host.ConsoleAddress!, forwardedFor: "198.51.100.9");

        var firsts = new List<ConsoleReply>();
        for (var i = 0; i < 3; i++)
        {
            firsts.Add(await first.SignInAsync("nobody", "guess"));
        }
        var other = await second.SignInAsync("nobody", "guess");

        // Both clients connect from the same machine. The first uses up its limit of 2 and is
        // refused on the third try, while the second still has its own allowance.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], firsts.Select(r => r.Status));
        Assert.Equal(HttpStatusCode.OK, other.Status);
        // Two rows for three attempts: the one refused by the limiter leaves no audit entry.
        Assert.Equal(2, await server.Database.ScalarAsync("SELECT COUNT(*) FROM audit WHERE address = '203.0.113.7'"));
        Assert.Equal(1, await server.Database.ScalarAsync("SELECT COUNT(*) FROM audit WHERE address = '198.51.100.9'"));
    }

    /// <summary>
    /// Common start for tests that are not about limits: a loopback port picked by the system, no
    /// sign-in limit, and a cash-out minimum of 1000, which the 5000 used above clears.
    /// </summary>
    private static Task<ServerHarness> StartAsync() =>
        ServerHarness.StartAsync(Backend.Sqlite, o => (o.ConsoleUrls, o.ConsoleSignInsPerMinute, o.CashoutMinAmount) = ("http://127.0.0.1:0", 0, 1000));
}
