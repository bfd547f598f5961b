using System.Collections.Concurrent;
using Zestora.Server.Data;

namespace Zestora.Server.Http;

/// <summary>
/// A limit of requests per client and window, exact across every instance that shares the
/// counts. An instance takes permits from the shared count in small leases (at most a
/// sixteenth of the limit, a quarter of what is left, at least one) and spends them in process;
/// a lease is granted only as far as the count stays within the limit, so all instances
/// together never let more through. A quiet client costs one round trip a window, a client
/// near its limit one a request, and a client refused is refused in process for the next
/// 100 ms, so that a flood costs the database nothing. The window slides: the previous one
/// counts in proportion to how much of it still lies within the last window's length.
/// </summary>
internal sealed class SharedRateLimiter(string prefix, long limit, TimeSpan window, IRateCounts counts, TimeProvider clock)
{
    private static readonly TimeSpan RefusalMemory = TimeSpan.FromMilliseconds(100);

    private readonly long windowSeconds = (long)window.TotalSeconds;
    private readonly ConcurrentDictionary<string, Counter> counters = new(StringComparer.Ordinal);

    public async ValueTask<bool> TryAcquireAsync(string client, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        var seconds = now.ToUnixTimeMilliseconds() / 1000.0;
        var start = (long)Math.Floor(seconds / windowSeconds) * windowSeconds;
        var counter = counters.GetOrAdd(client, static _ => new Counter());
        long ask;
        double carried;
        lock (counter)
        {
            counter.Turn(start, windowSeconds, limit);
            if (counter.Permits > 0)
            {
                counter.Permits--;
                return true;
            }
            if (counter.RefusedUntil > now)
            {
                return false;
            }
            carried = counter.Previous * (1 - (seconds - start) / windowSeconds);
            ask = Math.Max(1, Math.Min(limit / 16, (limit - counter.Seen) / 4));
        }

        var total = await counts.AddAsync(prefix + client, start, ask, ct);
        // The lease covered counts total - ask + 1 .. total; those within the limit are granted.
        var granted = (long)Math.Clamp(Math.Floor(limit - carried) - (total - ask), 0, ask);
        lock (counter)
        {
            if (counter.Window != start)
            {
                return granted > 0; // the window turned meanwhile: the rest of the lease is stale
            }
            counter.Seen = Math.Max(counter.Seen, total);
            if (granted == 0)
            {
                counter.RefusedUntil = now + RefusalMemory;
                return false;
            }
            counter.Permits += granted - 1;
            return true;
        }
    }

    /// <summary>Forgets counts and clients too old to matter.</summary>
    public async Task ForgetOldAsync(CancellationToken ct)
    {
        var before = clock.GetUtcNow().ToUnixTimeSeconds() - 2 * windowSeconds;
        foreach (var (client, counter) in counters)
        {
            lock (counter)
            {
                if (counter.Window < before)
                {
                    counters.TryRemove(client, out _);
                }
            }
        }
        await counts.ForgetBeforeAsync(before, ct);
    }

    private sealed class Counter
    {
        public long Window = long.MinValue;
        public long Seen;
        public long Permits;
        public long Previous;
        public DateTimeOffset RefusedUntil;

        public void Turn(long start, long length, long limit)
        {
            if (Window == start)
            {
                return;
            }
            Previous = Window == start - length ? Math.Min(Seen, limit) : 0;
            Window = start;
            Seen = 0;
            Permits = 0;
            RefusedUntil = default;
        }
    }
}
