using System.Globalization;
using Zestora.Desktop;
using Zestora.Game;
using Zestora.Server;
using Zestora.Soak;

// Long play in the real window: RUNS runs of level 1 through home, the level map, the board, game
// over and collect, with figures after the first run and every EVERY runs.
//   dotnet run -c Release --project bench/Soak -- [--runs 50] [--every 10] [--level-seconds 5]
var runs = 50;
var every = 10;
var levelSeconds = 5f;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--every" when i + 1 < args.Length: every = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--level-seconds" when i + 1 < args.Length: levelSeconds = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("usage: Zestora.Soak [--runs N] [--every N] [--level-seconds S]");
            return 2;
    }
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("no DISPLAY: run it in a desktop session or under xvfb-run -a -s '-screen 0 1280x1024x24'");
    return 2;
}

var dataDir = Directory.CreateTempSubdirectory("zestora-soak-").FullName;
try
{
    // A server of its own, so fifty games never run out of energy; level 1 made short, so a run takes seconds.
    var server = await GameServerHost.StartAsync(new GameServerOptions
    {
        Database = Path.Join(dataDir, "soak-server.db"),
        Quiet = true,
        EnergyMax = runs + 10,
    });
    var levels = DefaultLevels.Build();
    levels[0].LimitTime = levelSeconds;
    Directory.CreateDirectory(Path.Join(dataDir, "DataFile"));
    new FileUtils { path = dataDir + FileUtils.RelativePath, Maps = levels }.Save();

    var driver = new SoakDriver(runs, every);
    var settings = new DesktopSettings { DataDir = dataDir, Mute = true, Seed = 7, Server = server.BaseAddress };
    var exit = DesktopHost.Run(settings, driver.Attach);
    await server.StopAsync();
    driver.Report(Console.Out);
    return exit == 0 && driver.Finished ? 0 : 1;
}
finally
{
    Directory.Delete(dataDir, recursive: true);
}
