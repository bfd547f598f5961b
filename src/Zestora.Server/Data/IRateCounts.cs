namespace Zestora.Server.Data;

/// <summary>Counts of requests per client key and window.</summary>
internal interface IRateCounts
{
    /// <summary>Adds <paramref name="count"/> to the key's count in the window; answers the count after it.</summary>
    ValueTask<long> AddAsync(string key, long window, long count, CancellationToken ct);

    ValueTask ForgetBeforeAsync(long window, CancellationToken ct);
}
