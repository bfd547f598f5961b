namespace Zestora.Engine;

/// <summary>Where sources send their sound: the host's mixer, a null device, or a recorder in tests.</summary>
public interface IAudioDevice
{
    /// <summary>False for the null device (no sound output on this machine).</summary>
    bool IsAvailable { get; }

    IAudioVoice Play(AudioClip clip, float volume, bool loop);
}
