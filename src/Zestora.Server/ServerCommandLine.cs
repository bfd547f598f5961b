/*
 * Turns the command line into a GameServerOptions in one pass. Parse sets defaults and environment
 * values first and then walks the arguments, so a flag overrides the environment and a repeated
 * flag its earlier value, except --known-proxy, which adds up. Flags with a value go through
 * Value, directly or by way of the number and choice helpers, which moves the shared index onto
 * that value; the loop then steps past it. Bad input ends in an ArgumentException, whose message
 * Program.cs prints above Usage.
 */
using System.Globalization;

namespace Zestora.Server;

/// <summary>The executable's flags; each setting of <see cref="GameServerOptions"/> has one.</summary>
internal static class ServerCommandLine
{
    public const string DefaultMetricsUrls = "http://127.0.0.1:9464";
    public const string DefaultConsoleUrls = "http://127.0.0.1:5081";

    /// <summary>
    /// The defaults in this text follow no code: a changed address constant, or a new case in
    /// Parse, needs its line here changed by hand.
    /// </summary>
    public const string Usage = """
        Usage: Zestora.Server [options]
          --urls URLS               listen URLs, ';'-separated (default http://127.0.0.1:5080)
          --db PATH|CONNECTION      SQLite file, or a PostgreSQL connection string (Host=...); env ZESTORA_DB
          --insecure                allow plain HTTP on a non-loopback address (the API's and the console's)
          --quiet                   no log output
          --db-connections N        PostgreSQL: the most connections this instance holds (default 50)
          --db-writers N            PostgreSQL: writers sharing commits among concurrent changes (default 16; 0: each commits alone)
          --durability normal|full  SQLite: full syncs every commit to disk (power-loss safe, slower writes)
          --metrics-urls URLS|none  where /metrics answers (default http://127.0.0.1:9464)
          --console-urls URLS|none  the operator's console (default http://127.0.0.1:5081); env ZESTORA_CONSOLE_URLS
          --console-sign-ins-per-minute N   console sign-in attempts per client address (default 20; 0: no limit)
          --energy-max N            --energy-cost N  --energy-interval SECONDS  --energy-amount N
          --max-collect N           --cashout-min N  --convert-ratio N          --app-version N
          --level-time SECONDS      the longest level's time limit (default 227)
          --open-game-grace SECONDS how long past it a game nobody collects stays open (default 3600)
          --late-collect-days N     how long after its start a game closed so still takes its own collect, once (default 30; 0: never)
          --known-proxy ADDRESS     a TLS-terminating proxy whose X-Forwarded-For names the client (repeatable)
          --requests-per-minute N   --registrations-per-hour N   (0: no limit)
          --verify-runs off|on      replay each collected run and credit only its replayed score
                                    (default: on when the server is reachable off loopback)
          --verify-workers N        verifier processes of this instance (default 2)
          --verify-queue N          runs that may wait for them (default 64)
          --verify-cpu SECONDS      processor time one replay may take (default 30)
          --verifier PATH           the verifier program (default: Zestora.Verifier.dll beside the server)
          --verify-jobs local|table PostgreSQL: table shares the runs among every instance's workers
          --verify-only             serve nothing; only verify runs from the shared table
        HTTPS certificates come from the standard Kestrel settings, e.g. --Kestrel:Certificates:Default:Path=cert.pfx

        Usage: Zestora.Server operator add|reset|role|remove|list ...   (operator --help for more)
        """;

