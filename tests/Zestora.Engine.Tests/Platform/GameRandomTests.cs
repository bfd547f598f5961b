/*
 * Checks the static GameRandom generator: its raw output, seeding, and the whole-number and float
 * ranges. The statistical tests fix a seed first, so their counts are the same on every run and
 * the tolerances cannot fail now and then.
 */
namespace Zestora.Engine.Tests.Platform;

public sealed class GameRandomTests : IDisposable
{
    /// <summary>
    /// The generator's state is shared by the whole process, so it is reset after each test to keep
    /// a fixed seed from leaking into the next one.
    /// </summary>
    public void Dispose() => GameRandom.Reset();

    [Fact]
    public void The_generator_is_xoshiro128_starstar()
    {
        // The reference implementation's first outputs from the state 1, 2, 3, 4.
        GameRandom.SetState(1, 2, 3, 4);

        var outputs = Enumerable.Range(0, 6).Select(_ => GameRandom.NextUInt32()).ToArray();

        Assert.Equal([11520u, 0u, 5927040u, 70819200u, 2031721883u, 1637235492u], outputs);
    }

    [Fact]
    public void A_seed_replays_the_same_draws_and_another_seed_does_not()
    {
        var first = Draws(42);
        var again = Draws(42);
        var other = Draws(43);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Unseeded_runs_differ()
    {
        GameRandom.Reset();
        // Eight draws from 2^30 values each make a match by chance practically impossible.
        var a = Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1 << 30)).ToArray();
        GameRandom.Reset();
        var b = Enumerable.Range(0, 8).Select(_ => GameRandom.Range(0, 1 << 30)).ToArray();

        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 3)]
    [InlineData(-3, 4)]
    [InlineData(0, 49)]
    public void Whole_numbers_cover_min_to_max_exclusive_evenly(int min, int maxExclusive)
    {
        GameRandom.Seed(7);
        var span = maxExclusive - min;
        var counts = new int[span];
        // Scaling the draws with the span gives each value about 2000 hits whatever the range, so
        // one tolerance of 10 percent fits all rows.
        var draws = 2000 * span;

        for (var i = 0; i < draws; i++)
        {
            counts[GameRandom.Range(min, maxExclusive) - min]++;
        }

        Assert.All(counts, c => Assert.InRange(c, 1800, 2200));
    }

    [Fact]
    public void A_wide_range_has_no_modulo_bias()
    {
        // 3 * 2^30 - 1 values: a plain modulo would make the lowest third twice as likely as the rest.
        GameRandom.Seed(11);
        const int min = -(1 << 30);
        const int draws = 30000;

        // The negative results are the lowest 2^30 values, a fair share of one third. Taking 2^32
        // raw values modulo the span would hit them twice and give about one half, far outside the
        // limits below.
        var low = Enumerable.Range(0, draws).Count(_ => GameRandom.Range(min, int.MaxValue) < 0);

        Assert.InRange(low / (double)draws, 0.31, 0.36);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void An_empty_whole_range_gives_min(int min, int maxExclusive)
    {
        // A maximum equal to or below the minimum is not an error, and min comes back.
        Assert.Equal(min, GameRandom.Range(min, maxExclusive));
    }

    [Theory]
    [InlineData(0.6f, 0.8f)]
    [InlineData(0f, 360f)]
    [InlineData(-1f, 1f)]
    [InlineData(2.5f, 2.5f)]
    public void Floats_stay_within_both_ends_and_spread_over_them(float min, float max)
    {
        GameRandom.Seed(3);
        var values = Enumerable.Range(0, 4000).Select(_ => GameRandom.Range(min, max)).ToArray();

        Assert.All(values, v => Assert.InRange(v, min, max));
        // The mean must lie within 2 percent of the span from the middle, for example 172.8 to
        // 187.2 for 0 to 360. For the 2.5 to 2.5 row both limits become 2.5.
        Assert.InRange(values.Average(), min + (max - min) * 0.48f, min + (max - min) * 0.52f);
    }

    private static int[] Draws(int seed)
    {
        GameRandom.Seed(seed);
        // Even positions draw whole numbers and odd ones floats, so a replay has to agree across
        // both overloads sharing one state. Floats are kept to three decimals as integers.
        return Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? GameRandom.Range(0, 49) : (int)(GameRandom.Range(0f, 360f) * 1000)).ToArray();
    }
}
