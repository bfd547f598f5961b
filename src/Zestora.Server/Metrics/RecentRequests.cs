namespace Zestora.Server.Metrics;

/// <summary>
/// Request counts and latencies per endpoint in ten-second slots over the last fifteen minutes,
/// so that rate and percentiles can be read for any recent window without scraping. Recording
/// is lock-free except when a slot turns over to a new ten seconds.
/// </summary>
internal sealed class RecentRequests(TimeProvider clock)
{
    public static readonly TimeSpan SlotLength = TimeSpan.FromSeconds(10);
    public const int Slots = 90;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Slot[]> endpoints = new(StringComparer.Ordinal);

    public void Record(string endpoint, int status, TimeSpan elapsed)
    {
        var epoch = Epoch(clock.GetUtcNow());
        var slots = endpoints.GetOrAdd(endpoint, static _ => NewSlots());
        var slot = slots[epoch % Slots];
        if (Volatile.Read(ref slot.Epoch) != epoch && !slot.TurnOver(epoch))
        {
            return; // a late record for a slot already reused
        }
        Interlocked.Increment(ref slot.Latency[LatencyBuckets.Of(elapsed)]);
        if (status >= 500)
        {
            Interlocked.Increment(ref slot.ServerErrors);
        }
        else if (status >= 400)
        {
            Interlocked.Increment(ref slot.ClientErrors);
        }
    }

    /// <summary>Every endpoint seen, over the last <paramref name="window"/> (rounded to whole slots, at most fifteen minutes).</summary>
    public IReadOnlyList<EndpointFigures> Over(TimeSpan window) => Between(Epoch(clock.GetUtcNow()), SlotsIn(window));

    /// <summary>The same figures in consecutive steps, oldest first, each with the time its step began.</summary>
    public IReadOnlyList<(DateTimeOffset Start, IReadOnlyList<EndpointFigures> Figures)> History(TimeSpan window, TimeSpan step)
    {
        var now = Epoch(clock.GetUtcNow());
        var perStep = SlotsIn(step);
        var steps = Math.Max(1, SlotsIn(window) / perStep);
        var history = new List<(DateTimeOffset, IReadOnlyList<EndpointFigures>)>(steps);
        for (var i = steps - 1; i >= 0; i--)
        {
            var last = now - (long)i * perStep;
            var start = DateTimeOffset.UnixEpoch + SlotLength * (last - perStep + 1);
            history.Add((start, Between(last, perStep)));
        }
        return history;
    }

    private List<EndpointFigures> Between(long lastEpoch, int count)
    {
        var figures = new List<EndpointFigures>();
        Span<long> latency = stackalloc long[LatencyBuckets.Count];
        foreach (var (endpoint, slots) in endpoints)
        {
            latency.Clear();
            long clientErrors = 0, serverErrors = 0;
            for (var epoch = lastEpoch - count + 1; epoch <= lastEpoch; epoch++)
            {
                var slot = slots[epoch % Slots];
                if (Volatile.Read(ref slot.Epoch) != epoch)
                {
                    continue;
                }
                for (var b = 0; b < latency.Length; b++)
                {
                    latency[b] += Volatile.Read(ref slot.Latency[b]);
                }
                clientErrors += Volatile.Read(ref slot.ClientErrors);
                serverErrors += Volatile.Read(ref slot.ServerErrors);
            }
            long requests = 0;
            foreach (var n in latency)
            {
                requests += n;
            }
            if (requests == 0)
            {
                continue;
            }
            figures.Add(new EndpointFigures(
                endpoint,
                requests,
                requests / (count * SlotLength.TotalSeconds),
                LatencyBuckets.Percentile(latency, 0.50),
                LatencyBuckets.Percentile(latency, 0.99),
                clientErrors,
                serverErrors));
        }
        figures.Sort((a, b) => string.CompareOrdinal(a.Endpoint, b.Endpoint));
        return figures;
    }

    private static int SlotsIn(TimeSpan span) => (int)Math.Clamp(Math.Ceiling(span / SlotLength), 1, Slots - 1);

    private static long Epoch(DateTimeOffset time) => (time - DateTimeOffset.UnixEpoch).Ticks / SlotLength.Ticks;

    private static Slot[] NewSlots()
    {
        var slots = new Slot[Slots];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = new Slot();
        }
        return slots;
    }

    private sealed class Slot
    {
        public readonly long[] Latency = new long[LatencyBuckets.Count];
        public long Epoch = -1;
        public long ClientErrors;
        public long ServerErrors;

        /// <summary>Clears the slot for a newer ten seconds; false when <paramref name="epoch"/> is older than what it holds.</summary>
        public bool TurnOver(long epoch)
        {
            lock (this)
            {
                if (Epoch == epoch)
                {
                    return true;
                }
                if (Epoch > epoch)
                {
                    return false;
                }
                Array.Clear(Latency);
                ClientErrors = 0;
                ServerErrors = 0;
                Volatile.Write(ref Epoch, epoch);
                return true;
            }
        }
    }
}
