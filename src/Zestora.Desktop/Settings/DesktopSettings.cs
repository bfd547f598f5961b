/*
 * Turns the command line and environment into one immutable settings record, or throws
 * SettingsException with a message that names the flag or variable at fault. FromProcess hands the
 * process's arguments and variables to Parse, which collects raw text per flag, variables first
 * and flags over them. Apply then converts each text through a parser for its type, and Parse ends
 * with the rules that span two settings. The Options table drives the variable lookup, flag
 * recognition and the help text, so these three cannot disagree.
 */
using System.Globalization;
using System.Net;
using Zestora.Game;

namespace Zestora.Desktop;

/// <summary>
/// The host's settings: each a flag and an environment variable, the flag winning. Values are
/// checked here, so the rest of the host can trust them.
/// </summary>
public sealed record DesktopSettings
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private const int MinWindowSide = 90;
    private const int MaxWindowSide = 16384;

    /// <summary>
    /// Each flag here needs an arm in Apply, or giving it ends in InvalidOperationException. A null
    /// third field marks a switch that never takes the following argument as its value.
    /// </summary>
    private static readonly Option[] Options =
    [
        new("--data-dir", "ZESTORA_DATA_DIR", "DIR", "keep preferences, saves and the cache under DIR"),
        new("--window", "ZESTORA_WINDOW", "WxH", $"open the window at W×H pixels (default {DefaultWidth}x{DefaultHeight})"),
        new("--mute", "ZESTORA_MUTE", null, "play no sound (the variable takes 1/0, true/false, yes/no, on/off)"),
        new("--seed", "ZESTORA_SEED", "N", "seed the random source so a run can be repeated exactly"),
        new("--screen", "ZESTORA_SCREEN", "NAME", $"open a screen directly: {ScreenNames.Welcome}, {ScreenNames.SelectMap} or {ScreenNames.Play}"),
        new("--level", "ZESTORA_LEVEL", "N", "with --screen play: the level to play"),
        new("--replay", "ZESTORA_REPLAY", "FILE", "watch a saved run (the data folder's runs/ keeps the last 20)"),
        new("--server", "ZESTORA_SERVER", "URL", "use the game server at URL instead of the embedded one (HTTPS unless loopback)"),
        new("--verify-runs", "ZESTORA_VERIFY_RUNS", "on|off", "the embedded server replays each run before crediting it (default on)"),
        new("--probe", "ZESTORA_PROBE", "HOST:PORT", "where the connectivity check connects (default: the game server)"),
    ];

    public string? DataDir { get; init; }

    public int WindowWidth { get; init; } = DefaultWidth;

    public int WindowHeight { get; init; } = DefaultHeight;

    public bool Mute { get; init; }

    public int? Seed { get; init; }

    public string? Screen { get; init; }

    /// <summary>
    /// At least 1 when set, and Parse accepts it only together with the play screen.
    /// </summary>
    public int? Level { get; init; }

    /// <summary>A run file to watch instead of the home screen.</summary>
    public string? Replay { get; init; }

    public Uri? Server { get; init; }

    /// <summary>The embedded server verifies runs by replaying them.</summary>
    public bool VerifyRuns { get; init; } = true;

    public DnsEndPoint? Probe { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>
    /// Stays false when help is asked for too, so at most one of the two is set.
    /// </summary>
    public bool ShowVersion { get; init; }

    public static string HelpText
    {
        get
        {
            var lines = new List<string>
            {
                AppVersion.Text,
                "",
                "Usage: Zestora.Desktop [options]",
                "",
                "Each option can also be set by the environment variable beside it; a flag wins over its variable.",
                "",
            };
            foreach (var o in Options)
            {
                var flag = o.Value is null ? o.Flag : $"{o.Flag} {o.Value}";
                // A negative width pads on the right to line up the columns; longer text is not
                // cut.
                lines.Add($"  {flag,-22} {o.Variable,-18} {o.Help}");
            }

            lines.Add($"  {"--version",-22} {"",-18} say which build this is (version and commit)");
            lines.Add($"  {"--help",-22} {"",-18} show this text");
            return string.Join(Environment.NewLine, lines);
        }
    }

    /// <summary>
    /// The first element of GetCommandLineArgs is the program itself, so it is skipped.
    /// </summary>
    public static DesktopSettings FromProcess() =>
        Parse(Environment.GetCommandLineArgs().Skip(1).ToArray(), Environment.GetEnvironmentVariable);

    public static DesktopSettings Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // Keyed by flag, so a flag given twice keeps its last value. Source records whether the
        // text came from the flag or the variable, for use in error messages.
        var values = new Dictionary<string, (string Value, string Source)>(StringComparer.Ordinal);
        foreach (var o in Options)
        {
            var fromEnv = environment(o.Variable);
            // An empty variable counts as unset, whereas an empty flag value such as "--data-dir="
            // is kept and rejected later by NonEmpty.
            if (!string.IsNullOrEmpty(fromEnv))
            {
                values[o.Flag] = (fromEnv, o.Variable);
            }
        }

        var help = false;
        var version = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h" or "-?")
            {
                // The loop goes on after this, so an unknown option later in the line still throws
                // instead of showing help.
                help = true;
                continue;
            }

            if (arg == "--version")
            {
                version = true;
                continue;
            }

            // The split is at the first '=', so "--data-dir=a=b" gives the name "--data-dir" and
            // the value "a=b". Without the leading "--" the argument stays whole and matches no
            // option.
            var eq = arg.IndexOf('=');
            var name = arg.StartsWith("--", StringComparison.Ordinal) && eq > 0 ? arg[..eq] : arg;
            var option = Array.Find(Options, o => o.Flag == name)
                ?? throw new SettingsException(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument \"{arg}\"");

            string value;
            if (eq > 0 && name.Length < arg.Length)
            {
                value = arg[(eq + 1)..];
            }
            else if (option.Value is null)
            {
                // A bare switch leaves the next argument alone: "--mute off" fails on "off" as
                // unexpected, while "--mute=off" works.
                value = "true";
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                // Only a leading "--" stops the next argument from being taken, so "--seed -5"
                // yields -5. Advancing i keeps the value from being read as an option itself.
                value = args[++i];
            }
            else
            {
                throw new SettingsException($"{option.Flag} needs a value ({option.Value})");
            }

            values[option.Flag] = (value, option.Flag);
        }

        // Returns before any value is converted, so a malformed variable or flag value cannot keep
        // help or version from being shown.
        if (help || version)
        {
            return new DesktopSettings { ShowHelp = help, ShowVersion = version && !help };
        }

        var settings = new DesktopSettings();
        // The order of entries does not matter, because each flag sets its own properties; checks
        // between settings wait until all are applied.
        foreach (var (flag, (value, source)) in values)
        {
            settings = Apply(settings, flag, value.Trim(), source);
        }

        // Values from variables count too: ZESTORA_LEVEL left set without the play screen stops
        // the start.
        if (settings.Level is not null && settings.Screen != ScreenNames.Play)
        {
            throw new SettingsException("--level (ZESTORA_LEVEL) is only used with --screen play");
        }

        if (settings.Replay is not null && settings.Screen is not null)
        {
            throw new SettingsException("--replay (ZESTORA_REPLAY) opens the board itself; it does not go with --screen");
        }

        return settings;
    }

    private static DesktopSettings Apply(DesktopSettings s, string flag, string value, string source) => flag switch
    {
        "--data-dir" => s with { DataDir = NonEmpty(value, source) },
        "--window" => ParseWindow(s, value, source),
        "--mute" => s with { Mute = ParseBool(value, source) },
        "--seed" => s with { Seed = ParseInt(value, source, int.MinValue) },
        "--screen" => s with { Screen = NonEmpty(value, source) },
        "--level" => s with { Level = ParseInt(value, source, 1) },
        "--replay" => s with { Replay = NonEmpty(value, source) },
        "--server" => s with { Server = ParseServer(value, source) },
        "--verify-runs" => s with { VerifyRuns = ParseBool(value, source) },
        "--probe" => s with { Probe = ParseProbe(value, source) },
        _ => throw new InvalidOperationException(flag),
    };

    private static string NonEmpty(string value, string source) =>
        value.Length > 0 ? value : throw new SettingsException($"{source} is empty");

    private static DesktopSettings ParseWindow(DesktopSettings s, string value, string source)
    {
        // NumberStyles.None admits digits only, so "540 x 960" and signed sides fail, and
        // "540x960x2" fails for having three parts.
        var parts = value.Split('x', 'X', '×');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            throw new SettingsException($"{source} takes WIDTHxHEIGHT in pixels, like 540x960; got \"{value}\"");
        }

        if (w is < MinWindowSide or > MaxWindowSide || h is < MinWindowSide or > MaxWindowSide)
        {
            throw new SettingsException($"{source}: each side must be {MinWindowSide} to {MaxWindowSide} pixels; got \"{value}\"");
        }

        return s with { WindowWidth = w, WindowHeight = h };
    }

    private static bool ParseBool(string value, string source) => value.ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => throw new SettingsException($"{source} takes 1 or 0 (true/false, yes/no, on/off); got \"{value}\""),
    };

    private static int ParseInt(string value, string source, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
        {
            // The wording knows only a minimum of 1; another lower bound would be enforced but not
            // mentioned in the message.
            var what = min == 1 ? "a whole number from 1 up" : "a whole number";
            throw new SettingsException($"{source} takes {what}; got \"{value}\"");
        }

        return n;
    }

    private static Uri ParseServer(string value, string source)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new SettingsException($"{source} takes an http or https address, like https://play.example.org; got \"{value}\"");
        }

        // The credential travels in every request: only loopback may see it unencrypted.
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            throw new SettingsException($"{source}: a server that is not on this machine must use https; got \"{value}\"");
        }

        return uri;
    }

    private static DnsEndPoint ParseProbe(string value, string source)
    {
        // The last colon separates the port, so "[::1]:8080" splits into "[::1]" and 8080, and the
        // brackets are then removed. With no colon, or one at the start, the host is empty and is
        // rejected below.
        var colon = value.LastIndexOf(':');
        var host = colon > 0 ? value[..colon] : "";
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }

        // && binds tighter than ||: a host that still contains a colon must parse as an IP
        // address, so "a:b:80" is refused.
        if (host.Length == 0 || host.Contains(':') && !IPAddress.TryParse(host, out _)
            || !int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            || port is < 1 or > 65535)
        {
            throw new SettingsException($"{source} takes HOST:PORT with a port from 1 to 65535, like 127.0.0.1:8080; got \"{value}\"");
        }

        return new DnsEndPoint(host, port);
    }

    private sealed record Option(string Flag, string Variable, string? Value, string Help);
}
