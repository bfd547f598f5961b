namespace Zestora.AssetGen.Sound;

/// <summary>The seven music tracks: short looping tunes built from note patterns. A track is
/// exactly a whole number of bars long and every note ends inside it, so the last sample runs
/// into the first without a gap or a click when the player loops it.</summary>
internal static class Music
{
    private enum Lead { Marimba, Pluck, Square, Saw, Bell, Hollow }

    /// <summary>Drum patterns are 16 steps per bar: x hit, . rest.</summary>
    private sealed record Groove(string Kick, string Snare, string Hat);

    private sealed record Song(
        int Bpm, int Key, bool Minor, int[] Chords, Lead Lead, Groove Groove,
        string Motif, string Turn, string Cadence, string Bass, bool Arpeggio);

    private static readonly Groove Soft = new("x.......x.......", "....x.......x...", "..x...x...x...x.");
    private static readonly Groove Bouncy = new("x.....x.x.......", "....x.......x..x", "x.x.x.x.x.x.x.x.");
    private static readonly Groove Drive = new("x...x...x...x...", "....x.......x...", "xxx.xxx.xxx.xxx.");
    private static readonly Groove Shuffle = new("x..x..x...x..x..", "....x.......x...", "x.xx.xx.x.xx.xx.");

    // Motif tokens are "degree/length": a scale degree above the bar's chord root (7 = octave),
    // or r for a rest, and a length in sixteenths; each bar adds up to 16.
    private static readonly Song[] Songs =
    [
        new(100, 60, false, [0, 4, 5, 3], Lead.Marimba, Soft,
            "4/4 2/2 0/2 2/4 4/2 r/2", "7/4 5/2 4/2 2/6 r/2", "4/2 2/2 1/2 0/6 r/4", "0/4 4/4 0/4 4/4", true),
        new(112, 65, false, [0, 5, 3, 4], Lead.Pluck, Bouncy,
            "0/2 2/2 4/2 7/2 4/2 2/2 4/4", "7/2 7/2 5/2 4/2 2/4 r/4", "2/2 1/2 0/4 r/8", "0/2 r/2 0/2 7/2 0/2 r/2 4/2 7/2", true),
        new(128, 55, false, [0, 3, 5, 4], Lead.Square, Drive,
            "7/2 4/2 2/2 4/2 7/4 9/2 7/2", "9/2 7/2 4/2 2/2 4/4 r/4", "4/2 2/2 0/4 r/8", "0/2 0/2 7/2 0/2 0/2 0/2 7/2 4/2", false),
        new(124, 57, true, [0, 5, 2, 6], Lead.Saw, Shuffle,
            "0/3 2/3 4/2 5/2 4/2 2/4", "4/3 5/3 7/4 5/2 4/4", "2/4 1/2 0/6 r/4", "0/3 0/3 7/2 0/3 0/3 4/2", true),
        new(132, 62, false, [0, 4, 5, 3], Lead.Hollow, Drive,
            "4/2 4/2 5/2 7/2 5/2 4/2 2/4", "0/2 2/2 4/2 2/2 0/4 r/4", "2/2 1/2 0/4 r/8", "0/2 7/2 0/2 7/2 0/2 7/2 0/2 7/2", true),
        new(120, 64, true, [0, 3, 6, 4], Lead.Bell, Soft,
            "7/4 4/4 5/2 4/2 2/4", "4/4 2/4 0/4 2/4", "1/4 0/8 r/4", "0/4 0/2 4/2 0/4 5/2 4/2", true),
        new(136, 58, false, [3, 4, 0, 5], Lead.Square, Bouncy,
            "0/2 4/2 7/2 4/2 9/2 7/2 4/4", "7/2 5/2 4/2 2/2 0/4 2/4", "4/2 2/2 0/4 r/8", "0/2 0/2 4/2 0/2 7/2 0/2 4/2 0/2", false),
    ];

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    public static float[] Track(int index)
    {
        var song = Songs[index];
        float sixteenth = 60f / song.Bpm / 4;
        const int bars = 8;
        var mix = new float[(int)Math.Round(bars * 16 * sixteenth * Synth.Rate)];
        var scale = song.Minor ? MinorScale : Major;
        int Note(int degree, int octave) =>
            song.Key + 12 * (octave + (int)Math.Floor(degree / 7.0)) + scale[((degree % 7) + 7) % 7];

        for (int bar = 0; bar < bars; bar++)
        {
            int root = song.Chords[bar % song.Chords.Length];
            float barStart = bar * 16 * sixteenth;
            string motif = bar == bars - 1 ? song.Cadence : bar == 3 ? song.Turn : song.Motif;
            int step = 0;
            foreach (var (degree, length) in Parse(motif))
            {
                if (degree is int d)
                {
                    var note = LeadNote(song, Synth.Hz(Note(root + d, 1)), length * sixteenth * 0.92f, (uint)(bar * 31 + step));
                    Place(mix, note, barStart + step * sixteenth, LeadGain(song.Lead));
                }
                step += length;
            }
            step = 0;
            foreach (var (degree, length) in Parse(song.Bass))
            {
                if (degree is int d)
                    Place(mix, Voices.Bass(Synth.Hz(Note(root + d, -1)), length * sixteenth * 0.8f), barStart + step * sixteenth, 0.5f);
                step += length;
            }
            float[] chord = [Synth.Hz(Note(root, 0)), Synth.Hz(Note(root + 2, 0)), Synth.Hz(Note(root + 4, 0))];
            Place(mix, Voices.Pad(chord, 16 * sixteenth - 0.05f), barStart, 0.22f);
            if (song.Arpeggio)
            {
                int[] arp = [0, 2, 4, 7, 4, 2, 0, 2];
                for (int i = 0; i < 8; i++)
                    Place(mix, Voices.Pluck(Synth.Hz(Note(root + arp[i], 0)), 2 * sixteenth, (uint)(bar * 8 + i + 1), 0.99f),
                        barStart + 2 * i * sixteenth, 0.12f);
            }
            for (int s = 0; s < 16; s++)
            {
                float at = barStart + s * sixteenth;
                if (song.Groove.Kick[s] == 'x') Place(mix, Voices.Kick(), at, 0.55f);
                if (song.Groove.Snare[s] == 'x') Place(mix, Voices.Snare((uint)(bar * 16 + s + 7)), at, 0.3f);
                if (song.Groove.Hat[s] == 'x') Place(mix, Voices.Hat((uint)(bar * 16 + s + 99)), at, s % 4 == 0 ? 0.14f : 0.09f);
            }
        }
        // the loop must start from silence and stay free of clicks, so nothing is faded here:
        // every note begins at zero and notes that would run past the end were faded in Place
        return Synth.Normalize(mix, -3f);
    }

