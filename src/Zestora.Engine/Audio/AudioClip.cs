namespace Zestora.Engine;

/// <summary>
/// Named 16-bit PCM sound, interleaved when it has two channels. A clip made without its samples
/// reads them when they are first asked for (a long track nobody plays takes no memory).
/// </summary>
public sealed class AudioClip
{
    private readonly Func<short[]>? load;
    private readonly int frameCount;
    private short[]? loaded;

    public AudioClip(string name, short[] samples, int sampleRate, int channels)
        : this(name, sampleRate, channels)
    {
        loaded = samples;
        frameCount = samples.Length / channels;
    }

    /// <summary>A clip of <paramref name="frames"/> sample frames whose samples <paramref name="load"/> reads when first needed.</summary>
    public AudioClip(string name, int frames, int sampleRate, int channels, Func<short[]> load)
        : this(name, sampleRate, channels)
    {
        frameCount = frames;
        this.load = load;
    }

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Only mono and stereo clips are supported");
        }

        this.name = name;
        frequency = sampleRate;
        this.channels = channels;
    }

    public string name { get; }

    public short[] Samples => loaded ??= load!();

    /// <summary>Whether the samples were read when the clip was made; otherwise on first use.</summary>
    public bool preloadAudioData => load is null;

    public int frequency { get; }

    public int channels { get; }

    public int samples => loaded is { } s ? s.Length / channels : frameCount;

    public float length => samples / (float)frequency;

    public override string ToString() => name;
}
