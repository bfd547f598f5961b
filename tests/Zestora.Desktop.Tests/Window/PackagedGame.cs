using System.Diagnostics;

namespace Zestora.Desktop.Tests.Window;

/// <summary>
/// The game as a player gets it: the linux-x64 archive from dist/, unpacked with tar into an empty
/// folder and started through its launcher, with no .NET on PATH and the data folders of a new user.
/// </summary>
public sealed class PackagedGame : WindowedGame
{
    private PackagedGame(Process process, string display)
        : base(process, display, "The packaged game")
    {
    }

    /// <summary>The newest linux-x64 archive in the repository's dist/, or null when none has been built.</summary>
    public static string? Archive { get; } = FindArchive();

    /// <summary>Unpacks the archive into <paramref name="installDir"/> and gives the folder it made.</summary>
    public static string Unpack(string installDir)
    {
        Tools.Run("", "tar", "-xzf", Archive!, "-C", installDir);
        return Directory.GetDirectories(installDir).Single();
    }

    /// <summary>
    /// A folder of links to every program on the test host's PATH but `dotnet`: the PATH of a
    /// machine that has the usual programs and no .NET.
    /// </summary>
    public static string PathWithoutDotnet(string home)
    {
        var bin = Directory.CreateDirectory(Path.Join(home, "bin")).FullName;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Directory.Exists(dir))
            {
                continue;
            }

            foreach (var program in Directory.EnumerateFiles(dir))
            {
                var link = Path.Join(bin, Path.GetFileName(program));
                if (Path.GetFileName(program) != "dotnet" && !File.Exists(link))
                {
                    File.CreateSymbolicLink(link, program);
                }
            }
        }

        return bin;
    }

    public static PackagedGame Start(XServer x, string program, string home)
    {
        var environment = new Dictionary<string, string>
        {
            ["PATH"] = PathWithoutDotnet(home),
            ["HOME"] = home,
            ["XDG_DATA_HOME"] = Path.Join(home, ".local", "share"),
            ["XDG_CACHE_HOME"] = Path.Join(home, ".cache"),
            ["XDG_CONFIG_HOME"] = Path.Join(home, ".config"),
        };
        var start = StartInfo(program, ["--mute"], x.Display, environment,
            k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase));
        start.WorkingDirectory = home;
        return new PackagedGame(Process.Start(start)!, x.Display);
    }

    // The launcher execs the program, so the window is the started process's own.
    protected override IReadOnlySet<int> WindowOwners(Process started) => new HashSet<int> { started.Id };

    private static string? FindArchive()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Join(dir.FullName, "Zestora.slnx")))
            {
                var dist = Path.Join(dir.FullName, "dist");
                return Directory.Exists(dist)
                    ? Directory.EnumerateFiles(dist, "zestora-*-linux-x64.tar.gz").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
                    : null;
            }
        }

        return null;
    }
}
