/*
 * Keeps the clip and volume it was given, but ignores pause, resume and stop.
 */
namespace Zestora.Engine;

internal sealed class NullAudioVoice(AudioClip clip, float volume) : IAudioVoice
{
    public AudioClip Clip { get; } = clip;

    /// <summary>
    /// Being false, it lets AudioSource.ForgetFinishedOneShots drop this voice.
    /// </summary>
    public bool IsPlaying => false;

    public float Volume { get; set; } = volume;

    public void Pause()
    {
    }

    public void Resume()
    {
    }

    public void Stop()
    {
    }
}