    public static GameServerOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // An empty ZESTORA_CONSOLE_URLS counts as unset and gives the default address, whereas
        // ZESTORA_DB is taken as it is, null included. --db and --console-urls can still replace
        // both.
        var options = new GameServerOptions
        {
            Urls = "http://127.0.0.1:5080",
            Database = environment("ZESTORA_DB"),
            MetricsUrls = DefaultMetricsUrls,
            ConsoleUrls = environment("ZESTORA_CONSOLE_URLS") is { Length: > 0 } console ? console : DefaultConsoleUrls,
        };
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--urls": options.Urls = Value(args, ref i); break;
                case "--db": options.Database = Value(args, ref i); break;
                case "--insecure": options.AllowInsecure = true; break;
                case "--quiet": options.Quiet = true; break;
                case "--db-connections": options.DatabaseConnections = Int(args, ref i); break;
                case "--db-writers": options.DatabaseWriters = Int(args, ref i); break;
                case "--durability": options.Durability = DurabilityOf(args, ref i); break;
                case "--metrics-urls":
                    var metricsUrls = Value(args, ref i);
                    // The exact word none is stored as null, meaning no such address; other text
                    // is kept here without a check.
                    options.MetricsUrls = metricsUrls == "none" ? null : metricsUrls;
                    break;
                case "--console-urls":
                    var consoleUrls = Value(args, ref i);
                    options.ConsoleUrls = consoleUrls == "none" ? null : consoleUrls;
                    break;
                case "--console-sign-ins-per-minute": options.ConsoleSignInsPerMinute = Int(args, ref i); break;
                case "--energy-max": options.EnergyMax = Int(args, ref i); break;
                case "--energy-cost": options.EnergyGameCost = Int(args, ref i); break;
                case "--energy-interval": options.EnergyInterval = Int(args, ref i); break;
                case "--energy-amount": options.EnergyIntervalAmount = Int(args, ref i); break;
                case "--level-time": options.LevelTimeLimit = Int(args, ref i); break;
                // OpenGameSweeper closes a game after the level time plus this grace: with the
                // defaults in Usage, 227 + 3600 = 3827 s. Half the grace, held between 1 and 60 s,
                // is also its sweep interval.
                case "--open-game-grace": options.OpenGameGrace = Int(args, ref i); break;
                case "--late-collect-days": options.LateCollectDays = Int(args, ref i); break;
                case "--max-collect": options.MaxCollectAmount = Int(args, ref i); break;
                case "--cashout-min": options.CashoutMinAmount = Long(args, ref i); break;
                case "--convert-ratio": options.CashoutConvertRatio = Int(args, ref i); break;
                case "--app-version": options.AppVersion = Int(args, ref i); break;
                case "--known-proxy":
                    var proxy = Value(args, ref i);
                    // The throw sits inside the argument, so text that is no IP address adds
                    // nothing to KnownProxies. A host name is refused too, since nothing is
                    // resolved.
                    options.KnownProxies.Add(System.Net.IPAddress.TryParse(proxy, out var address)
                        ? address
                        : throw new ArgumentException($"--known-proxy needs an IP address, not {proxy}."));
                    break;
                case "--requests-per-minute": options.RequestsPerMinute = Int(args, ref i); break;
                case "--registrations-per-hour": options.RegistrationsPerHour = Int(args, ref i); break;
                // Set only when the flag is given; without it the choice is left to the options,
                // which RunVerification reads as VerifyRunsResolved.
                case "--verify-runs": options.VerifyRuns = OnOff(args, ref i); break;
                case "--verify-workers": options.VerifyWorkers = Int(args, ref i); break;
                case "--verify-queue": options.VerifyQueue = Int(args, ref i); break;
                // Fractions are allowed. Other waits grow with it: at 30, JobTaker passes 30 * 3 +
                // 30 = 120 s as the age at which a taken job is stale, and a collect waits about
                // 30 * 4 + 30 = 150 s for the shared queue.
                case "--verify-cpu": options.VerifyCpuSeconds = Seconds(args, ref i); break;
                case "--verifier": options.Verifier = Value(args, ref i); break;
                case "--verify-jobs": options.VerifyJobTable = JobsOf(args, ref i); break;
                case "--verify-only": options.VerifyOnly = true; break;
                default:
                    // --Section:Key=value goes to the web host's configuration (Kestrel certificates and the like).
                    if (arg.StartsWith("--", StringComparison.Ordinal) && arg.Contains(':', StringComparison.Ordinal) && arg.Contains('=', StringComparison.Ordinal))
                    {
                        // The limit of 2 splits at the first = only, so a value may hold more of
                        // them: --A:B=x=y gives the key A:B and the value x=y.
                        var pair = arg[2..].Split('=', 2);
                        options.Configuration[pair[0]] = pair[1];
                        break;
                    }
                    // Also reached by a bare word, and by --help beside other arguments, since
                    // Program.cs answers help only when it stands alone.
                    throw new ArgumentException($"Unknown option {arg}.");
            }
        }
        return options;
    }

    private static Durability DurabilityOf(IReadOnlyList<string> args, ref int i) => Value(args, ref i) switch
    {
        "normal" => Durability.Normal,
        "full" => Durability.Full,
        var other => throw new ArgumentException($"--durability takes normal or full, not {other}."),
    };

    private static bool OnOff(IReadOnlyList<string> args, ref int i) => Value(args, ref i) switch
    {
        "on" => true,
        "off" => false,
        var other => throw new ArgumentException($"--verify-runs is on or off, not {other}."),
    };

    /// <summary>
    /// True means the shared table: RunVerification then queues a run and polls for its outcome
    /// instead of handing it to its own pool.
    /// </summary>
    private static bool JobsOf(IReadOnlyList<string> args, ref int i) => Value(args, ref i) switch
    {
        "table" => true,
        "local" => false,
        var other => throw new ArgumentException($"--verify-jobs is local or table, not {other}."),
    };

    /// <summary>
    /// Steps onto the value before the bounds check, so i - 1 is the flag to name in the message.
    /// For a lone --db, i goes from 0 to 1, 1 &lt; 1 fails, and args[0] is named.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i) =>
        ++i < args.Count ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value.");

    private static int Int(IReadOnlyList<string> args, ref int i) => Number<int>(args, ref i, "a whole number");

    private static long Long(IReadOnlyList<string> args, ref int i) => Number<long>(args, ref i, "a whole number");

    private static double Seconds(IReadOnlyList<string> args, ref int i) => Number<double>(args, ref i, "a number of seconds");

    /// <summary>
    /// Parses with the invariant culture, so 1.5 reads the same on every machine. A number too big
    /// for T, such as 3000000000 for an int, gets the same message as a word. Only the form is
    /// checked, not the range.
    /// </summary>
    private static T Number<T>(IReadOnlyList<string> args, ref int i, string what)
        where T : System.Numerics.INumber<T>
    {
        var text = Value(args, ref i);
        // IsFinite matters only for double: NaN and Infinity parse, and 1e400 parses as infinity,
        // but none can serve as a time. For int and long it is always true.
        return T.TryParse(text, CultureInfo.InvariantCulture, out var value) && T.IsFinite(value)
            ? value
            : throw new ArgumentException($"{args[i - 1]} needs {what}, not {text}.");
    }
}
