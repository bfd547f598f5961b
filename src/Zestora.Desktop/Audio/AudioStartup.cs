using Microsoft.Xna.Framework.Audio;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>
/// Picks the sound device once, at start. OpenAL's first initialisation is the only one that tells
/// the truth (a second call returns quietly and every sound fails after it), so its answer is kept.
/// </summary>
internal static class AudioStartup
{
    public static IAudioDevice Choose(bool mute, IDiagnosticLog log)
    {
        if (mute)
        {
            return new NullAudioDevice();
        }

        if (OperatingSystem.IsLinux() && !SoundOutputProbe.HasOutput())
        {
            log.Write("Sound: no sound card or sound server on this machine; playing silently");
            return new NullAudioDevice();
        }

        try
        {
            SoundEffect.Initialize();
            return new MonoGameAudioDevice(log);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            log.Write($"Sound: no audio output on this machine ({e.GetType().Name}); playing silently");
            return new NullAudioDevice();
        }
    }
}
