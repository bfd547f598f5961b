using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// A running game whose window is driven from outside: its output read line by line, its window
/// found on the display, the mouse and keys sent through xte, screenshots through F12.
/// What differs between ways of starting it is which processes may own the window.
/// </summary>
public abstract partial class WindowedGame : IDisposable
{
    private const string ScreenshotLine = "Screenshot saved: ";

    private readonly Process process;
    private readonly string display;
    private readonly string starter;
    private readonly BlockingCollection<string> lines = new();
    private readonly ConcurrentQueue<string> errors = new();

    /// <param name="starter">The started program as messages name it.</param>
    protected WindowedGame(Process process, string display, string starter)
    {
        this.process = process;
        this.display = display;
        this.starter = starter;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lines.Add(e.Data);
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public GameWindow Window { get; private set; }

    /// <summary>The started process's id, while it runs.</summary>
    public int? Pid => process.HasExited ? null : process.Id;

    /// <summary>What the game wrote to its error stream (its diagnostic log) so far.</summary>
    public string ErrorOutput => string.Join('\n', errors);

    /// <summary>The process that owns the window, once it has been found.</summary>
    protected int WindowPid { get; private set; }

    /// <summary>Pause between screenshots while waiting for one to show something.</summary>
    protected virtual TimeSpan ScreenshotPause => TimeSpan.FromMilliseconds(100);

    /// <summary>Waits for the game's window to be mapped, then puts the pointer on it so keys reach it.</summary>
    public GameWindow WaitForWindow(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"{starter} exited ({process.ExitCode}) before the window opened:\n{ErrorOutput}");
            }

            if (FindWindow() is { } w)
            {
                Window = w;
                MoveTo(w.Width / 2, 4);
                return w;
            }

