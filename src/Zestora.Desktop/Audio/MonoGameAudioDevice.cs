using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>
/// Plays clips through MonoGame's OpenAL mixer: one SoundEffect per clip, one instance per voice.
/// Finished voices are released as new ones start, since OpenAL has a fixed number of sources.
/// </summary>
internal sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect> effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<MonoGameVoice> voices = new();
    private readonly NullAudioDevice silent = new();
    private readonly IDiagnosticLog log;
    private bool failureLogged;

    public MonoGameAudioDevice(IDiagnosticLog log) => this.log = log;

    public bool IsAvailable => true;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ReleaseFinished();
        SoundEffectInstance instance;
        try
        {
            instance = EffectFor(clip).CreateInstance();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InvalidOperationException or ArgumentException)
        {
            // The device went away after start (or the clip is unplayable): the game goes on silently.
            if (!failureLogged)
            {
                failureLogged = true;
                log.Write($"Sound: could not play {clip.name} ({e.GetType().Name}: {e.Message}); it plays silently");
            }

            return silent.Play(clip, volume, loop);
        }

        instance.IsLooped = loop;
        var voice = new MonoGameVoice(clip, instance) { Volume = volume };
        try
        {
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            // Every OpenAL source is busy: this sound is dropped rather than the frame.
            voice.Stop();
            return voice;
        }

        voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        foreach (var v in voices)
        {
            v.Stop();
        }

        voices.Clear();
        foreach (var e in effects.Values)
        {
            e.Dispose();
        }

        effects.Clear();
    }

    internal int LiveVoices => voices.Count;

    private SoundEffect EffectFor(AudioClip clip)
    {
        if (!effects.TryGetValue(clip, out var effect))
        {
            var pcm = MemoryMarshal.AsBytes(clip.Samples.AsSpan()).ToArray();
            if (!BitConverter.IsLittleEndian)
            {
                SwapBytes(pcm);
            }

            effect = new SoundEffect(pcm, clip.frequency, clip.channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            effects[clip] = effect;
        }

        return effect;
    }

    private void ReleaseFinished()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (!voices[i].IsPlaying && !voices[i].IsPaused)
            {
                voices[i].Stop();
                voices.RemoveAt(i);
            }
        }
    }

    private static void SwapBytes(byte[] pcm)
    {
        for (var i = 0; i + 1 < pcm.Length; i += 2)
        {
            (pcm[i], pcm[i + 1]) = (pcm[i + 1], pcm[i]);
        }
    }
}
