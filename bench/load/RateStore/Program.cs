using System.Diagnostics;
using Npgsql;
using StackExchange.Redis;

// The shared rate count's one operation, "add n to this client's count in this window and give
// the total", on the two stores that could hold it for several instances: PostgreSQL (an
// unlogged table's upsert, as the server does it) and Redis (INCRBY with an expiry). Each is
// driven by 64 concurrent callers for a few seconds, once on one hot key (a flood from one
// client) and once on a fresh key per call (many clients, each leasing once).
// Usage: dotnet run -c Release --project bench/load/RateStore -- "Host=...;Database=..." 127.0.0.1:6379 [seconds]
var postgres = args[0];
var redisAddress = args[1];
var seconds = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 5;
const int Callers = 64;

await using var source = NpgsqlDataSource.Create(new NpgsqlConnectionStringBuilder(postgres) { MaxPoolSize = Callers, NoResetOnClose = true, MaxAutoPrepare = 8 }.ToString());
await using (var setup = source.CreateCommand(
    "DROP TABLE IF EXISTS rate_counts_bench; CREATE UNLOGGED TABLE rate_counts_bench (window_start BIGINT NOT NULL, key TEXT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (window_start, key))"))
{
    await setup.ExecuteNonQueryAsync();
}
using var redis = await ConnectionMultiplexer.ConnectAsync(redisAddress);
var db = redis.GetDatabase();

async Task<long> Postgres(string key)
{
    await using var command = source.CreateCommand(
        "INSERT INTO rate_counts_bench (window_start, key, n) VALUES (1, $1, 1) ON CONFLICT (window_start, key) DO UPDATE SET n = rate_counts_bench.n + excluded.n RETURNING n");
    command.Parameters.AddWithValue(key);
    return (long)(await command.ExecuteScalarAsync())!;
}

async Task<long> Redis(string key)
{
    var total = await db.StringIncrementAsync(key);
    if (total == 1)
    {
        _ = db.KeyExpireAsync(key, TimeSpan.FromMinutes(2), CommandFlags.FireAndForget);
    }
    return total;
}

foreach (var (store, op) in new[] { ("PostgreSQL", (Func<string, Task<long>>)Postgres), ("Redis", Redis) })
{
    foreach (var hot in new[] { true, false })
    {
        var latencies = new List<double>[Callers];
        var stop = Stopwatch.StartNew();
        var fresh = 0L;
        await Task.WhenAll(Enumerable.Range(0, Callers).Select(async caller =>
        {
            var mine = latencies[caller] = [];
            while (stop.Elapsed.TotalSeconds < seconds)
            {
                var key = hot ? "r:203.0.113.1" : "r:" + Interlocked.Increment(ref fresh).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + Guid.NewGuid().ToString("N");
                var started = Stopwatch.GetTimestamp();
                await op(key);
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        }));
        var all = latencies.SelectMany(l => l).Order().ToArray();
        Console.WriteLine($"{store,-10} {(hot ? "one hot key" : "fresh keys"),-12} {all.Length / stop.Elapsed.TotalSeconds,10:N0} ops/s  p50 {all[all.Length / 2],6:N2} ms  p99 {all[(int)(all.Length * 0.99)],6:N2} ms");
    }
}
await using (var drop = source.CreateCommand("DROP TABLE rate_counts_bench"))
{
    await drop.ExecuteNonQueryAsync();
}
