using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Zestora.FirstFrame;

/// <summary>A program to start for a round: a .dll through `dotnet`, anything else as it is, with its fixed arguments.</summary>
internal sealed class Program(string path, string[] fixedArgs)
{
    public string Path => path;

    public Session Start(XDisplay x, string[]? args, HomeLook? home = null)
    {
        var dll = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (dll)
        {
            start.ArgumentList.Add(path);
        }

        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ZESTORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        string? dataDir = null;
        if (args is not null)
        {
            // The game: a cold data folder of its own each time.
            dataDir = Directory.CreateTempSubdirectory("zestora-first-frame-").FullName;
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataDir);
        }

        foreach (var a in fixedArgs.Concat(args ?? []))
        {
            start.ArgumentList.Add(a);
        }

        return new Session(x, start, dataDir, home);
    }
}

/// <summary>Marks in milliseconds from the process's start; null until seen.</summary>
internal readonly record struct Started(double? FirstFrame, double? FirstPicture, double? Home, double PeakMiB);

/// <summary>One started program, watched on the screen until it is stopped.</summary>
internal sealed class Session : IDisposable
{
    private const int SigTerm = 15;
    private const int BarX = 8;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly uint Bar = (uint)(EmptyWindow.Clear.R << 16 | EmptyWindow.Clear.G << 8 | EmptyWindow.Clear.B);

    private readonly XDisplay x;
    private readonly Process process;
    private readonly string? dataDir;
    private readonly HomeLook? home;
    private readonly Stopwatch clock;
    private readonly List<string> errors = [];
    private Started marks;

    public Session(XDisplay x, ProcessStartInfo start, string? dataDir, HomeLook? home)
    {
        this.x = x;
        this.dataDir = dataDir;
        this.home = home;
        clock = Stopwatch.StartNew();
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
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
    }

    /// <summary>The window's top-left corner on the screen, once it has one.</summary>
    public (int X, int Y)? Window { get; private set; }

    /// <summary>Watches the screen until <paramref name="done"/> holds for the marks seen so far.</summary>
    public Started WaitFor(Func<Started, bool> done)
    {
        while (!done(marks))
        {
            if (clock.Elapsed > Patience || process.HasExited)
            {
                lock (errors)
                {
                    throw new InvalidOperationException($"{process.StartInfo.FileName} did not get there within {Patience.TotalSeconds} s ({marks}):\n{string.Join('\n', errors)}");
                }
            }

            Look();
            Thread.Sleep(1);
        }

        return marks;
    }

    public (double RssMiB, double PeakMiB) Memory()
    {
        double rss = double.NaN, peak = double.NaN;
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                peak = Kib(line) / 1024.0;
            }
            else if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                rss = Kib(line) / 1024.0;
            }
        }

        return (rss, peak);
    }

    /// <summary>User and system time of every thread of the process so far.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields, counted from the state (the 3rd).
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    // A polite stop, so the game closes its embedded server and data folder before the next run.
    public void Dispose()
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
        process.Dispose();
        if (dataDir is not null)
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>A look at the window as the screen shows it now, or null while it has none.</summary>
    public WindowPicture? Snapshot()
    {
        Window = x.WindowOf(process.Id) ?? Window;
        return Window is { } at ? x.Snapshot(at.X, at.Y, StartupMeasure.WindowWidth, StartupMeasure.WindowHeight) : null;
    }

    private void Look()
    {
        var now = clock.Elapsed.TotalMilliseconds;
        using var picture = Snapshot();
        if (picture is null)
        {
            return;
        }

        if (marks.FirstFrame is null && picture.Pixel(BarX, StartupMeasure.WindowHeight / 2) == Bar)
        {
            marks = marks with { FirstFrame = now };
        }

        var middle = picture.Pixel(StartupMeasure.WindowWidth / 2, StartupMeasure.WindowHeight / 2);
        if (marks.FirstFrame is not null && marks.FirstPicture is null && middle != Bar && middle != 0)
        {
            marks = marks with { FirstPicture = now };
        }

        if (home is not null && marks.FirstPicture is not null && marks.Home is null && home.Shows(picture))
        {
            marks = marks with { Home = now };
        }
    }

    private static long Kib(string line) => long.Parse(line[(line.IndexOf(':') + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
