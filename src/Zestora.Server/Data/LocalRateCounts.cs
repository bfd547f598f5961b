using System.Collections.Concurrent;

namespace Zestora.Server.Data;

/// <summary>The counts in this process: for a server that is the only one on its database.</summary>
internal sealed class LocalRateCounts : IRateCounts
{
    private readonly ConcurrentDictionary<(string Key, long Window), long> counts = new();

    public ValueTask<long> AddAsync(string key, long window, long count, CancellationToken ct) =>
        ValueTask.FromResult(counts.AddOrUpdate((key, window), count, (_, n) => n + count));

    public ValueTask ForgetBeforeAsync(long window, CancellationToken ct)
    {
        foreach (var entry in counts.Keys.Where(k => k.Window < window))
        {
            counts.TryRemove(entry, out _);
        }
        return ValueTask.CompletedTask;
    }
}
