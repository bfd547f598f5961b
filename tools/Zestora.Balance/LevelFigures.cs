namespace Zestora.Balance;

/// <summary>One player's runs of one level, summed up: the score's median, 10th and 90th percentile, and the share of runs at the target.</summary>
internal sealed record LevelFigures(int Median, int P10, int P90, double Reached, double ChainsPerMinute)
{
    public static LevelFigures Of(IReadOnlyList<RunScore> runs, int target, float seconds)
    {
        var scores = runs.Select(r => (double)r.Score).Order().ToArray();
        return new LevelFigures(
            (int)Math.Round(Percentile(scores, 0.5)),
            (int)Math.Round(Percentile(scores, 0.1)),
            (int)Math.Round(Percentile(scores, 0.9)),
            runs.Count(r => r.Score >= target) / (double)runs.Count,
            runs.Average(r => r.Chains) * 60.0 / seconds);
    }

    // Linear between the two nearest ranks.
    private static double Percentile(double[] sorted, double share)
    {
        var at = share * (sorted.Length - 1);
        var below = (int)Math.Floor(at);
        var above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }
}
