/*
 * Runs the server as a separate process, loads it with parallel clients, kills it and starts a
 * second one on the same database. Each Client keeps its own tally of what the server acknowledged
 * and marks the request it is waiting on. After the restart the accounts are compared with those
 * tallies. The tallies may be read only once all load tasks have ended; until then only the
 * Acknowledged counter is polled. Derived classes choose the backend.
 */
using System.Net;
using System.Text;
using Zestora.Server.Tests.Support;

namespace Zestora.Server.Tests;

/// <summary>The server process killed under load loses no acknowledged change and leaves every ledger whole.</summary>
public abstract class CrashRecovery(Backend backend)
{
    private const int Clients = 32;

    [SkippableFact]
    public async Task A_server_killed_under_load_restarts_with_every_acknowledged_change()
    {
        Skip.IfNot(TestDatabase.IsAvailable(backend), TestDatabase.PostgresMissing);
        await using var database = await TestDatabase.CreateAsync(backend);
        // Zero lifts the request and registration limits, and the huge energy keeps play from
        // running dry. The collect limit of 100 matches the largest amount a client draws.
        string[] settings = ["--requests-per-minute", "0", "--registrations-per-hour", "0", "--energy-max", "1000000", "--max-collect", "100"];

        var clients = new List<Client>();
        await using (var first = await ServerProcess.StartAsync(database.Location, settings))
        {
            using var http = new HttpClient { BaseAddress = first.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
            for (var i = 0; i < Clients; i++)
            {
                // The index seeds the client's random amounts, so each client draws the same
                // sequence on every run.
                clients.Add(new Client(await Client.RegisterAsync(http), i));
            }
            var load = clients.Select(c => c.RunUntilFailureAsync(http)).ToArray();
            // Waits for 1500 acknowledged changes, about 47 per client, but stops early if any
            // client ends, so a failing server cannot hang the test.
            while (clients.Sum(c => c.Acknowledged) < 1500 && load.All(t => !t.IsCompleted))
            {
                await Task.Delay(20);
            }

            await first.KillAsync();
            // Lost connections end a client quietly, but a failed assertion inside one is rethrown
            // here and fails the test.
            await Task.WhenAll(load);
        }

        await using var second = await ServerProcess.StartAsync(database.Location, settings);
        using var client = new HttpClient { BaseAddress = second.BaseAddress };
        foreach (var c in clients)
        {
            var account = (await Client.PostAsync(client, "/api/user/get", c.Body())).Data;
            var (games, balance) = (account.GetProperty("totalGames").GetInt64(), account.GetProperty("balance").GetInt64());
            // the one request in flight at the kill may or may not have committed; nothing acknowledged may be missing
            Assert.InRange(games, c.Games, c.Games + (c.InFlightPlay ? 1 : 0));
            // With 250 acknowledged and a collect of 40 in flight, a balance from 250 to 290
            // passes; 249 would mean a lost change.
            Assert.InRange(balance, c.Balance, c.Balance + c.InFlightCollect);
        }
        Assert.Empty(await database.BrokenInvariantsAsync());
        // The wait above can end early, so this floor keeps a run with hardly any load from
        // passing.
        Assert.True(clients.Sum(c => c.Acknowledged) >= 100, "the load hardly ran before the kill");
        // The restarted server must also accept new changes; PostAsync asserts the success of
        // both.
        var probe = clients[0];
        await Client.PostAsync(client, "/api/user/play", probe.Body());
        await Client.PostAsync(client, "/api/user/collect", probe.Body(",\"amount\":5"));
    }

    /// <summary>One account driven by one sequential client, so that at most one of its requests is in flight.</summary>
    private sealed class Client(string hash, int seed)
    {
        private readonly Random random = new(seed);

        public long Games { get; private set; }
        public long Balance { get; private set; }
        public bool InFlightPlay { get; private set; }
        public long InFlightCollect { get; private set; }
        /// <summary>
        /// The test polls this while the client's task is still adding to it, hence the volatile
        /// read paired with interlocked increments.
        /// </summary>
        public int Acknowledged => Volatile.Read(ref acknowledged);

        private int acknowledged;

        /// <summary>
        /// The extra text is placed right after the hash, so it must begin with a comma.
        /// </summary>
        public string Body(string extra = "") => "{\"authHash\":\"" + hash + "\"" + extra + "}";

        public static async Task<string> RegisterAsync(HttpClient http)
        {
            var reply = await PostAsync(http, "/api/register/guest", "{}");
            return reply.Data.GetProperty("authHash").GetString()!;
        }

        public async Task RunUntilFailureAsync(HttpClient http)
        {
            try
            {
                while (true)
                {
                    // The mark is set before sending and cleared only after the answer. If the
                    // post throws, it stays set and tells the final check that this change may or
                    // may not exist.
                    InFlightPlay = true;
                    await PostAsync(http, "/api/user/play", Body());
                    InFlightPlay = false;
                    Games++;
                    Interlocked.Increment(ref acknowledged);

                    // The upper bound is exclusive, so amounts run from 1 to 100.
                    var amount = random.Next(1, 101);
                    InFlightCollect = amount;
                    await PostAsync(http, "/api/user/collect", Body($",\"amount\":{amount}"));
                    InFlightCollect = 0;
                    Balance += amount;
                    Interlocked.Increment(ref acknowledged);
                }
            }
            catch (HttpRequestException)
            {
                // the server is gone
            }
            catch (TaskCanceledException)
            {
            }
        }

        // Before the kill every answer must be a success.
        public static async Task<Reply> PostAsync(HttpClient http, string path, string body)
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using var response = await http.PostAsync(path, content);
            var reply = new Reply(response.StatusCode, await response.Content.ReadAsStringAsync(), null);
            // Any other status throws an assertion error, which RunUntilFailureAsync does not
            // catch, so a refusal is never mistaken for the kill.
            Assert.True(reply.Status == HttpStatusCode.OK, reply.ToString());
            return reply;
        }
    }
}
