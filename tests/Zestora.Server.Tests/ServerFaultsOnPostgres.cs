/*
 * Adds the PostgreSQL side of the shared fault tests, and one test of its own for a server whose
 * connections are all in use. That test holds a row lock from outside the server, lets a play
 * request block on it with the only pooled connection, and then asks both the API and the console
 * for an answer. Writes are broken and repaired by changing a database default and cutting the
 * open sessions, so that the server reconnects under the new setting.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Npgsql;
using Zestora.Server.Console;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

public sealed class ServerFaultsOnPostgres(PostgresServerFixture fixture) : ServerFaults(fixture), IClassFixture<PostgresServerFixture>
{
    /// <summary>
    /// The base class captures its constructor parameter privately, so the test here needs a
    /// reference of its own.
    /// </summary>
    private readonly PostgresServerFixture fixture = fixture;

    // The one connection waits on a row the test holds, so the next request finds none free.
    [SkippableFact]
    public async Task A_request_that_finds_every_connection_taken_is_answered_503_to_come_again_with_one_warning_and_no_trace_by_the_api_and_the_console()
    {
        var log = new CapturedLog();
        // A pool of one connection, with Timeout=1 so that a request waiting for it gives up after
        // a second.
        await using var server = await fixture.StartOwnAsync(o => (o.LogTo, o.DatabaseConnections, o.Database, o.ConsoleUrls, o.ConsoleSignInsPerMinute) =
            (log, 1, o.Database + ";Timeout=1", "http://127.0.0.1:0", 0));
        await ConsoleClient.AddOperatorAsync(server.Database.Location, "pat", OperatorRole.Viewer);
        // Sign-in, registration and the id lookup all need the database, so they must be done
        // before the only connection is taken.
        using var console = await ConsoleClient.SignedInAsync(server.Host.ConsoleAddress!, "pat");
        var hash = await server.RegisterAsync();
        var id = (await server.GetAsync(hash)).Long("id");
        // This connection is the test's own and lies outside the server's pool, so holding it does
        // not itself use up the server's one.
        await using var holder = server.Database.Open();
        await using var hold = await holder.BeginTransactionAsync();
        await using (var lockRow = holder.CreateCommand())
        {
            lockRow.Transaction = hold;
            lockRow.CommandText = $"SELECT id FROM accounts WHERE id = {id} FOR UPDATE";
            await lockRow.ExecuteScalarAsync();
        }
        // Not awaited here: it cannot finish until the row is released below, so awaiting it would
        // block the test.
        var play = server.PlayAsync(hash);
        // Waits until the play is really stuck on the lock. Without this the collect could get the
        // connection first, and nothing would be busy.
        await server.Database.WaitForLockWaitAsync();

        using var collect = new StringContent($"{{\"authHash\":\"{hash}\",\"amount\":500,\"gameId\":1}}", Encoding.UTF8, "application/json");
        // Posted by hand to keep the response itself, because the Retry-After header is checked as
        // well as the body.
        using var busy = await server.Client.PostAsync("/api/user/collect", collect);
        var answer = new Reply(busy.StatusCode, await busy.Content.ReadAsStringAsync(), busy.Content.Headers.ContentType?.MediaType);
        var page = await console.GetAsync("/players");
        // Frees the row, after which the blocked play must still succeed: waiting does not cost it
        // its request.
        await hold.RollbackAsync();
        var played = await play;

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status);
        Assert.Equal(("server_busy", "The server is busy right now. Please try again in a moment."), (answer.ErrorType, answer.Description));
        Assert.True(busy.Headers.RetryAfter?.Delta > TimeSpan.Zero, $"Retry-After: {busy.Headers.RetryAfter}");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "The database is busy"), (page.Status, page.Heading));
        Assert.Contains("The database is busy, try again in a moment.", page.Html, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, played.Status);
        Assert.All(log.Entries.Where(e => e.Level >= LogLevel.Warning), e => Assert.True(e.Level == LogLevel.Warning && e.Exception is null, e.Message));
        var warnings = log.Entries.Where(e => e.Message.Contains("answered 503", StringComparison.Ordinal)).ToList();
        // One from the collect and one from the console page; the last check picks out the page's
        // by its path.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, warning =>
        {
            Assert.DoesNotContain("\n", warning.Message, StringComparison.Ordinal);
            Assert.Contains("--db-connections", warning.Message, StringComparison.Ordinal);
        });
        Assert.Contains(warnings, w => w.Message.Contains("/players", StringComparison.Ordinal));
    }

    // Reads still work; every new session refuses to write.
    protected override Task BreakWritesAsync(TestDatabase database) =>
        ReconnectWithAsync(database, "ALTER DATABASE {0} SET default_transaction_read_only = on");

    protected override Task RepairWritesAsync(TestDatabase database) =>
        ReconnectWithAsync(database, "ALTER DATABASE {0} RESET default_transaction_read_only");

    /// <summary>
    /// The new default applies only to sessions opened later, so the setting is changed first and
    /// the others are cut afterwards; the other way round, the server could reconnect under the old
    /// one. The session running the command spares itself by its pid.
    /// </summary>
    private static async Task ReconnectWithAsync(TestDatabase database, string alter)
    {
        // ALTER DATABASE takes a name and not a parameter, so it is formatted into the statement
        // text.
        var name = new NpgsqlConnectionStringBuilder(database.Location).Database!;
        await database.ExecuteAsync(string.Format(System.Globalization.CultureInfo.InvariantCulture, alter, name));
        await database.ExecuteAsync($"SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = '{name}' AND pid <> pg_backend_pid()");
    }
}
