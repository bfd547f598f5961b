namespace Zestora.Server.Metrics;

/// <summary>
/// Fixed logarithmic latency buckets, four to each doubling from 50 µs: a percentile read from
/// them is at most 19% above the true one, which is plenty for a dashboard.
/// </summary>
internal static class LatencyBuckets
{
    public const int Count = 72; // the last one holds everything from ~13 s up

    private const double FirstMicroseconds = 50;
    private const double PerDoubling = 4;

    public static int Of(TimeSpan elapsed)
    {
        var microseconds = elapsed.Ticks / 10.0;
        if (microseconds <= FirstMicroseconds)
        {
            return 0;
        }
        var index = (int)Math.Ceiling(Math.Log2(microseconds / FirstMicroseconds) * PerDoubling);
        return Math.Min(index, Count - 1);
    }

    /// <summary>The bucket's upper bound in milliseconds.</summary>
    public static double UpperMilliseconds(int index) => FirstMicroseconds * Math.Pow(2, index / PerDoubling) / 1000;

    /// <summary>The upper bound of the bucket that holds the q-th fraction of the counts; 0 when empty.</summary>
    public static double Percentile(ReadOnlySpan<long> counts, double q)
    {
        long total = 0;
        foreach (var count in counts)
        {
            total += count;
        }
        if (total == 0)
        {
            return 0;
        }
        var rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        for (var i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= rank)
            {
                return UpperMilliseconds(i);
            }
        }
        return UpperMilliseconds(counts.Length - 1);
    }
}
