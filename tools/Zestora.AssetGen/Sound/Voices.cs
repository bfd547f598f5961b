/*
 * Renders single notes and drum hits as mono float buffers at Synth.Rate, which Music mixes into
 * its tracks. Each method allocates its buffer, walks it with t in seconds, shapes an oscillator
 * or noise with an envelope, and in some cases filters the result in place. Nothing is kept
 * between calls, so equal arguments, seed included, give equal samples. Levels are only roughly
 * balanced here; Music applies a gain to each note and normalizes the finished mix.
 */
namespace Zestora.AssetGen.Sound;

/// <summary>Instruments: each renders one note (or hit) into a new buffer that includes its release.</summary>
internal static class Voices
{
    /// <summary>
    /// Frequency modulation: a sine at 3.5 times the pitch bends the phase of the main sine. The
    /// decay is a share of seconds, so longer notes also ring longer.
    /// </summary>
    public static float[] Bell(float freq, float seconds, float brightness = 1f)
    {
        var x = Synth.Buffer(seconds);
        double pc = 0, pm = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // The modulation depth halves about every 0.1 s (exp(-0.7) ≈ 0.5), so the strike is
            // rich in overtones and the tail is close to a plain sine.
            float index = brightness * 2.2f * MathF.Exp(-t * 7);
            pm += freq * 3.5 / Synth.Rate;
            pc += freq / Synth.Rate;
            x[i] = Synth.Strike(t, 0.002f, seconds * 0.35f) * (float)Math.Sin(2 * Math.PI * pc + index * Synth.Sine(pm));
        }
        return x;
    }

    /// <summary>
    /// Sums partials at 1, 4 and 9.8 times the pitch; the higher ones die sooner, leaving the
    /// fundamental. The decays are fixed, so seconds sets only where the buffer stops.
    /// </summary>
    public static float[] Marimba(float freq, float seconds)
    {
        var x = Synth.Buffer(seconds);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            x[i] = Synth.Strike(t, 0.002f, 0.28f) * Synth.Sine(freq * t)
                 + 0.35f * Synth.Strike(t, 0.001f, 0.05f) * Synth.Sine(freq * 4 * t)
                 + 0.12f * Synth.Strike(t, 0.001f, 0.02f) * Synth.Sine(freq * 9.8f * t);
        }
        return x;
    }

    /// <summary>A plucked string (Karplus–Strong) seeded with fixed noise.</summary>
    public static float[] Pluck(float freq, float seconds, uint seed, float damping = 0.996f)
    {
        var x = Synth.Buffer(seconds);
        // One period in whole samples, so the pitch is rounded: 440 Hz gives 100.2, hence 100
        // samples, which sounds at 441 Hz.
        int period = Math.Max(2, (int)MathF.Round(Synth.Rate / freq));
        var line = new float[period];
        var noise = new Noise(seed);
        for (int i = 0; i < period; i++) line[i] = noise.Next();
        int j = 0;
        float last = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float v = line[j];
            // Averaging with the previous sample wears down high harmonics faster than low ones,
            // so the noise settles into a tone; a damping nearer 1 rings longer.
            line[j] = damping * 0.5f * (v + last);
            last = v;
            j = (j + 1) % period;
            float t = i / (float)Synth.Rate;
            // With sustain at 1 the envelope only adds the attack and a release inside seconds,
            // whereas Square, SoftSaw, Pad and Bass append theirs after it.
            x[i] = v * Synth.Adsr(t, 0.002f, 1, 1, seconds - 0.03f, 0.03f);
        }
        return x;
    }

    public static float[] Square(float freq, float seconds, float duty = 0.25f, float vibrato = 0.004f, float release = 0.06f)
    {
        var x = Synth.Buffer(seconds + release);
        double phase = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Vibrato depth grows over the first quarter second, then swings the pitch by the full
            // amount 5.5 times a second.
            float vib = 1 + vibrato * MathF.Min(1, t * 4) * MathF.Sin(2 * MathF.PI * 5.5f * t);
            double step = freq * vib / Synth.Rate;
            // The phase is summed step by step because the pitch varies; computing it as frequency
            // times t would distort the vibrato.
            phase += step;
            x[i] = Synth.Pulse(phase, step, duty) * Synth.Adsr(t, 0.006f, 0.12f, 0.7f, seconds, release);
        }
        Synth.LowPass(x, 5000);
        return x;
    }

    public static float[] SoftSaw(float freq, float seconds, float cutoff = 2600, float release = 0.08f)
    {
        var x = Synth.Buffer(seconds + release);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // Two saws 0.3% above and below the pitch beat slowly against each other: at 440 Hz
            // they run at 441.32 and 438.68 Hz.
            double s1 = freq * 1.003 / Synth.Rate, s2 = freq * 0.997 / Synth.Rate;
            p1 += s1; p2 += s2;
            x[i] = 0.5f * (Synth.Saw(p1, s1) + Synth.Saw(p2, s2)) * Synth.Adsr(t, 0.01f, 0.2f, 0.6f, seconds, release);
        }
        Synth.LowPass(x, cutoff);
        Synth.LowPass(x, cutoff * 1.5f);
        return x;
    }

    /// <summary>
    /// The release comes after seconds. Music asks for a bar less 0.05 s, so the 0.25 s tail
    /// overlaps the next chord's attack by 0.2 s.
    /// </summary>
    public static float[] Pad(float[] freqs, float seconds)
    {
        float release = 0.25f;
        var x = Synth.Buffer(seconds + release);
        var phases = new double[freqs.Length * 2];
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = Synth.Adsr(t, 0.25f, 1, 1, seconds, release);
            float v = 0;
            for (int k = 0; k < freqs.Length; k++)
            {
                for (int d = 0; d < 2; d++)
                {
                    double step = freqs[k] * (d == 0 ? 1.004 : 0.996) / Synth.Rate;
                    phases[k * 2 + d] += step;
                    v += Synth.Saw(phases[k * 2 + d], step);
                }
            }
            // Dividing by the number of saws keeps the level bounded whatever the chord's size;
            // freqs needs at least one entry.
            x[i] = env * v / (freqs.Length * 2);
        }
        Synth.LowPass(x, 1200);
        Synth.LowPass(x, 1800);
        return x;
    }

    public static float[] Bass(float freq, float seconds)
    {
        var x = Synth.Buffer(seconds + 0.05f);
        double p = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            double step = freq / Synth.Rate;
            p += step;
            float env = Synth.Adsr(t, 0.004f, 0.18f, 0.55f, seconds, 0.05f);
            x[i] = env * (0.75f * Synth.Triangle(p) + 0.3f * Synth.Saw(p, step));
        }
        Synth.LowPass(x, 900);
        return x;
    }

    public static float[] Kick()
    {
        var x = Synth.Buffer(0.32f);
        double p = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // The pitch drops from 168 Hz towards 48 Hz and is near 54 Hz after 0.1 s; summing the
            // phase keeps the sweep smooth.
            p += (48 + 120 * MathF.Exp(-t * 30)) / Synth.Rate;
            x[i] = Synth.Strike(t, 0.001f, 0.11f) * Synth.Sine(p);
        }
        return x;
    }

    public static float[] Snare(uint seed)
    {
        var x = Synth.Buffer(0.22f);
        var noise = new Noise(seed);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            x[i] = Synth.Strike(t, 0.001f, 0.05f) * noise.Next() * 0.8f + Synth.Strike(t, 0.001f, 0.03f) * Synth.Sine(190 * t) * 0.6f;
        }
        Synth.HighPass(x, 600);
        return x;
    }

    public static float[] Hat(uint seed, float decay = 0.018f)
    {
        var x = Synth.Buffer(0.09f);
        var noise = new Noise(seed);
        for (int i = 0; i < x.Length; i++)
            x[i] = Synth.Strike(i / (float)Synth.Rate, 0.0005f, decay) * noise.Next();
        // Two passes cut the lows more steeply than one would, leaving mostly hiss.
        Synth.HighPass(x, 7000);
        Synth.HighPass(x, 5000);
        return x;
    }
}
