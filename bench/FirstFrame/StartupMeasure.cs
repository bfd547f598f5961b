using System.Diagnostics;
using System.Globalization;

namespace Zestora.FirstFrame;

/// <summary>
/// Starts the empty window and the game in turns, each with a cold data folder, and times each from
/// the moment its process is started, as the X screen shows it: the first frame (the 600×960
/// window's left bar turns the bar colour, which both draw first), the first picture (the
/// letterbox's middle shows something that is neither bar nor black) and, for the game, the home
/// screen fully shown (every steady point of the settled home screen, learnt in a first unrecorded
/// start, shows its colour, so no cover is left). Then, in further interleaved rounds, CPU and
/// memory on the idle home screen, the level map and the board against the idle empty window at the
/// same frame cap. Every figure is a median with its spread (min–max) over the rounds, and each
/// game figure also as a multiple of the empty window's figure of the same round. With --before, an
/// earlier build of the game is started in the same rounds too, right before the game, so a change
/// is measured side by side with what it changes.
/// </summary>
internal static class StartupMeasure
{
    public const int WindowWidth = 600;
    public const int WindowHeight = 960;

    private const int BarX = 8;
    private const int MiddleY = WindowHeight / 2;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan CpuWindow = TimeSpan.FromSeconds(5);

    public static int Run(string[] args)
    {
        var runs = 10;
        var cpuRuns = 5;
        var fps = 60.0;
        string? game = null;
        string? empty = null;
        string? before = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length:
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--cpu-runs" when i + 1 < args.Length:
                    cpuRuns = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--fps" when i + 1 < args.Length:
                    fps = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--game" when i + 1 < args.Length:
                    game = args[++i];
                    break;
                case "--empty" when i + 1 < args.Length:
                    empty = args[++i];
                    break;
                case "--before" when i + 1 < args.Length:
                    before = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: Zestora.FirstFrame --measure [--runs N] [--cpu-runs N] [--fps CAP]"
                        + " [--game Zestora.Desktop(.dll)] [--empty Zestora.FirstFrame(.dll)] [--before an earlier Zestora.Desktop(.dll)]");
                    return 2;
            }
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Console.Error.WriteLine("no DISPLAY: run it in a desktop session or under xvfb-run -a -s '-screen 0 1280x1024x24'");
            return 2;
        }

        game ??= LocateGame();
        empty ??= typeof(StartupMeasure).Assembly.Location;
        foreach (var program in new[] { game, empty, before ?? game })
        {
            if (!File.Exists(program))
            {
                Console.Error.WriteLine($"{program} is not built: dotnet build -c Release src/Zestora.Desktop");
                return 2;
            }
        }

        using var x = XDisplay.Open(display);
        var emptyStart = new Program(empty, ["--fps", fps.ToString(CultureInfo.InvariantCulture)]);
        string[] gameArgs = ["--mute", "--window", $"{WindowWidth}x{WindowHeight}"];
        var games = new List<Contender>();
        if (before is not null)
        {
            games.Add(new Contender("before", new Program(before, gameArgs)));
        }

        games.Add(new Contender(before is null ? "game" : "after", new Program(game, gameArgs)));
        Console.WriteLine($"empty window: {empty}\n{string.Join("\n", games.Select(g => $"{g.Name + ":",-13} {g.Start.Path}"))}\nframe cap of the empty window: {fps} Hz\n");

        // One unrecorded start of each, so all find the runtime and their files in the page cache;
        // each game's also learns what its settled home screen looks like.
        using (var warm = emptyStart.Start(x, null))
        {
            warm.WaitFor(s => s.FirstFrame is not null);
        }

        foreach (var g in games)
        {
            using var warm = g.Start.Start(x, ScreenOf("welcome"));
            warm.WaitFor(s => s.FirstPicture is not null);
            g.Home = HomeLook.Learn(x, warm);
            Console.WriteLine($"{g.Name}: home screen of {g.Home.Count} steady points");
        }

        Console.WriteLine();
        var startRows = new List<StartRow>();
        Console.WriteLine("round  empty: frame   peak MiB    " + string.Join("   ", games.Select(g => $"{g.Name}: frame  picture     home  peak MiB")));
        for (var round = 1; round <= runs; round++)
        {
            Started e;
            using (var s = emptyStart.Start(x, null))
            {
                e = s.WaitFor(t => t.FirstFrame is not null);
                Thread.Sleep(1000);
                e = e with { PeakMiB = s.Memory().PeakMiB };
            }

            var row = new StartRow(e.FirstFrame!.Value, e.PeakMiB, []);
            foreach (var g in games)
            {
                using var s = g.Start.Start(x, ScreenOf("welcome"), g.Home);
                var started = s.WaitFor(t => t.Home is not null);
                Thread.Sleep(1000);
                row.Games[g.Name] = started with { PeakMiB = s.Memory().PeakMiB };
            }

            startRows.Add(row);
            Console.WriteLine($"{round,5}  {row.Empty,12:F0} {row.EmptyPeak,10:F0}    " + string.Join("   ", games.Select(g =>
            {
                var m = row.Games[g.Name];
                return $"{m.FirstFrame,12:F0} {m.FirstPicture,8:F0} {m.Home,8:F0} {m.PeakMiB,9:F0}";
            })));
        }

        Console.WriteLine();
        var cpuRows = new List<CpuRow>();
        if (cpuRuns > 0)
        {
            Console.WriteLine($"round  CPU % of a core over {CpuWindow.TotalSeconds:F0} s (RSS / peak MiB): empty idle   " + string.Join("   ", games.Select(g => $"{g.Name}: home idle, level map, board")));
        }

        for (var round = 1; round <= cpuRuns; round++)
        {
            var row = new CpuRow(Idle(x, emptyStart, null, null, s => s.FirstFrame is not null), []);
            foreach (var g in games)
            {
                row.Games[g.Name] = new GameIdling(
                    Idle(x, g.Start, ScreenOf("welcome"), g.Home, s => s.Home is not null),
                    Idle(x, g.Start, ScreenOf("select_map"), null, s => s.FirstPicture is not null),
                    Idle(x, g.Start, ScreenOf("play", "--level", "1"), null, s => s.FirstPicture is not null));
            }

            cpuRows.Add(row);
            Console.WriteLine($"{round,5}  {Cell(row.Empty)}   " + string.Join("   ", games.Select(g =>
            {
                var i = row.Games[g.Name];
                return $"{Cell(i.Home)} {Cell(i.Map)} {Cell(i.Board)}";
            })));
        }

        Console.WriteLine();
        Report([.. games.Select(g => g.Name)], startRows, cpuRows);
        return 0;
    }

    private static string Cell(Idling i) => $"{i.CpuPercent,5:F0} % ({i.RssMiB,3:F0}/{i.PeakMiB,3:F0})";

    private static string[] ScreenOf(string screen, params string[] more) => ["--screen", screen, .. more];

    // The program's steady state: started, waited for, then left alone a moment before its CPU is counted.
    private static Idling Idle(XDisplay x, Program program, string[]? args, HomeLook? home, Func<Started, bool> ready)
    {
        using var s = program.Start(x, args, home);
        s.WaitFor(ready);
        Thread.Sleep(args is not null && args.Contains("play") ? 4000 : 2000);
        var before = s.Memory();
        var cpu = s.CpuSeconds();
        var clock = Stopwatch.StartNew();
        Thread.Sleep(CpuWindow);
        var used = s.CpuSeconds() - cpu;
        var elapsed = clock.Elapsed.TotalSeconds;
        var after = s.Memory();
        return new Idling(100 * used / elapsed, after.RssMiB, Math.Max(before.PeakMiB, after.PeakMiB));
    }

    // One line a figure: the empty window's, each game's, and each game's over the empty window's of the same round.
    private static void Report(string[] games, List<StartRow> starts, List<CpuRow> cpus)
    {
        Console.WriteLine($"| figure | empty window | {string.Join(" | ", games)} | {string.Join(" | ", games.Select(g => $"{g} / empty (per round)"))} |");
        Console.WriteLine($"|---|---|{string.Concat(games.Select(_ => "---|---|"))}");
        void Line<TRow>(string what, List<TRow> rows, Func<TRow, double> anchor, Func<TRow, string, double> value, string unit)
        {
            Console.WriteLine($"| {what} | {Stats.Of(rows.Select(anchor), unit)} | "
                + string.Join(" | ", games.Select(g => Stats.Of(rows.Select(r => value(r, g)), unit))) + " | "
                + string.Join(" | ", games.Select(g => Stats.Of(rows.Select(r => value(r, g) / anchor(r)), "×", "F2"))) + " |");
        }

        Line("start to first frame", starts, r => r.Empty, (r, g) => r.Games[g].FirstFrame!.Value, "ms");
        Line("start to first picture", starts, r => r.Empty, (r, g) => r.Games[g].FirstPicture!.Value, "ms");
        Line("start to home fully shown", starts, r => r.Empty, (r, g) => r.Games[g].Home!.Value, "ms");
        Line("peak memory 1 s after (VmHWM)", starts, r => r.EmptyPeak, (r, g) => r.Games[g].PeakMiB, "MiB");
        if (cpus.Count == 0)
        {
            return;
        }

        void Cpu(string what, Func<GameIdling, Idling> pick, Func<Idling, double> figure, string unit) =>
            Line(what, cpus, r => figure(r.Empty), (r, g) => figure(pick(r.Games[g])), unit);

        Cpu("CPU, home idle", i => i.Home, i => i.CpuPercent, "%");
        Cpu("CPU, level map idle", i => i.Map, i => i.CpuPercent, "%");
        Cpu("CPU, board in play", i => i.Board, i => i.CpuPercent, "%");
        Cpu("peak memory, home (VmHWM)", i => i.Home, i => i.PeakMiB, "MiB");
        Cpu("peak memory, level map (VmHWM)", i => i.Map, i => i.PeakMiB, "MiB");
        Cpu("peak memory, board (VmHWM)", i => i.Board, i => i.PeakMiB, "MiB");
        Cpu("resident memory, home (RSS)", i => i.Home, i => i.RssMiB, "MiB");
        Cpu("resident memory, board (RSS)", i => i.Board, i => i.RssMiB, "MiB");
    }

    // bench/FirstFrame/bin/<Configuration>/<tfm>/ → src/Zestora.Desktop/bin/<Configuration>/<tfm>/Zestora.Desktop.dll
    private static string LocateGame()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var tfm = here.Name;
        var configuration = here.Parent?.Name ?? "Release";
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, "Zestora.slnx")))
            {
                return Path.Join(dir.FullName, "src", "Zestora.Desktop", "bin", configuration, tfm, "Zestora.Desktop.dll");
            }
        }

        return "Zestora.Desktop.dll";
    }

    private sealed class Contender(string name, Program start)
    {
        public string Name { get; } = name;

        public Program Start { get; } = start;

        public HomeLook? Home { get; set; }
    }

    private readonly record struct StartRow(double Empty, double EmptyPeak, Dictionary<string, Started> Games);

    private readonly record struct CpuRow(Idling Empty, Dictionary<string, GameIdling> Games);

    private readonly record struct GameIdling(Idling Home, Idling Map, Idling Board);

    private readonly record struct Idling(double CpuPercent, double RssMiB, double PeakMiB);
}
