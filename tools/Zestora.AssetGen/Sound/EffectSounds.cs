/*
 * Synthesises the game's sound effects as arrays of samples at Synth.Rate. Table holds one
 * function per effect, so an effect's position is its number and nothing is computed until an
 * entry is called. An effect builds its layers with Sweep, Notes, Noise or the instruments in
 * Voices, mixes them with Synth.Add at start times in seconds, and passes the result through
 * Synth.Finish. Filters change a layer in place, so they must run before that layer is mixed.
 */
namespace Zestora.AssetGen.Sound;

/// <summary>The 25 sound effects, in the order of the effect table.</summary>
internal static class EffectSounds
{
    /// <summary>
    /// Inserting an entry anywhere but at the end renumbers the effects after it. WinStar takes an
    /// argument and so needs the lambdas.
    /// </summary>
    public static readonly Func<float[]>[] Table =
    [
        Button, Win, Lose, Rank, Chain, Select, Go, Chime, Camera, GoAlternative, Great, Awesome,
        Click, ModalOn, ModalOff, InternetOn, InternetOff, GameStart, TimeExpire, Bomb,
        () => WinStar(1), () => WinStar(2), () => WinStar(3), () => WinStar(4), () => WinStar(5),
    ];

    /// <summary>
    /// Renders one tone whose pitch, loudness and wave shape are functions: freq and amp take the
    /// time in seconds, wave takes the phase in cycles and the phase step per sample.
    /// </summary>
    private static float[] Sweep(float seconds, Func<float, float> freq, Func<float, float> amp, Func<double, double, float> wave)
    {
        var x = Synth.Buffer(seconds);
        double p = 0;
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            double step = freq(t) / Synth.Rate;
            // Adding up the phase keeps the wave unbroken while the pitch moves; multiplying the
            // current frequency by t would bend the pitch wrongly. A steady 440 Hz adds 440 cycles
            // in a second. The phase is not wrapped here.
            p += step;
            x[i] = amp(t) * wave(p, step);
        }
        return x;
    }

    /// <summary>
    /// Sin and Tri fit the Synth waves to the signature Sweep wants, dropping the step that
    /// Synth.Saw takes.
    /// </summary>
    private static float Sin(double p, double _) => Synth.Sine(p);

    private static float Tri(double p, double _) => Synth.Triangle(p);

    /// <summary>
    /// Starts the given notes step seconds apart, and they overlap when length is greater than
    /// step. The buffer holds the last note in full plus 0.05 s: Chime's three notes need 0.12 × 2
    /// + 0.45 + 0.05 = 0.74 s.
    /// </summary>
    private static float[] Notes(float step, float length, Func<float, float, float[]> voice, params int[] midi)
    {
        var x = Synth.Buffer(step * (midi.Length - 1) + length + 0.05f);
        for (int i = 0; i < midi.Length; i++)
            Synth.Add(x, voice(Synth.Hz(midi[i]), length), step * i);
        return x;
    }

    private static float[] Noise(float seconds, uint seed, Func<float, float> amp)
    {
        var x = Synth.Buffer(seconds);
        // After new, the name Noise is looked up as a type, so this makes the generator and does
        // not call the method around it.
        var n = new Noise(seed);
        for (int i = 0; i < x.Length; i++) x[i] = amp(i / (float)Synth.Rate) * n.Next();
        return x;
    }

    // 0: a soft wooden pop
    private static float[] Button() => Synth.Finish(
        Sweep(0.12f, t => 320 + 700 * MathF.Exp(-t * 60), t => Synth.Strike(t, 0.001f, 0.035f), Sin), -5);

    // 1: a bright fanfare ending on a held chord
    private static float[] Win()
    {
        var x = Synth.Buffer(1.7f);
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
            Synth.Add(x, Voices.Square(Synth.Hz(run[i]), 0.12f, 0.3f), 0.11f * i, 0.5f);
        // The chord repeats the four notes of the run and enters at 0.46 s, just after the last of
        // them ends at 0.45 s.
        foreach (int m in new[] { 72, 76, 79, 84 })
            Synth.Add(x, Voices.Square(Synth.Hz(m), 0.7f, 0.25f, 0.006f, 0.35f), 0.46f, 0.28f);
        // The remainder binds first, so the bells play 96, 100, 104, 96, 100.
        for (int i = 0; i < 5; i++)
            Synth.Add(x, Voices.Bell(Synth.Hz(96 + i % 3 * 4), 0.6f, 0.6f), 0.5f + 0.09f * i, 0.18f);
        return Synth.Finish(x, -3, 0.002f, 0.1f);
    }

    // 2: a sagging four-note fall
    private static float[] Lose()
    {
        var x = Synth.Buffer(1.6f);
        // The notes fall by semitones; the last starts at 0.84 s and is held for 0.6 s, which fits
        // the 1.6 s buffer.
        int[] fall = [67, 66, 65, 64];
        for (int i = 0; i < fall.Length; i++)
            Synth.Add(x, Voices.SoftSaw(Synth.Hz(fall[i]), i == 3 ? 0.6f : 0.22f, 1500, 0.15f), 0.28f * i, 0.6f);
        return Synth.Finish(x, -4, 0.002f, 0.12f);
    }

    // 3: a sparkly ding
    private static float[] Rank()
    {
        var x = Synth.Buffer(0.8f);
        Synth.Add(x, Voices.Bell(Synth.Hz(88), 0.75f), 0);
        // The second bell is seven semitones higher, a fifth, and enters slightly late at half
        // volume.
        Synth.Add(x, Voices.Bell(Synth.Hz(95), 0.6f, 0.5f), 0.06f, 0.5f);
        return Synth.Finish(x, -4, 0.001f, 0.1f);
    }

    // 4: the chain goes: a rising whoosh into a bubbly pop
    private static float[] Chain()
    {
        var whoosh = Noise(0.3f, 41, t => Synth.Adsr(t, 0.12f, 1, 1, 0.18f, 0.1f));
        Synth.Resonant(whoosh, t => 600 + 6000 * t / 0.3f, 0.5f);
        var x = Synth.Buffer(0.5f);
        Synth.Add(x, whoosh, 0, 0.6f);
        // The two pops start at 0.2 and 0.26 s, while the whoosh is fading, and glide up from 500
        // to 1400 Hz and from 750 to 1950 Hz.
        Synth.Add(x, Sweep(0.2f, t => 500 + 900 * t / 0.2f, t => Synth.Strike(t, 0.002f, 0.06f), Sin), 0.2f, 0.8f);
        Synth.Add(x, Sweep(0.2f, t => 750 + 1200 * t / 0.2f, t => Synth.Strike(t, 0.002f, 0.05f), Sin), 0.26f, 0.5f);
        return Synth.Finish(x, -4, 0.002f, 0.05f);
    }

    // 5: a short bright blip, one per linked fruit
    private static float[] Select() => Synth.Finish(
        Sweep(0.1f, t => 1250 + 500 * t / 0.1f, t => Synth.Strike(t, 0.002f, 0.03f), (p, s) => 0.7f * Synth.Sine(p) + 0.3f * Synth.Triangle(p * 2)), -6);

    // 6: "Go!": a rising brass stab
    private static float[] Go()
    {
        var x = Synth.Buffer(0.75f);
        foreach (int m in new[] { 67, 71, 74, 79 })
        {
            // The pitch starts 6% low and reaches the note after 0.05 s, when t × 20 hits 1; that
            // scoop gives the brassy attack.
            var stab = Sweep(0.55f, t => Synth.Hz(m) * (0.94f + 0.06f * MathF.Min(1, t * 20)), t => Synth.Adsr(t, 0.01f, 0.15f, 0.6f, 0.4f, 0.15f),
                (p, s) => Synth.Saw(p, s));
            Synth.LowPass(stab, 3000);
            Synth.Add(x, stab, 0, 0.3f);
        }
        Synth.Add(x, Voices.Kick(), 0, 0.8f);
        return Synth.Finish(x, -3, 0.002f, 0.08f);
    }

    // 7: a soft three-note marimba chime
    private static float[] Chime() => Synth.Finish(Notes(0.12f, 0.45f, Voices.Marimba, 76, 79, 84), -5, 0.002f, 0.08f);

    // 8: a camera shutter: two clicks and a wind-on
    private static float[] Camera()
    {
        var x = Synth.Buffer(0.35f);
        var click = Noise(0.03f, 81, t => Synth.Strike(t, 0.0005f, 0.006f));
        Synth.HighPass(click, 1500);
        Synth.Add(x, click, 0);
        // The same click is mixed in again 0.08 s later and softer, as the shutter closing.
        Synth.Add(x, click, 0.08f, 0.8f);
        // The sine makes the loudness flutter 60 times a second between 0.2 and 1 times the
        // envelope, like a turning ratchet.
        var wind = Noise(0.18f, 83, t => Synth.Adsr(t, 0.02f, 1, 1, 0.12f, 0.06f) * (0.6f + 0.4f * MathF.Sin(t * 2 * MathF.PI * 60)));
        Synth.Resonant(wind, _ => 2500, 0.3f);
        Synth.Add(x, wind, 0.12f, 0.4f);
        return Synth.Finish(x, -5, 0.001f, 0.03f);
    }

    // 9: the other "Go!": a fast rising arpeggio with a whoosh
    private static float[] GoAlternative()
    {
        var x = Synth.Buffer(0.8f);
        // Six notes 0.05 s apart take 0.6 s in all; the bell at 0.3 s comes in as the last one has
        // begun.
        var run = Notes(0.05f, 0.3f, (f, d) => Voices.Square(f, d, 0.5f, 0, 0.08f), 64, 67, 71, 76, 79, 83);
        Synth.Add(x, run, 0, 0.35f);
        var whoosh = Noise(0.4f, 97, t => Synth.Adsr(t, 0.2f, 1, 1, 0.25f, 0.15f));
        Synth.Resonant(whoosh, t => 800 + 8000 * t / 0.4f, 0.6f);
        Synth.Add(x, whoosh, 0, 0.4f);
        Synth.Add(x, Voices.Bell(Synth.Hz(88), 0.45f), 0.3f, 0.4f);
        return Synth.Finish(x, -3, 0.002f, 0.08f);
    }

    // 10: "Great": a rising triad with sparkle
    private static float[] Great()
    {
        var x = Synth.Buffer(1f);
        Synth.Add(x, Notes(0.08f, 0.4f, (f, d) => Voices.Bell(f, d, 0.8f), 72, 76, 79, 84), 0);
        for (int i = 0; i < 4; i++)
            Synth.Add(x, Voices.Bell(Synth.Hz(96 + i * 2), 0.3f, 0.4f), 0.3f + 0.06f * i, 0.25f);
        return Synth.Finish(x, -3, 0.002f, 0.1f);
    }

    // 11: "Awesome": two octaves up, a shimmer and a chord
    private static float[] Awesome()
    {
        var x = Synth.Buffer(1.5f);
        Synth.Add(x, Notes(0.055f, 0.35f, (f, d) => Voices.Bell(f, d, 0.9f), 67, 71, 74, 79, 83, 86, 91), 0, 0.8f);
        // The chord holds the top four notes of the run and enters at 0.42 s, after the last note
        // has started at 0.33 s.
        foreach (int m in new[] { 79, 83, 86, 91 })
            Synth.Add(x, Voices.Square(Synth.Hz(m), 0.5f, 0.3f, 0.006f, 0.4f), 0.42f, 0.18f);
        var shimmer = Noise(1f, 113, t => Synth.Adsr(t, 0.3f, 1, 1, 0.6f, 0.4f) * 0.5f);
        Synth.HighPass(shimmer, 8000);
        Synth.Add(x, shimmer, 0.3f, 0.3f);
        return Synth.Finish(x, -3, 0.002f, 0.12f);
    }

    // 12: the button's press: a tiny high tick
    private static float[] Click() => Synth.Finish(
        Sweep(0.05f, t => 2400 - 1200 * t / 0.05f, t => Synth.Strike(t, 0.0005f, 0.008f), Tri), -8, 0.0005f, 0.01f);

    // 13: a dialog opens: an upward swoosh and a soft bell
    private static float[] ModalOn()
    {
        var x = Synth.Buffer(0.45f);
        var swoosh = Noise(0.25f, 131, t => Synth.Adsr(t, 0.1f, 1, 1, 0.15f, 0.1f));
        // The filter's frequency climbs from 500 to 4000 Hz; ModalOff runs the same range
        // downwards, so the two sounds mirror each other.
        Synth.Resonant(swoosh, t => 500 + 3500 * t / 0.25f, 0.6f);
        Synth.Add(x, swoosh, 0, 0.5f);
        Synth.Add(x, Voices.Bell(Synth.Hz(84), 0.3f, 0.5f), 0.12f, 0.5f);
        return Synth.Finish(x, -7, 0.002f, 0.06f);
    }

    // 14: a dialog closes: a downward swoosh
    private static float[] ModalOff()
    {
        var swoosh = Noise(0.3f, 137, t => Synth.Adsr(t, 0.05f, 1, 1, 0.15f, 0.15f));
        Synth.Resonant(swoosh, t => 4000 - 3500 * t / 0.3f, 0.6f);
        var x = Synth.Buffer(0.32f);
        Synth.Add(x, swoosh, 0, 0.6f);
        Synth.Add(x, Sweep(0.12f, t => 700 - 300 * t / 0.12f, t => Synth.Strike(t, 0.002f, 0.04f), Sin), 0.02f, 0.4f);
        return Synth.Finish(x, -7, 0.002f, 0.05f);
    }

    // 15: back online: two notes up
    private static float[] InternetOn() => Synth.Finish(Notes(0.13f, 0.3f, (f, d) => Voices.Bell(f, d, 0.5f), 76, 81), -5, 0.002f, 0.06f);

    // 16: connection lost: two muted notes down
    private static float[] InternetOff() => Synth.Finish(Notes(0.16f, 0.3f, (f, d) => Voices.SoftSaw(f, d, 900, 0.12f), 69, 64), -6, 0.002f, 0.08f);

    // 17: "Get Ready!": a drum roll under a rising tone
    private static float[] GameStart()
    {
        var x = Synth.Buffer(1.6f);
        for (int i = 0; i < 16; i++)
        {
            // The power above 1 crowds the hits together towards the end: the gaps shrink from
            // about 0.10 s to 0.04 s and the last hit falls near 1.18 s. Volume grows from 0.25 to
            // about 0.58, and the seed differs for each hit.
            float t = 1.2f * (1 - MathF.Pow(1 - i / 16f, 1.4f));
            Synth.Add(x, Voices.Snare(200u + (uint)i), t, 0.25f + 0.35f * i / 16f);
        }
        // The tone climbs one octave, from 220 to 440 Hz, and the bell at 1.22 s rings as it fades
        // out.
        var rise = Sweep(1.25f, t => 220 + 220 * t / 1.25f, t => Synth.Adsr(t, 0.3f, 1, 1, 1.1f, 0.15f), (p, s) => Synth.Saw(p, s));
        Synth.LowPass(rise, 1400);
        Synth.Add(x, rise, 0, 0.35f);
        Synth.Add(x, Voices.Bell(Synth.Hz(81), 0.35f, 0.6f), 1.22f, 0.5f);
        return Synth.Finish(x, -4, 0.002f, 0.08f);
    }

    // 18: five seconds left: tick-tocks that hurry and rise
    private static float[] TimeExpire()
    {
        var x = Synth.Buffer(2.2f);
        float t = 0;
        for (int i = 0; i < 10; i++)
        {
            // Even ticks are high and odd ones low, and both rise 3% of their base per step: 1800,
            // 1442, 1908 Hz and so on. The second Sweep adds a body an octave lower.
            float f = (i % 2 == 0 ? 1800 : 1400) * (1 + i * 0.03f);
            Synth.Add(x, Sweep(0.05f, _ => f, u => Synth.Strike(u, 0.0005f, 0.012f), Tri), t, 0.8f);
            Synth.Add(x, Sweep(0.08f, _ => f / 2, u => Synth.Strike(u, 0.001f, 0.02f), Sin), t, 0.4f);
            // The gap shrinks from 0.22 s to 0.124 s before the tenth tick, which starts near 1.55
            // s.
            t += 0.22f - i * 0.012f;
        }
        return Synth.Finish(x, -5, 0.001f, 0.05f);
    }

    // 19: the bomb at game over: a thump and a falling roar
    private static float[] Bomb()
    {
        var roar = Noise(1.3f, 191, t => Synth.Strike(t, 0.003f, 0.35f));
        // The roar darkens as it decays: the filter falls from 3200 Hz towards 200.
        Synth.Resonant(roar, t => 200 + 3000 * MathF.Exp(-t * 5), 0.4f);
        var x = Synth.Buffer(1.35f);
        Synth.Add(x, roar, 0, 1);
        // The thump drops from 120 Hz towards 30 and is already near 57 after 0.1 s.
        Synth.Add(x, Sweep(0.6f, t => 30 + 90 * MathF.Exp(-t * 12), t => Synth.Strike(t, 0.002f, 0.25f), Sin), 0, 1.2f);
        var crackle = Noise(0.4f, 193, t => Synth.Strike(t, 0.001f, 0.05f));
        Synth.HighPass(crackle, 3000);
        Synth.Add(x, crackle, 0, 0.4f);
        return Synth.Finish(x, -2, 0.002f, 0.15f);
    }

    // 20–24: each star a step higher on the scale
    private static float[] WinStar(int n)
    {
        // n runs from 1 to 5; other values fall outside the array and throw. The second bell
        // doubles the note an octave up, and the last step raises the level by 0.3 per star, from
        // -3.7 to -2.5.
        int[] scale = [79, 81, 83, 86, 88];
        int m = scale[n - 1];
        var x = Synth.Buffer(0.75f);
        Synth.Add(x, Voices.Bell(Synth.Hz(m), 0.7f, 0.9f), 0);
        Synth.Add(x, Voices.Bell(Synth.Hz(m + 12), 0.4f, 0.4f), 0.04f, 0.35f);
        var sparkle = Noise(0.3f, 200u + (uint)n, t => Synth.Strike(t, 0.002f, 0.08f));
        Synth.HighPass(sparkle, 9000);
        Synth.Add(x, sparkle, 0, 0.25f);
        return Synth.Finish(x, -4 + n * 0.3f, 0.001f, 0.1f);
    }
}