    private static float LeadGain(Lead lead) => lead switch
    {
        Lead.Square or Lead.Hollow => 0.22f,
        Lead.Saw => 0.3f,
        Lead.Pluck => 0.45f,
        _ => 0.5f,
    };

    private static float[] LeadNote(Song song, float freq, float seconds, uint seed) => song.Lead switch
    {
        Lead.Marimba => Voices.Marimba(freq, Math.Max(seconds, 0.4f)),
        Lead.Pluck => Voices.Pluck(freq, Math.Max(seconds, 0.3f), seed),
        Lead.Square => Voices.Square(freq, seconds, 0.25f),
        Lead.Hollow => Voices.Square(freq, seconds, 0.5f),
        Lead.Saw => Voices.SoftSaw(freq, seconds, 2200),
        _ => Voices.Bell(freq, Math.Max(seconds, 0.5f), 0.7f),
    };

    /// <summary>Mixes a note in; a note that would run past the loop's end is faded out just
    /// before it, so the last sample leads back into the first.</summary>
    private static void Place(float[] mix, float[] note, float atSeconds, float gain)
    {
        int start = (int)Math.Round(atSeconds * Synth.Rate);
        int room = mix.Length - start;
        int fade = (int)(0.03f * Synth.Rate);
        for (int i = 0; i < note.Length && i < room; i++)
        {
            float g = gain;
            if (note.Length > room && i > room - fade) g *= (room - i) / (float)fade;
            mix[start + i] += note[i] * g;
        }
    }

    private static IEnumerable<(int? Degree, int Length)> Parse(string pattern)
    {
        foreach (var token in pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split('/');
            int length = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            yield return (parts[0] == "r" ? null : int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), length);
        }
    }
}
