using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Zestora.FirstFrame;

/// <summary>
/// Starts the empty window and the game in turns, each as `dotnet X.dll` with a cold data folder,
/// and times each from the moment the process is started to the moment its first frame is on the
/// screen: the left bar of a 600×960 window turns the bar colour, which both draw first. Reports
/// each run, the medians and the game's median as a multiple of the empty window's.
/// </summary>
internal static class StartupMeasure
{
    public const int WindowWidth = 600;
    public const int WindowHeight = 960;

    private const int ProbeX = 8;
    private const int ProbeY = WindowHeight / 2;
    private const int SigTerm = 15;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var runs = 8;
        string? game = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length:
                    runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--game" when i + 1 < args.Length:
                    game = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: Zestora.FirstFrame --measure [--runs N] [--game path/to/Zestora.Desktop.dll]");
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
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"{game} is not built: dotnet build -c Release src/Zestora.Desktop");
            return 2;
        }

        using var x = XDisplay.Open(display);
        var self = typeof(StartupMeasure).Assembly.Location;
        Console.WriteLine($"empty window: {self}\ngame:         {game}\n");

        // One unrecorded start of each, so both find the runtime and their files in the page cache.
        Time(x, self, []);
        Time(x, game, GameArgs());

        var empty = new List<Sample>();
        var full = new List<Sample>();
        Console.WriteLine("run   empty window          game");
        for (var run = 1; run <= runs; run++)
        {
            empty.Add(Time(x, self, []));
            full.Add(Time(x, game, GameArgs()));
            Console.WriteLine($"{run,3}   {empty[^1].Milliseconds,6:F0} ms {empty[^1].PeakMiB,4:F0} MiB   {full[^1].Milliseconds,6:F0} ms {full[^1].PeakMiB,4:F0} MiB");
        }

        var anchor = Median(empty.Select(s => s.Milliseconds));
        var measured = Median(full.Select(s => s.Milliseconds));
        Console.WriteLine($"\nmedian start to first frame: empty window {anchor:F0} ms, game (home screen) {measured:F0} ms");
        Console.WriteLine($"game / empty window: {measured / anchor:F2}");
        Console.WriteLine($"peak memory at the first frame (VmHWM, median): empty window {Median(empty.Select(s => s.PeakMiB)):F0} MiB, "
            + $"game {Median(full.Select(s => s.PeakMiB)):F0} MiB");
        return 0;
    }

    private static string[] GameArgs() =>
        ["--data-dir", Directory.CreateTempSubdirectory("zestora-first-frame-").FullName, "--mute", "--screen", "welcome",
            "--window", $"{WindowWidth}x{WindowHeight}"];

    private static Sample Time(XDisplay x, string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ZESTORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        var errors = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                {
                    errors.Add(e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var bar = (uint)(EmptyWindow.Clear.R << 16 | EmptyWindow.Clear.G << 8 | EmptyWindow.Clear.B);
        try
        {
            while (clock.Elapsed < Patience && !process.HasExited)
            {
                if (x.WindowOf(process.Id) is { } at && x.PixelAt(at.X + ProbeX, at.Y + ProbeY) == bar)
                {
                    var elapsed = clock.Elapsed.TotalMilliseconds;
                    return new Sample(elapsed, PeakMiB(process.Id));
                }

                Thread.Sleep(1);
            }

            lock (errors)
            {
                throw new InvalidOperationException($"{Path.GetFileName(dll)} showed no frame within {Patience.TotalSeconds} s:\n{string.Join('\n', errors)}");
            }
        }
        finally
        {
            Stop(process);
            var dataDir = args.Length > 1 && args[0] == "--data-dir" ? args[1] : null;
            if (dataDir is not null)
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    // A polite stop, so the game closes its embedded server and data folder before the next run.
    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            _ = kill(process.Id, SigTerm);
            if (!process.WaitForExit(15_000))
            {
                process.Kill(entireProcessTree: true);
            }
        }

        process.WaitForExit();
    }

    private static double PeakMiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                var kib = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kib, CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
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

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private readonly record struct Sample(double Milliseconds, double PeakMiB);
}