            Thread.Sleep(100);
        }

        throw new TimeoutException($"No window of the game after {timeout.TotalSeconds} s:\n{ErrorOutput}");
    }

    /// <summary>Resizes the window from outside and waits until it has the new size.</summary>
    public GameWindow Resize(int width, int height)
    {
        XWindowSize.Set(display, Window.Id, width, height);
        return WaitForWindowWhere(w => w.Width == width && w.Height == height, TimeSpan.FromSeconds(10), $"take the size {width}x{height}");
    }

    /// <summary>Waits until the window's place and size are what <paramref name="done"/> looks for.</summary>
    public GameWindow WaitForWindowWhere(Func<GameWindow, bool> done, TimeSpan timeout, string what)
    {
        var clock = Stopwatch.StartNew();
        GameWindow? last = null;
        while (clock.Elapsed < timeout)
        {
            last = FindWindow() ?? last;
            if (last is { } w && done(w))
            {
                Window = w;
                return w;
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"The window did not {what}; it is {last}");
    }

    /// <summary>F12, then the path the game reports; the file is complete when the line comes.</summary>
    public string Screenshot()
    {
        Xte("key F12");
        var line = WaitForLine(l => l.StartsWith(ScreenshotLine, StringComparison.Ordinal), TimeSpan.FromSeconds(10), "saved no screenshot");
        return line[ScreenshotLine.Length..];
    }

    /// <summary>Screenshots until one shows what <paramref name="done"/> looks for (the game may need a few frames); the last one either way.</summary>
    public Picture ScreenshotUntil(Func<Picture, bool> done, TimeSpan timeout)
    {
        TryScreenshotUntil(done, timeout, out var last);
        return last;
    }

    /// <summary>Screenshots until one shows what <paramref name="done"/> looks for; false, with the last one, if none did in time.</summary>
    public bool TryScreenshotUntil(Func<Picture, bool> done, TimeSpan timeout, out Picture last) => TryScreenshotUntil(done, timeout, out _, out last);

    /// <summary>As <see cref="TryScreenshotUntil(Func{Picture, bool}, TimeSpan, out Picture)"/>, with the last one's file (to keep the very picture judged).</summary>
    public bool TryScreenshotUntil(Func<Picture, bool> done, TimeSpan timeout, out string file, out Picture last)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            file = Screenshot();
            last = Picture.Load(file);
            if (done(last))
            {
                return true;
            }

            if (clock.Elapsed > timeout)
            {
                return false;
            }

            Thread.Sleep(ScreenshotPause);
        }
    }

    public void MoveTo(int windowX, int windowY) => Xte(Move((windowX, windowY)));

    public void Press(int windowX, int windowY)
    {
        MoveTo(windowX, windowY);
        Xte("mousedown 1");
    }

    public void Release() => Xte("mouseup 1");

    /// <summary>A key pressed and released, by its X name ("Escape").</summary>
    public void Key(string name) => Xte($"key {name}");

    /// <summary>A click: press, hold a little, release, at one point of the window.</summary>
    public void Click((int X, int Y) at) =>
        Xte(Move(at), "usleep 30000", "mousedown 1", "usleep 150000", "mouseup 1");

    /// <summary>
    /// A drag through window points: press on the first, glide to each next in a few steps and
    /// rest on it long enough for several frames to see it, release on the last. One xte run, so
    /// the timing is xte's, not that of starting a program per step.
    /// </summary>
    public void Drag(IReadOnlyList<(int X, int Y)> points)
    {
        const int steps = 3;
        var script = new List<string> { Move(points[0]), "usleep 40000", "mousedown 1", "usleep 80000" };
        for (var i = 1; i < points.Count; i++)
        {
            var (ax, ay) = points[i - 1];
            var (bx, by) = points[i];
            for (var s = 1; s <= steps; s++)
            {
                script.Add(Move((ax + (bx - ax) * s / steps, ay + (by - ay) * s / steps)));
                script.Add(s == steps ? "usleep 80000" : "usleep 20000");
            }
        }

        script.Add("mouseup 1");
        Xte([.. script]);
    }

    /// <summary>Asks the game to close as Ctrl+C would, and waits for the exit code of the started process.</summary>
    public int Terminate(TimeSpan timeout)
    {
        Tools.Run(display, "kill", "-TERM", process.Id.ToString(CultureInfo.InvariantCulture));
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            throw new TimeoutException($"The game did not close within {timeout.TotalSeconds} s of SIGTERM");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Waits for the game to end by itself and gives its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            throw new TimeoutException($"The game did not end by itself within {timeout.TotalSeconds} s:\n{ErrorOutput}");
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5_000);
        }

        process.Dispose();
        lines.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A start of <paramref name="program"/> on <paramref name="display"/> with its streams redirected,
    /// none of the developer's game settings (nor what else <paramref name="alsoDrop"/> names), and
    /// <paramref name="environment"/> on top.
    /// </summary>
    protected static ProcessStartInfo StartInfo(string program, IEnumerable<string> args, string display,
        IReadOnlyDictionary<string, string>? environment, Func<string, bool>? alsoDrop = null)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ZESTORA_", StringComparison.Ordinal) || alsoDrop?.Invoke(k) == true).ToList())
        {
            start.Environment.Remove(key);
        }

        start.Environment["DISPLAY"] = display;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        return start;
    }

    /// <summary>The processes whose window is the game's, read afresh at each look at the display.</summary>
    protected abstract IReadOnlySet<int> WindowOwners(Process started);

    private string WaitForLine(Func<string, bool> match, TimeSpan timeout, string failure)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (lines.TryTake(out var line, 100) && match(line))
            {
                return line;
            }

            if (process.HasExited && lines.Count == 0)
            {
                break;
            }
        }

        throw new TimeoutException($"The game {failure}:\n{ErrorOutput}");
    }

    private string Move((int X, int Y) at) => $"mousemove {Window.X + at.X} {Window.Y + at.Y}";

    private void Xte(params string[] commands) => Tools.Run(display, "xte", commands);

    // The mapped window titled "Zestora" whose _NET_WM_PID is one of the owners; absolute position and size.
    private GameWindow? FindWindow()
    {
        var owners = WindowOwners(process);
        // The walk fails when a window goes while it is being listed (another game closing): none found this time.
        if (!Tools.TryRun(display, "xwininfo", ["-root", "-tree"], out var tree, out _))
        {
            return null;
        }

        foreach (Match m in TreeLine().Matches(tree))
        {
            var id = m.Groups["id"].Value;
            // A window listed a moment ago may be gone already (the last test's game closing).
            if (!Tools.TryRun(display, "xprop", ["-id", id, "_NET_WM_PID"], out var pid, out _)
                || PidValue().Match(pid) is not { Success: true } owner
                || !owners.Contains(int.Parse(owner.Groups[1].Value, CultureInfo.InvariantCulture))
                || !Tools.TryRun(display, "xwininfo", ["-id", id], out var info, out _)
                || !info.Contains("Map State: IsViewable", StringComparison.Ordinal))
            {
                continue;
            }

            WindowPid = int.Parse(owner.Groups[1].Value, CultureInfo.InvariantCulture);
            int Int(string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
            return new GameWindow(id, Int("x"), Int("y"), Int("w"), Int("h"));
        }

        return null;
    }

    [GeneratedRegex("""^\s*(?<id>0x[0-9a-f]+) "Zestora":.*?\s(?<w>\d+)x(?<h>\d+)[+-]-?\d+[+-]-?\d+\s+\+(?<x>-?\d+)\+(?<y>-?\d+)\s*$""", RegexOptions.Multiline)]
    private static partial Regex TreeLine();

    [GeneratedRegex(@"=\s*(\d+)\s*$")]
    private static partial Regex PidValue();
}
