namespace Zestora.Server.Data;

/// <summary>
/// The counts in PostgreSQL, shared by every instance on the database. The table is UNLOGGED:
/// it costs no WAL, and after a crash of the database the counts start again from nothing,
/// which a rate limit can afford.
/// </summary>
internal sealed class RateCounts(Database database) : IRateCounts
{
    private const string Add =
        "INSERT INTO rate_counts (window_start, key, n) VALUES (@w, @k, @n) "
        + "ON CONFLICT (window_start, key) DO UPDATE SET n = rate_counts.n + excluded.n RETURNING n";

    public ValueTask<long> AddAsync(string key, long window, long count, CancellationToken ct) =>
        database.StatementAsync((key, window, count), static async (s, a, ct) =>
            await s.Command(Add).Bind("@k", a.key).Bind("@w", a.window).Bind("@n", a.count).ScalarInt64Async(ct) ?? 0, ct);

    public async ValueTask ForgetBeforeAsync(long window, CancellationToken ct) =>
        await database.StatementAsync(window, static (s, w, ct) =>
            new ValueTask<int>(s.Command("DELETE FROM rate_counts WHERE window_start < @w").Bind("@w", w).ExecuteNonQueryAsync(ct)), ct);
}
