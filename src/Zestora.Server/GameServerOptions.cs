using Zestora.Protocol;

namespace Zestora.Server;

public sealed class GameServerOptions
{
    /// <summary>An SQLite file path (or "Data Source=..." string), or a PostgreSQL connection string
    /// ("Host=...;..."). Empty: the SQLite file in the app's data folder.</summary>
    public string? Database { get; set; }

    /// <summary>Semicolon-separated listen URLs; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>
    /// A TCP socket the caller has already bound and set listening, served in place of
    /// <see cref="Urls"/> (plain http on its address). Its address can be handed out before the
    /// server is up: connections made meanwhile wait in its backlog. The server owns it once
    /// started and closes it when it stops.
    /// </summary>
    public System.Net.Sockets.Socket? Listener { get; set; }

    /// <summary>
    /// Semicolon-separated listen URLs of the operator's console; empty: no console. Off unless
    /// set, so the game's embedded server never opens one.
    /// </summary>
    public string? ConsoleUrls { get; set; }

    /// <summary>Console sign-in attempts per minute per client address; 0 turns the limit off.</summary>
    public int ConsoleSignInsPerMinute { get; set; } = 20;

    /// <summary>Serve plain HTTP on a non-loopback address anyway.</summary>
    public bool AllowInsecure { get; set; }

    /// <summary>No log output at all (the desktop game's embedded server).</summary>
    public bool Quiet { get; set; }

    /// <summary>
    /// PostgreSQL: the most connections this instance holds (its share of the database's
    /// max_connections); 0: the connection string's Maximum Pool Size, or 50.
    /// </summary>
    public int DatabaseConnections { get; set; }

    /// <summary>
    /// PostgreSQL: the writers that send concurrent changes as shared commits; 0: every change
    /// commits alone; null: half the connections, at most 16.
    /// </summary>
    public int? DatabaseWriters { get; set; }

    /// <summary>SQLite only: <see cref="Durability.Full"/> syncs every commit to disk before answering.</summary>
    public Durability Durability { get; set; }

    /// <summary>Where "/metrics" answers, ';'-separated; empty: nowhere (the figures are still kept in process).</summary>
    public string? MetricsUrls { get; set; }

    /// <summary>A further log sink, whether or not <see cref="Quiet"/>; the tests read the log through it.</summary>
    internal Microsoft.Extensions.Logging.ILoggerProvider? LogTo { get; set; }

    public int EnergyMax { get; set; } = PlayerDefaults.EnergyMax;
    public int EnergyGameCost { get; set; } = 1;
    /// <summary>Seconds between two refills.</summary>
    public int EnergyInterval { get; set; } = 300;
    public int EnergyIntervalAmount { get; set; } = 1;

    /// <summary>Seconds of the longest level's countdown: no run lasts longer, unless paused.</summary>
    public int LevelTimeLimit { get; set; } = 227;

    /// <summary>Seconds beyond <see cref="LevelTimeLimit"/> before a game nobody collected is closed for nothing (pauses, a collect still being resent).</summary>
    public int OpenGameGrace { get; set; } = 3600;

    /// <summary>
    /// Days from a game's start during which a game closed as stale can still be collected, once,
    /// by its own id: the game keeps a collect it could not send and sends it again until answered,
    /// so a player who was offline, or whose server was down, still gets the score. 0: never.
    /// </summary>
    public int LateCollectDays { get; set; } = 30;

    internal long LateCollectSeconds => LateCollectDays * 86_400L;

    /// <summary>The largest score one game may collect.</summary>
    public int MaxCollectAmount { get; set; } = 100_000;
    public long CashoutMinAmount { get; set; } = PlayerDefaults.CashoutMinAmount;
    public int CashoutConvertRatio { get; set; } = PlayerDefaults.CashoutConvertRatio;
    public int AppVersion { get; set; } = 4;

    /// <summary>
    /// Addresses of TLS-terminating proxies in front of the server: from these alone the client's
    /// address is taken from X-Forwarded-For (its last entry) and the scheme from X-Forwarded-Proto.
    /// </summary>
    public IList<System.Net.IPAddress> KnownProxies { get; } = [];

    /// <summary>
    /// Replay every collected run before its score counts, and credit only the score it replays
    /// to; null: on for a server reachable off loopback, off for one only this machine reaches.
    /// </summary>
    public bool? VerifyRuns { get; set; }

    /// <summary>Verifier worker processes of this instance (each replays one run at a time); 0: none, for an instance that only queues runs.</summary>
    public int VerifyWorkers { get; set; } = 2;

    /// <summary>Runs that may wait for a worker; a collect beyond them is told to come again (503).</summary>
    public int VerifyQueue { get; set; } = 64;

