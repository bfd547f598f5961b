namespace Zestora.Engine;

/// <summary>Named 16-bit PCM sound, interleaved when it has two channels.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo clips are supported");
        }

        this.name = name;
        Samples = samples;
        frequency = sampleRate;
        this.channels = channels;
    }

    public string name { get; }

    public short[] Samples { get; }

    public int frequency { get; }

    public int channels { get; }

    public int samples => Samples.Length / channels;

    public float length => samples / (float)frequency;

    public override string ToString() => name;
}
