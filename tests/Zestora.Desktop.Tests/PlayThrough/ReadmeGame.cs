using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Zestora.Desktop.Tests.Window;

namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>
/// The game started the way the README tells a player to: its play command (`dotnet run
/// --project src/Zestora.Desktop`), run from the repository's root with settings after `--`.
/// `dotnet run` builds, then starts the program as its child and passes signals on to it, so the
/// window and its memory are the child's, and SIGTERM to `dotnet run` closes the game.
/// </summary>
public sealed partial class ReadmeGame : IDisposable
{
    private const string ScreenshotLine = "Screenshot saved: ";

    private readonly Process cli;
    private readonly string display;
    private readonly BlockingCollection<string> lines = new();
    private readonly ConcurrentQueue<string> errors = new();
    private int gamePid;

    private ReadmeGame(Process cli, string display)
    {
        this.cli = cli;
        this.display = display;
        cli.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lines.Add(e.Data);
            }
        };
        cli.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };
        cli.BeginOutputReadLine();
        cli.BeginErrorReadLine();
    }

    public GameWindow Window { get; private set; }

    public string ErrorOutput => string.Join('\n', errors);

    /// <summary>The README's play command with <paramref name="settings"/> after it, from the repository's root.</summary>
    public static ReadmeGame Start(XServer x, IReadOnlyList<string> settings, IReadOnlyDictionary<string, string>? environment = null)
    {
        var root = RepositoryRoot();
        var command = PlayCommand(File.ReadAllText(Path.Join(root, "README.md")));
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = root,
        };
        foreach (var word in command.Skip(1))
        {
            start.ArgumentList.Add(word);
        }

        if (!command.Contains("--"))
        {
            start.ArgumentList.Add("--");
        }

        foreach (var s in settings)
        {
            start.ArgumentList.Add(s);
        }

        // A player's shell: none of the developer's game settings, none of the test host's build variables.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("ZESTORA_", StringComparison.Ordinal)
            || k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(key);
        }

        start.Environment["DISPLAY"] = x.Display;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        return new ReadmeGame(Process.Start(start)!, x.Display);
    }

    /// <summary>The README's first `dotnet run` of the desktop project, without its comment, in words.</summary>
    internal static string[] PlayCommand(string readme)
    {
        var line = readme.Split('\n').Select(l => l.Split('#')[0].Trim())
            .FirstOrDefault(l => l.StartsWith("dotnet run ", StringComparison.Ordinal) && l.Contains("src/Zestora.Desktop", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("The README gives no `dotnet run` command for src/Zestora.Desktop");
        return line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Waits for the window of the program `dotnet run` started, then puts the pointer on it so keys reach it.</summary>
    public GameWindow WaitForWindow(TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (cli.HasExited)
            {
                throw new InvalidOperationException($"`dotnet run` exited ({cli.ExitCode}) before the window opened:\n{ErrorOutput}");
            }

            if (FindWindow() is { } w)
            {
                Window = w;
                MoveTo(w.Width / 2, 4);
                return w;
            }

            Thread.Sleep(200);
        }

        throw new TimeoutException($"No window of the game after {timeout.TotalSeconds} s:\n{ErrorOutput}");
    }

    /// <summary>F12, then the path the game reports; the file is complete when the line comes.</summary>
    public Picture Screenshot()
    {
        Xte("key F12");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (lines.TryTake(out var line, 100) && line.StartsWith(ScreenshotLine, StringComparison.Ordinal))
            {
                return Picture.Load(line[ScreenshotLine.Length..]);
            }

            if (cli.HasExited && lines.Count == 0)
            {
                break;
            }
        }

        throw new TimeoutException($"The game saved no screenshot:\n{ErrorOutput}");
    }

    /// <summary>Screenshots until one shows what <paramref name="done"/> looks for; null if none did in time.</summary>
    public Picture? ScreenshotUntil(Func<Picture, bool> done, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        do
        {
            var picture = Screenshot();
            if (done(picture))
            {
                return picture;
            }

            Thread.Sleep(150);
        }
        while (clock.Elapsed < timeout);

        return null;
    }

    public void MoveTo(int windowX, int windowY) => Xte($"mousemove {Window.X + windowX} {Window.Y + windowY}");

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

    /// <summary>The game's own peak resident memory so far (VmHWM), in bytes.</summary>
    public long PeakMemory()
    {
        foreach (var line in File.ReadLines($"/proc/{gamePid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }

        throw new InvalidOperationException($"/proc/{gamePid}/status has no VmHWM");
    }

    /// <summary>Asks the game to close as Ctrl+C would, through `dotnet run`, and gives the exit code it passes on.</summary>
    public int Terminate(TimeSpan timeout)
    {
        Tools.Run(display, "kill", "-TERM", cli.Id.ToString(CultureInfo.InvariantCulture));
        if (!cli.WaitForExit((int)timeout.TotalMilliseconds))
        {
            throw new TimeoutException($"The game did not close within {timeout.TotalSeconds} s of SIGTERM");
        }

        cli.WaitForExit();
        return cli.ExitCode;
    }

    public void Dispose()
    {
        if (!cli.HasExited)
        {
            cli.Kill(entireProcessTree: true);
            cli.WaitForExit(5_000);
        }

        cli.Dispose();
        lines.Dispose();
    }

    private string Move((int X, int Y) at) => $"mousemove {Window.X + at.X} {Window.Y + at.Y}";

    private void Xte(params string[] commands) => Tools.Run(display, "xte", commands);

    // The window titled "Zestora" whose _NET_WM_PID is a process under `dotnet run`.
    private GameWindow? FindWindow()
    {
        var family = Descendants(cli.Id);
        var tree = Tools.Run(display, "xwininfo", "-root", "-tree");
        foreach (Match m in TreeLine().Matches(tree))
        {
            var id = m.Groups["id"].Value;
            string pid, info;
            try
            {
                pid = Tools.Run(display, "xprop", "-id", id, "_NET_WM_PID");
                info = Tools.Run(display, "xwininfo", "-id", id);
            }
            catch (InvalidOperationException)
            {
                continue; // gone while the tree was read
            }

            var owner = PidValue().Match(pid);
            if (!owner.Success || !family.Contains(int.Parse(owner.Groups[1].Value, CultureInfo.InvariantCulture))
                || !info.Contains("Map State: IsViewable", StringComparison.Ordinal))
            {
                continue;
            }

            gamePid = int.Parse(owner.Groups[1].Value, CultureInfo.InvariantCulture);
            int Int(string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
            return new GameWindow(id, Int("x"), Int("y"), Int("w"), Int("h"));
        }

        return null;
    }

    private static HashSet<int> Descendants(int pid)
    {
        var found = new HashSet<int>();
        var queue = new Queue<int>([pid]);
        while (queue.TryDequeue(out var p))
        {
            try
            {
                foreach (var task in Directory.EnumerateDirectories($"/proc/{p}/task"))
                {
                    foreach (var child in File.ReadAllText(Path.Join(task, "children")).Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var c = int.Parse(child, CultureInfo.InvariantCulture);
                        if (found.Add(c))
                        {
                            queue.Enqueue(c);
                        }
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // ended while it was read
            }
        }

        return found;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, "Zestora.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No Zestora.slnx above {AppContext.BaseDirectory}");
    }

    [GeneratedRegex("""^\s*(?<id>0x[0-9a-f]+) "Zestora":.*?\s(?<w>\d+)x(?<h>\d+)[+-]-?\d+[+-]-?\d+\s+\+(?<x>-?\d+)\+(?<y>-?\d+)\s*$""", RegexOptions.Multiline)]
    private static partial Regex TreeLine();

    [GeneratedRegex(@"=\s*(\d+)\s*$")]
    private static partial Regex PidValue();
}
