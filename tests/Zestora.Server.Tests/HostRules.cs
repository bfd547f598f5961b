/*
 * Checks what surrounds the game calls: where plain http may listen, when runs are verified, which
 * settings are refused, rate and size limits, error replies, the schema across restarts and how
 * credentials are stored. Startup tests make a SQLite database and call GameServerHost.StartAsync
 * with their own options, tests of replies mostly go through ServerHarness, and command line tests
 * only parse and validate. URLs ask for port 0, so the system picks a free port and a client must
 * take its address from BaseAddress after the start.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>What the host enforces around the calls: transport security, limits, error pages, the schema at start.</summary>
public sealed class HostRules
{
    [Fact]
    public async Task Plain_http_off_loopback_is_refused_unless_explicitly_allowed()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            GameServerHost.StartAsync(new GameServerOptions { Database = database.Location, Urls = "http://0.0.0.0:0", Quiet = true }));
        Assert.Contains("--insecure", refused.Message, StringComparison.Ordinal);
        // One loopback address in the list does not excuse the wildcard beside it.
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            GameServerHost.StartAsync(new GameServerOptions { Database = database.Location, Urls = "http://127.0.0.1:0;http://*:0", Quiet = true }));

        await using var host = await GameServerHost.StartAsync(
            new GameServerOptions { Database = database.Location, Urls = "http://0.0.0.0:0", AllowInsecure = true, Quiet = true });
        using var client = new HttpClient { BaseAddress = host.BaseAddress };
        // A wildcard is no address to connect to, so BaseAddress has to name loopback for a server
        // bound to 0.0.0.0.
        Assert.Equal("127.0.0.1", host.BaseAddress.Host);
        Assert.Equal("ok", await client.GetStringAsync("/healthz"));
    }

    [Fact]
    public async Task A_call_made_to_a_given_listener_before_the_server_is_up_is_answered_once_it_is_then_the_server_closes_it()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        // Not disposed here: the socket is handed to the host, and the end of the test checks that
        // the host closes it.
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Once the socket listens, the system accepts connections into its backlog, so the early
        // request connects and waits instead of being refused.
        listener.Listen(16);
        var address = new Uri($"http://{listener.LocalEndPoint}");
        using var client = new HttpClient { BaseAddress = address };

        var early = Post(client, "/api/register/guest", "{\"authHash\":\"\"}");
        // Gives a wrong early answer or a failure time to appear before the check.
        await Task.Delay(200);
        Assert.False(early.IsCompleted);

        var host = await GameServerHost.StartAsync(new GameServerOptions { Database = database.Location, Listener = listener, Quiet = true });
        Assert.Equal(address, host.BaseAddress);
        Assert.False(string.IsNullOrEmpty((await early).GetProperty("data").GetProperty("authHash").GetString()));

        await host.StopAsync();
        // With the listening socket closed nothing holds the port, so a fresh connection fails. It
        // would still succeed if StopAsync left the given listener open.
        using var refused = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await Assert.ThrowsAsync<SocketException>(() => refused.ConnectAsync(address.Host, address.Port));
    }

    [Theory]
    [InlineData("http://127.0.0.1:0", null, false)]
    [InlineData("http://0.0.0.0:0", null, true)]
    [InlineData("http://0.0.0.0:0", false, false)]
    [InlineData("http://127.0.0.1:0", true, true)]
    public async Task Runs_are_verified_by_default_only_where_others_can_reach_the_server(string urls, bool? verify, bool verified)
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        await using var host = await GameServerHost.StartAsync(
            new GameServerOptions { Database = database.Location, Urls = urls, AllowInsecure = true, Quiet = true, VerifyRuns = verify });
        using var client = new HttpClient { BaseAddress = host.BaseAddress };
        var hash = (await Post(client, "/api/register/guest", "{\"authHash\":\"\"}")).GetProperty("data").GetProperty("authHash").GetString();
        // Opens a game first, so that the collect below lacks only its run.
        await Post(client, "/api/user/play", $"{{\"authHash\":\"{hash}\"}}");

        using var collect = await client.PostAsync("/api/user/collect", Json($"{{\"authHash\":\"{hash}\",\"amount\":500}}"));

        // A collect with no run, on a server that verifies, is told why it is not credited.
        Assert.Equal(verified ? HttpStatusCode.UnprocessableEntity : HttpStatusCode.OK, collect.StatusCode);
        Assert.Equal(verified, (await collect.Content.ReadAsStringAsync()).Contains("run_missing", StringComparison.Ordinal));
    }

    [Fact]
    public void The_server_holds_no_game_code_it_only_starts_the_verifier_beside_it()
    {
        // Reads the references recorded in the built server assembly, so server code that used a
        // type from one of these three would show up here.
        var references = typeof(GameServerHost).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.DoesNotContain("Zestora.Game", references);
        Assert.DoesNotContain("Zestora.Engine", references);
        Assert.DoesNotContain("Zestora.Verifier", references);
        // The server starts the verifier as a separate program, so nothing but this check would
        // notice its file missing from the output folder.
        Assert.True(File.Exists(Path.Join(AppContext.BaseDirectory, "Zestora.Verifier.dll")), "the verifier is not built beside the server");
    }

    [Fact]
    public async Task A_server_that_is_to_verify_runs_without_its_verifier_does_not_start_and_says_what_to_do()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);

        // The folder "nowhere" is never created, so the verifier's file is missing at startup.
        // VerifyRuns is set outright so that the outcome does not hang on the address.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(new GameServerOptions
        {
            Database = database.Location,
            Quiet = true,
            VerifyRuns = true,
            Verifier = Path.Join(Path.GetDirectoryName(database.Location), "nowhere", "Zestora.Verifier.dll"),
        }));

        // The message has to name the switch that lets the server start without a verifier.
        Assert.Contains("--verify-runs off", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_run_no_verifier_could_be_started_for_is_answered_unavailable_and_its_game_stays_open_for_the_collect_sent_again()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        // A file does exist at this path, so the server starts; the failure comes only when a run
        // needs the verifier and the text cannot be executed.
        var broken = Path.Join(Path.GetDirectoryName(database.Location), "broken", "Zestora.Verifier.dll");
        Directory.CreateDirectory(Path.GetDirectoryName(broken)!);
        await File.WriteAllTextAsync(broken, "not a program");
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite, o => (o.VerifyRuns, o.Verifier) = (true, broken));
        var hash = await server.RegisterAsync();
        var play = await server.PlayAsync(hash);
        // Game id and seed come from the play reply, so the run belongs to the open game and the
        // collect gets as far as needing a verifier.
        var run = new Protocol.RunRecord { Level = 1, GameId = play.GameId, Seed = play.Json.GetProperty("seed").GetInt32(), Score = 500 };

        var collect = await server.PostAsync("/api/user/collect", hash,
            $",\"amount\":500,\"gameId\":{play.GameId},\"run\":\"{Convert.ToBase64String(run.Encode())}\"");

        Assert.Equal((HttpStatusCode.ServiceUnavailable, "verification_unavailable"), (collect.Status, collect.ErrorType));
        // Both columns still null means the game was neither collected nor given a verdict, so the
        // same collect can be sent again. The balance below shows that nothing was credited
        // meanwhile.
        Assert.Equal(1, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM games WHERE id = {play.GameId} AND collected_at IS NULL AND verification IS NULL"));
        Assert.Equal(0, (await server.GetAsync(hash)).Long("balance"));
    }

    /// <summary>
    /// Without the option the setting stays null rather than false, which leaves the choice to the
    /// server's address.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--verify-runs", "on" }, true)]
    [InlineData(new[] { "--verify-runs", "off" }, false)]
    [InlineData(new string[0], null)]
    public void The_command_line_sets_run_verification(string[] args, bool? verify) =>
        Assert.Equal(verify, ServerCommandLine.Parse(args, _ => null).VerifyRuns);

    [Fact]
    public void The_command_line_refuses_a_verification_setting_it_cannot_follow()
    {
        Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(["--verify-runs", "sometimes"], _ => null));
        Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(["--verify-jobs", "everywhere"], _ => null));
        // Each option is fine by itself, so Parse accepts them; only Validate sees that a job
        // table does not go with a SQLite file.
        var sqliteTable = ServerCommandLine.Parse(["--verify-jobs", "table", "--db", "server.db"], _ => null);
        Assert.Throws<ArgumentException>(sqliteTable.Validate);
    }

    /// <summary>
    /// Zero workers is refused where this process would have to verify by itself, and also with
    /// --verify-only, where it would have nothing left to do. NaN needs its own row because it
    /// parses as a double, and 99999999999 because it is all digits but lies beyond the 32-bit
    /// limit of 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--verify-runs", "on", "--verify-workers", "0" }, "VerifyWorkers")]
    [InlineData(new[] { "--verify-only", "--verify-jobs", "table", "--verify-workers", "0", "--db", "Host=db" }, "VerifyWorkers")]
    [InlineData(new[] { "--verify-cpu", "soon" }, "--verify-cpu needs a number of seconds, not soon.")]
    [InlineData(new[] { "--verify-cpu", "NaN" }, "--verify-cpu needs a number of seconds, not NaN.")]
    [InlineData(new[] { "--cashout-min", "lots" }, "--cashout-min needs a whole number, not lots.")]
    [InlineData(new[] { "--energy-max", "99999999999" }, "--energy-max needs a whole number, not 99999999999.")]
    public void A_setting_the_server_cannot_follow_is_refused_naming_it(string[] args, string named)
    {
        // Parse and Validate are chained because either may be the one to refuse.
        var refused = Assert.Throws<ArgumentException>(() => ServerCommandLine.Parse(args, _ => null).Validate());
        Assert.Contains(named, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_without_workers_is_allowed_where_others_verify_or_nothing_is_verified()
    {
        ServerCommandLine.Parse(["--verify-runs", "off", "--verify-workers", "0"], _ => null).Validate();
        // With the jobs in a shared PostgreSQL table, other processes can take them, so this one
        // may run no workers. Validate is given only a connection string; no database is
        // contacted.
        ServerCommandLine.Parse(["--verify-runs", "on", "--verify-workers", "0", "--verify-jobs", "table", "--db", "Host=db"], _ => null).Validate();
        Assert.Equal(150_000, ServerCommandLine.Parse(["--cashout-min", "150000"], _ => null).CashoutMinAmount);
        Assert.Equal(2.5, ServerCommandLine.Parse(["--verify-cpu", "2.5"], _ => null).VerifyCpuSeconds);
    }

    [Fact]
    public async Task Https_takes_its_certificate_from_the_standard_kestrel_settings()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        using var certificate = TestCertificate.SelfSigned();
        var options = new GameServerOptions { Database = database.Location, Urls = "https://127.0.0.1:0", Quiet = true };
        // Adds the certificate to the options, so it has to run before the host starts.
        await TestCertificate.UseAsync(certificate, options, database.Location);

        await using var host = await GameServerHost.StartAsync(options);
        using var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) => presented?.Thumbprint == certificate.Thumbprint,
        };
        using var client = new HttpClient(handler) { BaseAddress = host.BaseAddress };
        using var response = await client.PostAsync("/api/register/guest", new StringContent("{}"));

        Assert.Equal("https", host.BaseAddress.Scheme);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task Registration_is_limited_far_tighter_than_the_other_calls()
    {
        // Three registrations use up the hourly allowance, so the fourth is refused. Together with
        // the 20 reads that makes 24 calls, well under 60 a minute, so a refused read would mean
        // that the registration limit had spilled over to other calls.
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite, o => (o.RegistrationsPerHour, o.RequestsPerMinute) = (3, 60));

        var hashes = new[] { await server.RegisterAsync(), await server.RegisterAsync(), await server.RegisterAsync() };
        var refused = await server.PostAsync("/api/register/guest", "{}");
        var others = new List<Reply>();
        for (var i = 0; i < 20; i++)
        {
            others.Add(await server.GetAsync(hashes[i % 3]));
        }

        Assert.Equal(HttpStatusCode.TooManyRequests, refused.Status);
        Assert.Equal("rate_limited", refused.ErrorType);
        Assert.All(others, r => Assert.Equal(HttpStatusCode.OK, r.Status));
    }

    [Fact]
    public async Task Every_call_is_limited_per_client_address()
    {
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite, o => o.RequestsPerMinute = 60);
        var hash = await server.RegisterAsync();

        var replies = new List<Reply>();
        // 70 reads on top of the registration go past the 60 allowed. The check asks only that
        // some are refused, not at which call it starts.
        for (var i = 0; i < 70; i++)
        {
            replies.Add(await server.GetAsync(hash));
        }

        Assert.Contains(replies, r => r.Status == HttpStatusCode.TooManyRequests);
        // From the first refusal on, every reply must carry a description for the player.
        Assert.All(replies.SkipWhile(r => r.Status == HttpStatusCode.OK), r => Assert.False(string.IsNullOrEmpty(r.Description)));
    }

    [Fact]
    public async Task A_chunked_body_past_4_KiB_is_refused_as_it_streams()
    {
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite);
        // The 4100 letters and 15 characters of JSON around them make 4115 bytes, just over the
        // 4096 allowed.
        var body = "{\"authHash\":\"" + new string('a', 4100) + "\"}";

        using var content = new ChunkedContent(Encoding.UTF8.GetBytes(body));
        using var response = await server.Client.PostAsync("/api/user/get", content);

        // Confirms that no length was announced, so the server could only find out the size by
        // reading.
        Assert.Null(content.Headers.ContentLength);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Contains("\"too_large\"", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_failure_inside_the_server_answers_a_RequestError_without_a_stack_trace()
    {
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite);
        var hash = await server.RegisterAsync();
        // Takes away the table the next call needs, which makes the database fail inside the
        // server.
        await server.Database.ExecuteAsync("DROP TABLE scores");

        var reply = await server.PostAsync("/api/leaderboard/report", hash, ",\"leaderboardId\":\"best\",\"score\":1");

        Assert.Equal(HttpStatusCode.InternalServerError, reply.Status);
        Assert.Equal("server_error", reply.ErrorType);
        Assert.DoesNotContain("Exception", reply.Text, StringComparison.Ordinal);
        // A database error would name the missing table, so its absence shows that the message was
        // not passed on.
        Assert.DoesNotContain("scores", reply.Text, StringComparison.Ordinal);
        // The failure stays with its call: the same account is still served afterwards.
        Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(hash)).Status);
    }

    [Fact]
    public async Task The_schema_is_created_once_kept_across_restarts_and_a_newer_one_is_not_touched()
    {
        await using var database = await TestDatabase.CreateAsync(Backend.Sqlite);
        var options = new GameServerOptions { Database = database.Location, Quiet = true };
        string hash;
        // The first host is disposed before the second starts, so the login below can succeed only
        // if the account was kept in the database.
        await using (var first = await GameServerHost.StartAsync(options))
        {
            using var client = new HttpClient { BaseAddress = first.BaseAddress };
            using var response = await client.PostAsync("/api/register/guest", new StringContent("{}"));
            hash = new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), null).Data.GetProperty("authHash").GetString()!;
        }

        await using (var second = await GameServerHost.StartAsync(options))
        {
            using var client = new HttpClient { BaseAddress = second.BaseAddress };
            using var response = await client.PostAsync("/api/login", new StringContent("{\"authHash\":\"" + hash + "\"}"));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        // The table has one row per applied version, so an equal count after two starts shows that
        // the second did not apply any again.
        Assert.Equal(Data.Schema.LatestVersion, await database.ScalarAsync("SELECT COUNT(*) FROM schema_version"));

        // Poses as a database written by a newer server; the start must fail and name the version
        // it found.
        await database.ExecuteAsync("INSERT INTO schema_version (version) VALUES (999)");
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => GameServerHost.StartAsync(options));
        Assert.Contains("999", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_credential_is_stored_only_as_its_SHA256_digest()
    {
        await using var server = await ServerHarness.StartAsync(Backend.Sqlite);
        var hash = await server.RegisterAsync();
        // A further call with the credential, so that the search below also covers what playing
        // writes.
        await server.PlayAsync(hash);

        // The digest is taken over the credential's text as sent, and goes into the query as a
        // SQLite blob literal.
        var digest = Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(hash)));
        Assert.Equal(1, await server.Database.ScalarAsync($"SELECT COUNT(*) FROM accounts WHERE auth_digest = X'{digest}'"));
        var folder = Path.GetDirectoryName(server.Database.Location)!;
        // Searches the whole folder, since SQLite can keep recent writes in a journal or log file
        // beside the database.
        foreach (var file in Directory.GetFiles(folder))
        {
            var bytes = await File.ReadAllBytesAsync(file);
            Assert.True(bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(hash)) < 0, $"{Path.GetFileName(file)} holds the credential");
        }
    }

    /// <summary>
    /// Puts the reply's text into the assertion, so a failed call shows the server's reason. Clone
    /// detaches the element from its JsonDocument, so it can be used after this method returns.
    /// </summary>
    private static async Task<System.Text.Json.JsonElement> Post(HttpClient client, string path, string body)
    {
        using var response = await client.PostAsync(path, Json(body));
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, text);
        return System.Text.Json.JsonDocument.Parse(text).RootElement.Clone();
    }

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>A body of unknown length, sent chunked.</summary>
    private sealed class ChunkedContent(byte[] bytes) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(bytes).AsTask();

        /// <summary>
        /// Returning false leaves Content-Length unset, and HttpClient then sends the body in
        /// chunks.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
