using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>A headless game (recording audio device, fresh process state) with a sound controller whose clip i is named "effect i".</summary>
internal sealed class EffectsRig : IDisposable
{
    public const float SourceVolume = 0.5f;

    public EffectsRig() => Controller = AddController();

    public HeadlessHost Host { get; } = new();

    public RecordingAudioDevice Audio => Host.Audio!;

    public SoundController Controller { get; }

    public static string Effect(int index) => $"effect {index}";

    /// <summary>A controller object as a screen's layout builds it, on the screen being built or the running one.</summary>
    public static SoundController AddController()
    {
        var go = new GameObject("SoundController");
        var source = go.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = SourceVolume;
        var controller = go.AddComponent<SoundController>();
        controller.audiosource = source;
        controller.SoundClips = new AudioClip[25];
        for (var i = 0; i < controller.SoundClips.Length; i++)
        {
            controller.SoundClips[i] = new AudioClip(Effect(i), new short[2205], 22050, 1);
        }

        return controller;
    }

    public void Dispose()
    {
        Host.Dispose();
        ProcessState.Reset();
    }
}
