using System.Numerics;
using System.Security.Cryptography;

namespace Zestora.Engine;

/// <summary>
/// The game's only random source: xoshiro128** (Blackman and Vigna), seeded through SplitMix64,
/// so a seed replays a run exactly. Unseeded it starts from the system's entropy. Frame thread only.
/// </summary>
public static class GameRandom
{
    private static uint s0;
    private static uint s1;
    private static uint s2;
    private static uint s3;

    static GameRandom() => Reset();

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        return (int)(min + (long)NextBelow((uint)((long)maxExclusive - min)));
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="maxInclusive"/>, both ends included.</summary>
    public static float Range(float min, float maxInclusive)
    {
        // 24 random bits cover every float step of [0, 1], and dividing by 2^24 - 1 reaches 1 itself.
        var unit = (NextUInt32() >> 8) / 16777215.0;
        var value = (float)(min + (maxInclusive - (double)min) * unit);
        var (lo, hi) = min <= maxInclusive ? (min, maxInclusive) : (maxInclusive, min);
        return Math.Clamp(value, lo, hi);
    }

    public static void Seed(int seed)
    {
        var x = (ulong)(uint)seed;
        var a = SplitMix64(ref x);
        var b = SplitMix64(ref x);
        SetState((uint)a, (uint)(a >> 32), (uint)b, (uint)(b >> 32));
    }

    /// <summary>Back to an unseeded, unpredictable sequence.</summary>
    internal static void Reset()
    {
        Span<uint> state = stackalloc uint[4];
        do
        {
            RandomNumberGenerator.Fill(System.Runtime.InteropServices.MemoryMarshal.AsBytes(state));
        }
        while ((state[0] | state[1] | state[2] | state[3]) == 0);

        SetState(state[0], state[1], state[2], state[3]);
    }

    internal static void SetState(uint a, uint b, uint c, uint d)
    {
        if ((a | b | c | d) == 0)
        {
            // The one state the generator can't leave.
            a = 1;
        }

        (s0, s1, s2, s3) = (a, b, c, d);
    }

    internal static uint NextUInt32()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    // Lemire's multiply-and-reject: uniform over [0, bound) without the bias of a modulo.
    private static uint NextBelow(uint bound)
    {
        var m = (ulong)NextUInt32() * bound;
        if ((uint)m < bound)
        {
            var threshold = (0u - bound) % bound;
            while ((uint)m < threshold)
            {
                m = (ulong)NextUInt32() * bound;
            }
        }

        return (uint)(m >> 32);
    }

    private static ulong SplitMix64(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
