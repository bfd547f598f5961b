/*
 * Runs SoundOutputProbe.HasOutput against machines described by two strings, one of files and one
 * of variables. The test turns them into lookups and passes these in as delegates, so the result
 * doesn't depend on the sound hardware of the machine running it.
 */
using Zestora.Desktop;

namespace Zestora.Desktop.Tests.Audio;

public class SoundOutputProbeTests
{
    [Theory]
    [InlineData("", "", false)]                                            // a bare container: nothing to play on
    [InlineData("/dev/snd/controlC0 /dev/snd/pcmC0D0c", "", false)]        // a card that only records
    [InlineData("/dev/snd/controlC0 /dev/snd/pcmC0D0p", "", true)]
    [InlineData("/run/user/1000/pulse/native", "XDG_RUNTIME_DIR=/run/user/1000", true)]
    [InlineData("/run/user/1000/pipewire-0", "XDG_RUNTIME_DIR=/run/user/1000", true)]
    [InlineData("/run/user/1000/pulse/native", "", false)]                 // no runtime folder named: not looked for
    [InlineData("", "PULSE_SERVER=tcp:127.0.0.1", true)]
    [InlineData("/home/ada/.asoundrc", "HOME=/home/ada", true)]
    [InlineData("/etc/asound.conf", "", true)]
    [InlineData("/dev/dsp", "", true)]
    [InlineData("", "ALSOFT_CONF=/tmp/wave.conf", true)]                  // the sound library writing a file
    [InlineData("", "ALSOFT_DRIVERS=null", true)]
    [InlineData("/home/ada/.alsoftrc", "HOME=/home/ada", true)]
    public void Sound_is_tried_only_where_something_can_play_it(string files, string environment, bool expected)
    {
        var present = files.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Cuts at the first equals sign only, so a value may hold more of them; a name not listed
        // is later looked up as null.
        var variables = environment.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);

        // The last delegate lists direct children only: /dev/snd yields controlC0 and pcmC0D0p,
        // while /dev yields neither.
        var found = SoundOutputProbe.HasOutput(
            name => variables.GetValueOrDefault(name),
            present.Contains,
            dir => present.Where(f => Path.GetDirectoryName(f) == dir));

        Assert.Equal(expected, found);
    }
}
