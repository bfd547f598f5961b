namespace Zestora.Engine;

/// <summary>For a machine without sound output: every play gives a voice that is already silent.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsAvailable => false;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return new NullAudioVoice(clip, volume);
    }
}
