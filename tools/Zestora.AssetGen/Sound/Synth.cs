namespace Zestora.AssetGen.Sound;

/// <summary>The synthesizer's building blocks: oscillators, envelopes, filters and the final
/// clean-up every sound gets (fades, peak level).</summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    public static float Hz(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    // ---- oscillators, by phase in cycles ----
    public static float Sine(double phase) => (float)Math.Sin(phase * 2 * Math.PI);

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A band-limited saw (polyBLEP), bright without aliasing hiss.</summary>
    public static float Saw(double phase, double step)
    {
        double p = phase - Math.Floor(phase);
        return (float)(2 * p - 1 - Blep(p, step));
    }

    /// <summary>A band-limited pulse of the given duty.</summary>
    public static float Pulse(double phase, double step, double duty)
    {
        double p = phase - Math.Floor(phase);
        double q = p + (1 - duty);
        q -= Math.Floor(q);
        double v = p < duty ? 1 : -1;
        return (float)(v + Blep(p, step) - Blep(q, step));
    }

    private static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    // ---- envelopes ----

    /// <summary>Attack, exponential decay to a sustain level, then a release after <paramref name="hold"/>.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float hold, float release)
    {
        if (t < 0) return 0;
        float level = t < attack ? t / attack : sustain + (1 - sustain) * MathF.Exp(-(t - attack) / Math.Max(decay, 1e-4f));
        if (t > hold)
        {
            float r = (t - hold) / release;
            level *= r >= 1 ? 0 : 1 - r;
        }
        return level;
    }

    /// <summary>A struck sound: a short attack then an exponential decay.</summary>
    public static float Strike(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    // ---- filters (in place) ----
    public static void LowPass(float[] x, float cutoff)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate);
        float y = 0;
        for (int i = 0; i < x.Length; i++) { y += a * (x[i] - y); x[i] = y; }
    }

    public static void HighPass(float[] x, float cutoff)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / Rate);
        float low = 0;
        for (int i = 0; i < x.Length; i++) { low += a * (x[i] - low); x[i] -= low; }
    }

    /// <summary>A resonant low-pass whose cutoff follows a function of time.</summary>
    public static void Resonant(float[] x, Func<float, float> cutoff, float q)
    {
        double low = 0, band = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double f = 2 * Math.Sin(Math.PI * Math.Min(cutoff(i / (float)Rate), Rate / 6f) / Rate);
            double high = x[i] - low - q * band;
            band += f * high;
            low += f * band;
            x[i] = (float)low;
        }
    }

    // ---- mixing ----
    public static void Add(float[] into, float[] sound, float atSeconds, float gain = 1)
    {
        int start = (int)(atSeconds * Rate);
        for (int i = 0; i < sound.Length && start + i < into.Length; i++)
            into[start + i] += sound[i] * gain;
    }

    /// <summary>Short fades at both ends (no click at start or end), then the peak set to
    /// <paramref name="peakDb"/> dBFS.</summary>
    public static float[] Finish(float[] x, float peakDb = -3f, float fadeIn = 0.002f, float fadeOut = 0.02f)
    {
        int fi = Math.Max(1, (int)(fadeIn * Rate)), fo = Math.Max(1, (int)(fadeOut * Rate));
        for (int i = 0; i < fi && i < x.Length; i++) x[i] *= i / (float)fi;
        for (int i = 0; i < fo && i < x.Length; i++) x[x.Length - 1 - i] *= i / (float)fo;
        return Normalize(x, peakDb);
    }

    public static float[] Normalize(float[] x, float peakDb)
    {
        float peak = 0;
        foreach (float s in x) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0) throw new InvalidOperationException("a sound came out silent");
        float gain = MathF.Pow(10, peakDb / 20) / peak;
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
        return x;
    }
}
