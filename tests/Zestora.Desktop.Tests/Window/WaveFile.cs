using System.Numerics;

namespace Zestora.Desktop.Tests.Window;

/// <summary>Reads the 16-bit mono PCM that OpenAL Soft's file writer produced, and finds a clip in it.</summary>
internal static class WaveFile
{
    public static short[] ReadMono16(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            if (id == "fmt ")
            {
                var channels = BitConverter.ToInt16(bytes, pos + 10);
                var bits = BitConverter.ToInt16(bytes, pos + 22);
                if (channels != 1 || bits != 16)
                {
                    throw new InvalidDataException($"{path}: {channels} channels of {bits} bits, not 16-bit mono");
                }
            }
            else if (id == "data")
            {
                // A writer that was stopped early leaves the size unset: take what is there.
                var length = size <= 0 || pos + 8 + size > bytes.Length ? bytes.Length - pos - 8 : size;
                var samples = new short[length / 2];
                Buffer.BlockCopy(bytes, pos + 8, samples, 0, samples.Length * 2);
                return samples;
            }

            pos += 8 + size;
        }

        throw new InvalidDataException($"{path} has no data chunk");
    }

    /// <summary>
    /// How closely the recording follows the clip from each offset on: their normalised correlation,
    /// near 1 where the clip plays at any loudness, a little less with music under it, near 0 where
    /// anything else or nothing plays. Both must have the same sample rate.
    /// </summary>
    public static double[] Likeness(short[] recording, short[] clip)
    {
        var r = Array.ConvertAll(recording, s => (float)s);
        var c = Array.ConvertAll(clip, s => (float)s);
        var length = c.Length;
        if (r.Length < length)
        {
            return [];
        }

        // Sums of squares of 16-bit samples stay exact in a double, so the running sum does not drift.
        var clipEnergy = c.Sum(s => (double)s * s);
        var energy = r.Take(length).Sum(s => (double)s * s);

        // A stretch far quieter than the clip is silence, however its last bit wobbles.
        var silence = clipEnergy * 1e-4;
        var likeness = new double[r.Length - length + 1];
        for (var i = 0; ; i++)
        {
            likeness[i] = Dot(r.AsSpan(i, length), c) / Math.Sqrt(Math.Max(energy, silence) * clipEnergy);
            if (i + length == r.Length)
            {
                return likeness;
            }

            energy += (double)r[i + length] * r[i + length] - (double)r[i] * r[i];
        }
    }

    private static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var sum = Vector<float>.Zero;
        var i = 0;
        for (; i <= a.Length - Vector<float>.Count; i += Vector<float>.Count)
        {
            sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        }

        double total = Vector.Sum(sum);
        for (; i < a.Length; i++)
        {
            total += a[i] * b[i];
        }

        return total;
    }
}
