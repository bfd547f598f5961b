using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The real game, started as `dotnet Zestora.Desktop.dll` on a display, with its output read
/// line by line and the mouse and keys driven through xte.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    private const string ScreenshotLine = "Screenshot saved: ";

    private readonly Process process;
    private readonly string display;
    private readonly BlockingCollection<string> lines = new();
    private readonly ConcurrentQueue<string> errors = new();

    private GameProcess(Process process, string display)
    {
        this.process = process;
        this.display = display;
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

    /// <summary>What the game wrote to its error stream (its diagnostic log) so far.</summary>
    public string ErrorOutput => string.Join('\n', errors);

    public static GameProcess Start(XServer x, string dataDir, IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(DesktopBuild.Dll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The run depends on nothing of the developer's own settings.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ZESTORA_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        var display = x.Display;
        Tools.Run(display, "xdpyinfo", "-display", display);
        start.Environment["DISPLAY"] = display;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        return new GameProcess(Process.Start(start)!, display);
    }

    /// <summary>Waits for the game's own window to be mapped, then puts the pointer on it so keys reach it.</summary>
    public GameWindow WaitForWindow(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The game exited ({process.ExitCode}) before its window opened:\n{ErrorOutput}");
            }

            if (FindOwnWindow() is { } w)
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
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (FindOwnWindow() is { } w && w.Width == width && w.Height == height)
            {
                Window = w;
                return w;
            }

            Thread.Sleep(50);
        }

        throw new TimeoutException($"The window did not take the size {width}x{height}");
    }

    /// <summary>F12, then the path the game reports; the file is complete when the line comes.</summary>
    public string Screenshot()
    {
        Xte("key F12");
        var line = WaitForLine(l => l.StartsWith(ScreenshotLine, StringComparison.Ordinal), TimeSpan.FromSeconds(10));
        return line[ScreenshotLine.Length..];
    }

    /// <summary>Screenshots until one shows what <paramref name="done"/> looks for (the game may need a few frames); the last one either way.</summary>
    public Picture ScreenshotUntil(Func<Picture, bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var picture = Picture.Load(Screenshot());
            if (done(picture) || clock.Elapsed > timeout)
            {
                return picture;
            }

            Thread.Sleep(100);
        }
    }

    public void MoveTo(int windowX, int windowY) => Xte($"mousemove {Window.X + windowX} {Window.Y + windowY}");

    public void Press(int windowX, int windowY)
    {
        MoveTo(windowX, windowY);
        Xte("mousedown 1");
    }

    public void Release() => Xte("mouseup 1");

    /// <summary>Asks the game to close as Ctrl+C would, and waits for its exit code.</summary>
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

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5_000);
        }

        process.Dispose();
        lines.Dispose();
    }

    private string WaitForLine(Func<string, bool> match, TimeSpan timeout)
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

        throw new TimeoutException($"The game did not print the expected line:\n{ErrorOutput}");
    }

    private void Xte(string command) => Tools.Run(display, "xte", command);

    // The window titled "Zestora" whose _NET_WM_PID is this process; absolute position and size.
    private GameWindow? FindOwnWindow()
    {
        var tree = Tools.Run(display, "xwininfo", "-root", "-tree");
        foreach (Match m in TreeLine().Matches(tree))
        {
            var id = m.Groups["id"].Value;
            // A window listed a moment ago may be gone already (the last test's game closing).
            if (!Tools.TryRun(display, "xprop", ["-id", id, "_NET_WM_PID"], out var pid, out _)
                || !pid.Trim().EndsWith($"= {process.Id}", StringComparison.Ordinal)
                || !Tools.TryRun(display, "xwininfo", ["-id", id], out var info, out _)
                || !info.Contains("Map State: IsViewable", StringComparison.Ordinal))
            {
                continue;
            }

            int Int(string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
            return new GameWindow(id, Int("x"), Int("y"), Int("w"), Int("h"));
        }

        return null;
    }

    [GeneratedRegex("""^\s*(?<id>0x[0-9a-f]+) "Zestora":.*?\s(?<w>\d+)x(?<h>\d+)[+-]-?\d+[+-]-?\d+\s+\+(?<x>-?\d+)\+(?<y>-?\d+)\s*$""", RegexOptions.Multiline)]
    private static partial Regex TreeLine();
}
