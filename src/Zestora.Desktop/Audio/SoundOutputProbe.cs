namespace Zestora.Desktop;

/// <summary>
/// Whether a Linux machine has anywhere to send sound: a sound card's playback device, a
/// PulseAudio or PipeWire server, an OSS device, or a sound configuration of its own (ALSA's or
/// the sound library's). Without any, opening the sound device only fills the terminal with the
/// sound library's complaints before failing.
/// </summary>
internal static class SoundOutputProbe
{
    public static bool HasOutput(Func<string, string?> environment, Func<string, bool> fileExists, Func<string, IEnumerable<string>> listDirectory)
    {
        // A sound library configured by hand (a file writer, a chosen driver) is the user's choice.
        if (new[] { "PULSE_SERVER", "PIPEWIRE_REMOTE", "ALSOFT_CONF", "ALSOFT_DRIVERS" }.Any(v => !string.IsNullOrEmpty(environment(v))))
        {
            return true;
        }

        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (fileExists(Path.Join(runtime, "pulse", "native")) || fileExists(Path.Join(runtime, "pipewire-0"))))
        {
            return true;
        }

        if (new[] { "/dev/dsp", "/etc/asound.conf", "/etc/openal/alsoft.conf" }.Any(fileExists)
            || (environment("HOME") is { Length: > 0 } home
                && (fileExists(Path.Join(home, ".asoundrc")) || fileExists(Path.Join(home, ".alsoftrc")) || fileExists(Path.Join(home, ".config", "alsoft.conf")))))
        {
            return true;
        }

        // Playback devices are named pcmC<card>D<device>p.
        return listDirectory("/dev/snd").Any(name => Path.GetFileName(name) is { } n && n.StartsWith("pcm", StringComparison.Ordinal) && n.EndsWith('p'));
    }

    public static bool HasOutput() => HasOutput(Environment.GetEnvironmentVariable, File.Exists,
        dir => Directory.Exists(dir) ? Directory.EnumerateFileSystemEntries(dir) : []);
}
