using System.Diagnostics;
using System.Globalization;
using Zestora.Desktop.Tests.Window;

namespace Zestora.Desktop.Tests.PlayThrough;

/// <summary>
/// The game started the way the README tells a player to: its play command (`dotnet run
/// --project src/Zestora.Desktop`), run from the repository's root with settings after `--`.
/// `dotnet run` builds, then starts the program as its child and passes signals on to it, so the
/// window and its memory are the child's, and SIGTERM to `dotnet run` closes the game.
/// </summary>
public sealed class ReadmeGame : WindowedGame
{
    private ReadmeGame(Process cli, string display)
        : base(cli, display, "`dotnet run`")
    {
    }

    // Settling is judged on two screenshots in a row; a little apart, so a slow change shows.
    protected override TimeSpan ScreenshotPause => TimeSpan.FromMilliseconds(150);

    /// <summary>The README's play command with <paramref name="settings"/> after it, from the repository's root.</summary>
    public static ReadmeGame Start(XServer x, IReadOnlyList<string> settings, IReadOnlyDictionary<string, string>? environment = null)
    {
        var root = RepositoryRoot();
        var command = PlayCommand(File.ReadAllText(Path.Join(root, "README.md")));
        string[] args = [.. command.Skip(1), .. command.Contains("--") ? [] : new[] { "--" }, .. settings];

        // A player's shell: none of the test host's build variables either.
        var start = StartInfo(command[0], args, x.Display, environment,
            k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase));
        start.WorkingDirectory = root;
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

    /// <summary>The game's own peak resident memory so far (VmHWM), in bytes.</summary>
    public long PeakMemory()
    {
        foreach (var line in File.ReadLines($"/proc/{WindowPid}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                return long.Parse(line["VmHWM:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
            }
        }

        throw new InvalidOperationException($"/proc/{WindowPid}/status has no VmHWM");
    }

    // The window is the program's that `dotnet run` started, somewhere below it.
    protected override IReadOnlySet<int> WindowOwners(Process started)
    {
        var found = new HashSet<int>();
        var queue = new Queue<int>([started.Id]);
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
}
