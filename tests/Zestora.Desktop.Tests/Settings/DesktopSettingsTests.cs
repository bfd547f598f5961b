/*
 * Pins down how command-line flags and environment variables become desktop settings, which of
 * them wins, and what is refused. The tests go through the Parse helper, which hands the parser a
 * lookup over a dictionary built by Env, so the real process environment plays no part. The last
 * tests cover the help text and the version line.
 */
using Zestora.Desktop;

namespace Zestora.Desktop.Tests.Settings;

public class DesktopSettingsTests
{
    private static readonly Dictionary<string, string> NoEnvironment = new();

    /// <summary>
    /// Arguments are cut at spaces, so a value containing a space can't be written this way. An
    /// empty string gives no arguments, and a variable missing from the dictionary reads as null.
    /// </summary>
    private static DesktopSettings Parse(string args, Dictionary<string, string>? env = null) =>
        DesktopSettings.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), name => (env ?? NoEnvironment).GetValueOrDefault(name));

    [Fact]
    public void Defaults_open_the_portrait_window_with_sound_and_no_overrides()
    {
        var s = Parse("");
        Assert.Equal((540, 960), (s.WindowWidth, s.WindowHeight));
        Assert.False(s.Mute);
        Assert.Null(s.DataDir);
        Assert.Null(s.Seed);
        Assert.Null(s.Screen);
        Assert.Null(s.Server);
        Assert.Null(s.Probe);
        Assert.False(s.ShowHelp);
    }

    /// <summary>
    /// The value may follow a space or an equals sign, and the X between the numbers may be a
    /// capital. The last row sets both sources, and the flag's 400x700 wins.
    /// </summary>
    [Theory]
    [InlineData("--window 720x1280", "", "720x1280")]
    [InlineData("--window=1080X1920", "", "1080x1920")]
    [InlineData("", "ZESTORA_WINDOW=600x900", "600x900")]
    [InlineData("--window 400x700", "ZESTORA_WINDOW=600x900", "400x700")]
    public void Window_size_comes_from_the_flag_over_the_variable(string args, string env, string expected)
    {
        var s = Parse(args, Env(env));
        Assert.Equal(expected, $"{s.WindowWidth}x{s.WindowHeight}");
    }

    /// <summary>
    /// The second and last rows set the flag against the variable in both directions, so a flag
    /// that could only turn muting on would fail.
    /// </summary>
    [Theory]
    [InlineData("--mute", "", true)]
    [InlineData("--mute=false", "ZESTORA_MUTE=1", false)]
    [InlineData("", "ZESTORA_MUTE=yes", true)]
    [InlineData("", "ZESTORA_MUTE=off", false)]
    [InlineData("--mute", "ZESTORA_MUTE=0", true)]
    public void Mute_is_a_switch_the_variable_spells_several_ways(string args, string env, bool expected) =>
        Assert.Equal(expected, Parse(args, Env(env)).Mute);

    [Fact]
    public void Every_setting_reads_its_flag_and_its_variable()
    {
        // The seed shows that a value may begin with a dash without being taken for another
        // option. The level needs the play screen beside it, since a level alone is refused.
        var fromFlags = Parse("--data-dir /tmp/z --seed -7 --screen play --level 12 --server https://play.example.org --probe 127.0.0.1:9000");
        var fromEnv = Parse("", Env(
            "ZESTORA_DATA_DIR=/tmp/z", "ZESTORA_SEED=-7", "ZESTORA_SCREEN=play", "ZESTORA_LEVEL=12",
            "ZESTORA_SERVER=https://play.example.org", "ZESTORA_PROBE=127.0.0.1:9000"));

        foreach (var s in new[] { fromFlags, fromEnv })
        {
            Assert.Equal("/tmp/z", s.DataDir);
            Assert.Equal(-7, s.Seed);
            Assert.Equal("play", s.Screen);
            Assert.Equal(12, s.Level);
            Assert.Equal(new Uri("https://play.example.org"), s.Server);
            Assert.Equal(("127.0.0.1", 9000), (s.Probe!.Host, s.Probe.Port));
        }
    }

    /// <summary>
    /// Plain http passes for the loopback addresses and localhost; the same scheme with another
    /// host is among the refused rows below.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5000")]
    [InlineData("http://localhost:5000/api")]
    [InlineData("http://[::1]:5000")]
    [InlineData("https://play.example.org")]
    public void Servers_on_this_machine_may_use_plain_http(string url) =>
        Assert.Equal(new Uri(url), Parse($"--server {url}").Server);

    /// <summary>
    /// An IPv6 host has colons of its own, so it is written in brackets, which are gone from the
    /// parsed host.
    /// </summary>
    [Theory]
    [InlineData("[::1]:8080", "::1", 8080)]
    [InlineData("game.example.org:443", "game.example.org", 443)]
    public void Probe_takes_a_host_and_port(string value, string host, int port)
    {
        var probe = Parse($"--probe {value}").Probe!;
        Assert.Equal((host, port), (probe.Host, probe.Port));
    }

    /// <summary>
    /// The third value must appear in the message, which names the source at fault: the flag in one
    /// row, the variable in another. Level 0 comes with the play screen so that its range is what
    /// fails, not the missing screen. Port 70000 is above the highest port, 65535.
    /// </summary>
    [Theory]
    [InlineData("--window 540", "", "--window")]
    [InlineData("--window 0x960", "", "--window")]
    [InlineData("", "ZESTORA_WINDOW=big", "ZESTORA_WINDOW")]
    [InlineData("--seed many", "", "--seed")]
    [InlineData("--level 0 --screen play", "", "--level")]
    [InlineData("--level 3", "", "--level")]
    [InlineData("", "ZESTORA_MUTE=maybe", "ZESTORA_MUTE")]
    [InlineData("--server ftp://host", "", "--server")]
    [InlineData("--server http://play.example.org", "", "must use https")]
    [InlineData("--server", "", "needs a value")]
    [InlineData("--probe 127.0.0.1", "", "--probe")]
    [InlineData("--probe host:70000", "", "--probe")]
    [InlineData("--fullscreen", "", "unknown option --fullscreen")]
    [InlineData("stray", "", "unexpected argument")]
    [InlineData("--data-dir=", "", "--data-dir is empty")]
    public void Bad_input_is_refused_with_a_message_naming_the_setting(string args, string env, string inMessage)
    {
        // Throws accepts exactly this type, so a FormatException escaping from number parsing
        // would fail the test.
        var e = Assert.Throws<SettingsException>(() => Parse(args, Env(env)));
        Assert.Contains(inMessage, e.Message);
    }

    [Fact]
    public void Help_wins_over_everything_else_and_lists_each_setting()
    {
        // The bad window size comes first, yet must not throw before help is seen.
        Assert.True(Parse("--window nonsense --help").ShowHelp);
        foreach (var name in new[] { "--data-dir", "--window", "--mute", "--seed", "--screen", "--level", "--server", "--probe", "ZESTORA_DATA_DIR", "ZESTORA_PROBE" })
        {
            Assert.Contains(name, DesktopSettings.HelpText);
        }
    }

    [Fact]
    public void Version_says_which_build_this_is_and_help_wins_over_it()
    {
        // Here too a bad value is forgiven, this time after the switch. With both switches given,
        // only help is reported.
        Assert.True(Parse("--version --window nonsense").ShowVersion);
        Assert.False(Parse("--version --help").ShowVersion);
        Assert.Contains("--version", DesktopSettings.HelpText);
        Assert.StartsWith(AppVersion.Text, DesktopSettings.HelpText);
    }

    /// <summary>
    /// What follows the plus sign is cut to its first seven characters; without a plus sign the
    /// commit is left out.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+83827eb6412aded2f11e6ff319542c2880b2def4", "Zestora 0.1.0 (commit 83827eb)")]
    [InlineData("0.1.0", "Zestora 0.1.0")]
    [InlineData(null, "Zestora (version unknown)")]
    public void The_version_line_names_the_version_and_the_short_commit(string? informational, string line) =>
        Assert.Equal(line, AppVersion.Describe(informational));

    /// <summary>
    /// Builds the variables from NAME=value strings. Empty strings are skipped, so a theory row can
    /// pass "" for no variables.
    /// </summary>
    private static Dictionary<string, string> Env(params string[] pairs)
    {
        var env = new Dictionary<string, string>();
        foreach (var pair in pairs)
        {
            if (pair.Length > 0)
            {
                // Splits at the first equals sign, so a value may contain more of them. A pair
                // without one gives -1 and the slice throws.
                var eq = pair.IndexOf('=');
                env[pair[..eq]] = pair[(eq + 1)..];
            }
        }

        return env;
    }
}