    /// <summary>Processor seconds one replay may take before its worker is killed and the run refused.</summary>
    public double VerifyCpuSeconds { get; set; } = 30;

    /// <summary>The verifier program (its .dll); empty: the one beside the server.</summary>
    public string? Verifier { get; set; }

    /// <summary>PostgreSQL: runs wait in a table, and the workers of every instance take them from it.</summary>
    public bool VerifyJobTable { get; set; }

    /// <summary>Serve nothing: only take runs from the shared table and verify them (a machine added for verification).</summary>
    public bool VerifyOnly { get; set; }

    internal bool VerifyRunsResolved => VerifyRuns ?? !ListenUrls.AllLoopback(Urls);

    /// <summary>
    /// Where games' seeds come from; benchmarks give every game one, so that one run fits them all.
    /// None, or a null from it, and the server draws a fresh one.
    /// </summary>
    internal Func<int?>? Seeds { get; set; }

    /// <summary>Requests per minute per client address (an IPv6 one by its /64); 0 turns the limit off.</summary>
    public int RequestsPerMinute { get; set; } = 600;
    /// <summary>Guest registrations per hour per client address; 0 turns the limit off.</summary>
    public int RegistrationsPerHour { get; set; } = 10;

    /// <summary>Extra configuration keys for the web host, e.g. "Kestrel:Certificates:Default:Path".</summary>
    public IDictionary<string, string?> Configuration { get; } = new Dictionary<string, string?>();

    /// <summary>The server's clock; tests move it by hand.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// PostgreSQL: energy and game times come from the database's clock, the one every instance
    /// shares, rather than from <see cref="Clock"/>. SQLite always uses <see cref="Clock"/>.
    /// </summary>
    public bool DatabaseClock { get; set; } = true;

    internal void Validate()
    {
        Require(EnergyMax >= 0, nameof(EnergyMax), "must not be negative");
        Require(EnergyGameCost >= 0, nameof(EnergyGameCost), "must not be negative");
        // nextEnergyInterval must stay positive, or the game would ask on every frame
        Require(EnergyInterval >= 1, nameof(EnergyInterval), "must be at least 1 second");
        Require(EnergyIntervalAmount >= 0, nameof(EnergyIntervalAmount), "must not be negative");
        Require(LevelTimeLimit >= 1, nameof(LevelTimeLimit), "must be at least 1 second");
        Require(OpenGameGrace >= 0, nameof(OpenGameGrace), "must not be negative");
        Require(LateCollectDays >= 0, nameof(LateCollectDays), "must not be negative");
        Require(MaxCollectAmount >= 0, nameof(MaxCollectAmount), "must not be negative");
        Require(CashoutMinAmount >= 1, nameof(CashoutMinAmount), "must be at least 1");
        Require(CashoutConvertRatio >= 1, nameof(CashoutConvertRatio), "must be at least 1");
        Require(DatabaseConnections >= 0, nameof(DatabaseConnections), "must not be negative");
        Require(DatabaseWriters is null or (>= 0 and <= 256), nameof(DatabaseWriters), "must be from 0 to 256");
        Require(RequestsPerMinute >= 0, nameof(RequestsPerMinute), "must not be negative");
        Require(RegistrationsPerHour >= 0, nameof(RegistrationsPerHour), "must not be negative");
        Require(ConsoleSignInsPerMinute >= 0, nameof(ConsoleSignInsPerMinute), "must not be negative");
        Require(VerifyWorkers is >= 0 and <= 256, nameof(VerifyWorkers), "must be from 0 to 256");
        // Without workers of its own and without the shared table nobody would replay a run, and every collect would be refused.
        Require(VerifyWorkers > 0 || VerifyJobTable || !VerifyRunsResolved, nameof(VerifyWorkers),
            "must be at least 1 where runs are verified, unless the shared table (--verify-jobs table) has other instances verify them");
        Require(VerifyWorkers > 0 || !VerifyOnly, nameof(VerifyWorkers), "must be at least 1 on a server that only verifies");
        Require(VerifyQueue >= 1, nameof(VerifyQueue), "must be at least 1");
        Require(VerifyCpuSeconds >= 0.1, nameof(VerifyCpuSeconds), "must be at least 0.1 second");
        Require(!VerifyJobTable || (Database is { } db && Data.Database.IsPostgres(db)), nameof(VerifyJobTable), "needs a PostgreSQL database");
        Require(!VerifyOnly || VerifyJobTable, nameof(VerifyOnly), "needs the shared table (--verify-jobs table)");
    }

    private static void Require(bool condition, string name, string rule)
    {
        if (!condition)
        {
            throw new ArgumentException($"{name} {rule}.", name);
        }
    }
}
