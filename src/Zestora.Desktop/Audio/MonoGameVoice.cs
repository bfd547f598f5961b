/*
 * Wraps a MonoGame sound instance as the engine's voice, with a nullable field as its lifetime:
 * once Stop clears it, both state queries read false and Pause and Resume do nothing.
 */
using Microsoft.Xna.Framework.Audio;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>One SoundEffectInstance; once stopped it is disposed and stays stopped.</summary>
internal sealed class MonoGameVoice : IAudioVoice
{
    private SoundEffectInstance? instance;
    private float volume = 1f;

    public MonoGameVoice(AudioClip clip, SoundEffectInstance instance)
    {
        Clip = clip;
        this.instance = instance;
    }

    public AudioClip Clip { get; }

    public bool IsPlaying => instance?.State == SoundState.Playing;

    public bool IsPaused => instance?.State == SoundState.Paused;

    /// <summary>
    /// A non-finite request, even positive infinity, becomes 0, while 1.5 becomes 1; after Stop the
    /// value is still stored but reaches no sound.
    /// </summary>
    public float Volume
    {
        get => volume;
        set
        {
            // MonoGame throws outside 0..1; sources may ask for more while fading.
            volume = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (instance is not null)
            {
                instance.Volume = volume;
            }
        }
    }

    public void Pause() => instance?.Pause();

    public void Resume()
    {
        if (instance?.State == SoundState.Paused)
        {
            instance.Resume();
        }
    }

    public void Stop()
    {
        if (instance is null)
        {
            return;
        }

        instance.Stop();
        instance.Dispose();
        // Clearing the field makes a second Stop return early rather than touch a disposed
        // instance.
        instance = null;
    }
}
