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
/// game figure also as a multiple of the empty window's figure of the same round.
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
                default:
                    Console.Error.WriteLine("usage: Zestora.FirstFrame --measure [--runs N] [--cpu-runs N] [--fps CAP]"
                        + " [--game Zestora.Desktop(.dll)] [--empty Zestora.FirstFrame(.dll)]");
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
        foreach (var program in new[] { game, empty })
        {
            if (!File.Exists(program))
            {
                Console.Error.WriteLine($"{program} is not built: dotnet build -c Release src/Zestora.Desktop");
                return 2;
            }
        }

        using var x = XDisplay.Open(display);
        var emptyStart = new Program(empty, ["--fps", fps.ToString(CultureInfo.InvariantCulture)]);
        var gameStart = new Program(game, ["--mute", "--window", $"{WindowWidth}x{WindowHeight}"]);
        Console.WriteLine($"empty window: {empty}\ngame:         {game}\nframe cap of the empty window: {fps} Hz\n");

        // One unrecorded start of each, so both find the runtime and their files in the page cache;
        // the game's also learns what its settled home screen looks like.
        using (var warm = emptyStart.Start(x, null))
        {
            warm.WaitFor(s => s.FirstFrame is not null);
        }

        HomeLook home;
        using (var warm = gameStart.Start(x, ScreenOf("welcome")))
        {
            warm.WaitFor(s => s.FirstPicture is not null);
            home = HomeLook.Learn(x, warm);
        }

        Console.WriteLine($"home screen: {home.Count} steady points\n");
        var startRows = new List<StartRow>();
        Console.WriteLine("round  empty: frame    game: frame  picture     home   peak MiB (empty / game)");
        for (var round = 1; round <= runs; round++)
        {
            Started e;
            using (var s = emptyStart.Start(x, null))
            {
                e = s.WaitFor(t => t.FirstFrame is not null);
                Thread.Sleep(1000);
                e = e with { PeakMiB = s.Memory().PeakMiB };
            }

            Started g;
            using (var s = gameStart.Start(x, ScreenOf("welcome"), home))
            {
                g = s.WaitFor(t => t.Home is not null);
                Thread.Sleep(1000);
                g = g with { PeakMiB = s.Memory().PeakMiB };
            }

            var row = new StartRow(e.FirstFrame!.Value, g.FirstFrame!.Value, g.FirstPicture!.Value, g.Home!.Value, e.PeakMiB, g.PeakMiB);
            startRows.Add(row);
            Console.WriteLine($"{round,5}  {row.Empty,10:F0}    {row.GameFrame,10:F0} {row.GamePicture,8:F0} {row.GameHome,8:F0}   {row.EmptyPeak,4:F0} / {row.GamePeak,4:F0}");
        }

        Console.WriteLine();
        var cpuRows = new List<CpuRow>();
        if (cpuRuns > 0)
        {
            Console.WriteLine($"round  CPU % of a core over {CpuWindow.TotalSeconds:F0} s (RSS / peak MiB): empty idle   home idle   level map   board");
        }

        for (var round = 1; round <= cpuRuns; round++)
        {
            var e = Idle(x, emptyStart, null, null, s => s.FirstFrame is not null);
            var h = Idle(x, gameStart, ScreenOf("welcome"), home, s => s.Home is not null);
            var m = Idle(x, gameStart, ScreenOf("select_map"), null, s => s.FirstPicture is not null);
            var b = Idle(x, gameStart, ScreenOf("play", "--level", "1"), null, s => s.FirstPicture is not null);
            cpuRows.Add(new CpuRow(e, h, m, b));
            Console.WriteLine($"{round,5}  {Cell(e)}   {Cell(h)}   {Cell(m)}   {Cell(b)}");
        }

        Console.WriteLine();
        Report(startRows, cpuRows);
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

    private static void Report(List<StartRow> starts, List<CpuRow> cpus)
    {
        Console.WriteLine("| figure | empty window | game | game / empty (per round) |");
        Console.WriteLine("|---|---|---|---|");
        void Line(string what, Func<StartRow, double> anchor, Func<StartRow, double> value, string unit)
        {
            Console.WriteLine($"| {what} | {Stats.Of(starts.Select(anchor), unit)} | {Stats.Of(starts.Select(value), unit)} | "
                + $"{Stats.Of(starts.Select(r => value(r) / anchor(r)), "×", "F2")} |");
        }

        Line("start to first frame", r => r.Empty, r => r.GameFrame, "ms");
        Line("start to first picture", r => r.Empty, r => r.GamePicture, "ms");
        Line("start to home fully shown", r => r.Empty, r => r.GameHome, "ms");
        Line("peak memory 1 s after (VmHWM)", r => r.EmptyPeak, r => r.GamePeak, "MiB");
        if (cpus.Count == 0)
        {
            return;
        }

        void Cpu(string what, Func<CpuRow, Idling> pick, Func<Idling, double> figure, string unit)
        {
            Console.WriteLine($"| {what} | {Stats.Of(cpus.Select(r => figure(r.Empty)), unit)} | {Stats.Of(cpus.Select(r => figure(pick(r))), unit)} | "
                + $"{Stats.Of(cpus.Select(r => figure(pick(r)) / figure(r.Empty)), "×", "F2")} |");
        }

        Cpu("CPU, home idle", r => r.Home, i => i.CpuPercent, "%");
        Cpu("CPU, level map idle", r => r.Map, i => i.CpuPercent, "%");
        Cpu("CPU, board in play", r => r.Board, i => i.CpuPercent, "%");
        Cpu("peak memory, home (VmHWM)", r => r.Home, i => i.PeakMiB, "MiB");
        Cpu("peak memory, level map (VmHWM)", r => r.Map, i => i.PeakMiB, "MiB");
        Cpu("peak memory, board (VmHWM)", r => r.Board, i => i.PeakMiB, "MiB");
        Cpu("resident memory, home (RSS)", r => r.Home, i => i.RssMiB, "MiB");
        Cpu("resident memory, board (RSS)", r => r.Board, i => i.RssMiB, "MiB");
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

    private readonly record struct StartRow(double Empty, double GameFrame, double GamePicture, double GameHome, double EmptyPeak, double GamePeak);

    private readonly record struct CpuRow(Idling Empty, Idling Home, Idling Map, Idling Board);

    private readonly record struct Idling(double CpuPercent, double RssMiB, double PeakMiB);
}
