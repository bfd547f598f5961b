/*
 * Starts a game server in this process on a temporary database, sends it collect requests and
 * prints rates and latencies as a table. One bot run is played up front and shared: Prepare opens
 * games over HTTP and writes a request body per game with that run in it, and Measure sends those
 * bodies from parallel senders. The server's clock is a ServerTime that is moved forward between
 * the two steps, so games must be opened before the advance and collected after it. Unless
 * --on-only is given, EmbeddedCost then follows a single collect through a server with one worker
 * and reads that worker process's own figures.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Zestora.Protocol;
using Zestora.Server;
using Zestora.Testing;

// Collects a second at 64 connections with run verification off and on (in interleaved rounds),
// and what verification costs the embedded server. Every game gets one seed, so that one run of
// the board bot, its game id set for each game, is a run every collect can be credited for.
const int Seed = 4242;
const int Connections = 64;
var seconds = Arg("--seconds", 10);
var rounds = Arg("--rounds", 3);
var workers = Arg("--workers", 2);
var only = args.Contains("--on-only");

var run = BotRun.Play(1, Seed, FrameProfile.Steady60, gameId: 0);
Console.WriteLine($"run: level 1, {run.Frames.Count} frames, {run.Seconds:F1} s, score {run.Score}, record {run.Encode().Length} bytes");

var results = new Dictionary<string, List<(double Rate, double P50, double P99, int Failed)>>();
for (var round = 0; round < rounds; round++)
{
    // The order flips each round (off, on, then on, off), so a drift of the machine does not
    // always fall on the same setting.
    foreach (var verify in only ? [true] : round % 2 == 0 ? new[] { false, true } : [true, false])
    {
        var name = verify ? $"on ({workers} workers)" : "off";
        var result = await Measure(verify);
        Console.WriteLine($"round {round + 1}, verification {name}: {result.Rate:F1} collects/s, p50 {result.P50:F1} ms, p99 {result.P99:F1} ms, {result.Failed} refused");
        (results.TryGetValue(name, out var list) ? list : results[name] = []).Add(result);
    }
}

Console.WriteLine();
Console.WriteLine("| verification | collects/s, median (min–max) | p50 ms | p99 ms |");
Console.WriteLine("|---|---|---|---|");
foreach (var (name, list) in results)
{
    // With an even number of rounds this takes the upper of the two middle rates: the third
    // smallest of four.
    var rates = list.Select(r => r.Rate).Order().ToList();
    Console.WriteLine($"| {name} | {rates[rates.Count / 2]:F1} ({rates[0]:F1}–{rates[^1]:F1}) | {Median(list.Select(r => r.P50))} | {Median(list.Select(r => r.P99))} |");
}

if (!only)
{
    await EmbeddedCost();
}

return 0;

async Task<(double Rate, double P50, double P99, int Failed)> Measure(bool verify)
{
    var time = new ServerTime();
    var folder = Directory.CreateTempSubdirectory("zestora-run-load-").FullName;
    var host = await GameServerHost.StartAsync(new GameServerOptions
    {
        Database = Path.Join(folder, "server.db"),
        Quiet = true,
        RequestsPerMinute = 0,
        RegistrationsPerHour = 0,
        EnergyMax = 1_000_000,
        VerifyRuns = verify,
        VerifyWorkers = workers,
        Clock = time,
        Seeds = () => Seed,
    });
    using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections }) { BaseAddress = host.BaseAddress };
    try
    {
        // Enough open games for the whole measurement: many more than verification can take.
        var games = verify ? Math.Max(200, 40 * workers * seconds) : 30_000;
        // With the defaults, verification on prepares max(200, 40 × 2 × 10) = 800 games. If the
        // queue still runs dry the senders stop early, and the rate is taken over the time really
        // used.
        var bodies = new ConcurrentQueue<string>(await Prepare(client, games));
        // By the server's clock, more time than the run lasts now separates each play from its
        // collect, without waiting for it here.
        time.Advance(run.Seconds + 60);

        var latencies = new ConcurrentBag<double>();
        var failed = 0;
        var clock = Stopwatch.StartNew();
        var done = 0;
        // Each sender waits for its answer before taking the next body, so at most 64 requests are
        // in flight. That equals the client's connection limit, so latencies hold no wait for a
        // free connection.
        await Task.WhenAll(Enumerable.Range(0, Connections).Select(_ => Task.Run(async () =>
        {
            // The deadline is checked only before a request; those under way finish, and the
            // elapsed time read afterwards includes them.
            while (clock.Elapsed.TotalSeconds < seconds && bodies.TryDequeue(out var body))
            {
                var started = Stopwatch.GetTimestamp();
                using var response = await client.PostAsync("/api/user/collect", new StringContent(body, Encoding.UTF8, "application/json"));
                latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                if (response.StatusCode == HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref done);
                }
                else
                {
                    Interlocked.Increment(ref failed);
                }
            }
        })));
        var elapsed = clock.Elapsed.TotalSeconds;
        var sorted = latencies.Order().ToList();
        // The rate counts only accepted collects, while the percentiles also cover refused ones.
        // For 800 latencies they are read at indexes 400 and 792.
        return (done / elapsed, sorted[sorted.Count / 2], sorted[(int)(sorted.Count * 0.99)], failed);
    }
    finally
    {
        // The database lies in the folder, so the server stops before the folder is deleted.
        await host.StopAsync();
        Directory.Delete(folder, recursive: true);
    }
}

// Accounts with open games announced as level 1, and for each game the collect that closes it with the run.
async Task<List<string>> Prepare(HttpClient client, int games)
{
    var bodies = new ConcurrentBag<string>();
    var accounts = Math.Min(games, 512);
    // Rounds up, so there may be more bodies than asked for: 800 games over 512 accounts gives 2
    // each, 1024 in all. One game gives exactly one, which EmbeddedCost relies on.
    var perAccount = (games + accounts - 1) / accounts;
    run.GameId = 0;
    var template = run.Encode();
    await Parallel.ForEachAsync(Enumerable.Range(0, accounts), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (_, ct) =>
    {
        // Each account decodes its own copy, because the game id is changed below while other
        // accounts do the same in parallel.
        RunRecord.TryDecode(template, out var mine, out var _);
        var hash = (await Post(client, "/api/register/guest", "{\"authHash\":\"\"}")).GetProperty("data").GetProperty("authHash").GetString();
        for (var i = 0; i < perAccount; i++)
        {
            var game = (await Post(client, "/api/user/play", $"{{\"authHash\":\"{hash}\"}}")).GetProperty("gameId").GetInt64();
            await Post(client, "/api/user/game/level", $"{{\"authHash\":\"{hash}\",\"gameId\":{game},\"level\":1}}");
            // The id must be set before encoding, so that the record and the request name the same
            // game.
            mine!.GameId = game;
            var record = Convert.ToBase64String(mine.Encode());
            bodies.Add(ProtocolJson.Write(new PlayerCollectScore { authHash = hash!, amount = mine.Score, gameId = game, run = record },
                ProtocolJson.Default.PlayerCollectScore));
        }
    });
    return bodies.ToList();
}

// The embedded server as the game starts it (one worker, verification on): the worker's start,
// memory and processor time, and one collect's wait and cost.
async Task EmbeddedCost()
{
    var time = new ServerTime();
    var folder = Directory.CreateTempSubdirectory("zestora-run-embedded-").FullName;
    var host = await GameServerHost.StartAsync(new GameServerOptions
    {
        Database = Path.Join(folder, "server.db"), Quiet = true, VerifyRuns = true, VerifyWorkers = 1, Clock = time, Seeds = () => Seed,
    });
    using var client = new HttpClient { BaseAddress = host.BaseAddress };
    var started = Stopwatch.StartNew();
    var body = (await Prepare(client, 1)).Single();
    var worker = await Until(() => Children().FirstOrDefault(), TimeSpan.FromSeconds(10));
    // Starting at -1 forces a second reading. Readings of 0.80, 1.20 and 1.205 s end the loop at
    // the third, as the worker then used at most 10 ms in half a second.
    double cpu = -1, last;
    do
    {
        last = cpu;
        await Task.Delay(500);
        // Process caches figures such as WorkingSet64 until it is refreshed.
        worker.Refresh();
        cpu = worker.TotalProcessorTime.TotalSeconds;
    }
    while (cpu - last > 0.01);
    Console.WriteLine();
    // The last half second was the quiet one that proved the worker warm, so it is taken off.
    Console.WriteLine($"embedded: the worker started with the first play and was warm after {started.Elapsed.TotalSeconds - 0.5:F1} s, "
        + $"{cpu:F2} s of processor time, {worker.WorkingSet64 / (1024.0 * 1024.0):F0} MiB resident");
    time.Advance(run.Seconds + 60);
    var before = worker.TotalProcessorTime.TotalSeconds;
    var clock = Stopwatch.StartNew();
    using var response = await client.PostAsync("/api/user/collect", new StringContent(body, Encoding.UTF8, "application/json"));
    var waited = clock.Elapsed.TotalMilliseconds;
    worker.Refresh();
    Console.WriteLine($"embedded: a collect of the 61-s run answered {(int)response.StatusCode} in {waited:F0} ms, "
        + $"{(worker.TotalProcessorTime.TotalSeconds - before) * 1000:F0} ms of the worker's processor time, "
        + $"{worker.WorkingSet64 / (1024.0 * 1024.0):F0} MiB resident after");
    await host.StopAsync();
    Directory.Delete(folder, recursive: true);
}

// The verifier workers this process started (their parent is this process).
static IEnumerable<Process> Children() =>
    Process.GetProcesses().Where(p =>
    {
        // A process can end between being listed and being read; it then counts as no child.
        try
        {
            var stat = File.ReadAllText($"/proc/{p.Id}/stat");
            // The command name in parentheses may itself hold spaces, so splitting starts after
            // the last one: "S 7 …" leaves the state at 0 and the parent's id at 1.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return int.Parse(fields[1], CultureInfo.InvariantCulture) == Environment.ProcessId;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return false;
        }
    });

// Polls every 20 ms until the function returns something other than null, and throws once the
// timeout has passed.
static async Task<T> Until<T>(Func<T?> value, TimeSpan timeout)
{
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed < timeout)
    {
        if (value() is { } v)
        {
            return v;
        }

        await Task.Delay(20);
    }

    throw new TimeoutException();
}

static async Task<JsonElement> Post(HttpClient client, string path, string body)
{
    using var response = await client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
    var text = await response.Content.ReadAsStringAsync();
    // Clone detaches the element from its document. A refused setup call throws, whereas Measure
    // counts refused collects.
    return response.IsSuccessStatusCode ? JsonDocument.Parse(text).RootElement.Clone() : throw new InvalidOperationException($"{path}: {text}");
}

static string Median(IEnumerable<double> values)
{
    // Takes the upper middle value of an even count, and needs at least one value.
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2].ToString("F1", CultureInfo.InvariantCulture);
}

int Arg(string name, int fallback)
{
    // A name given last, without a value, yields the fallback; a value that is no whole number
    // throws.
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
}
