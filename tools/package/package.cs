// Builds the players' packages: self-contained, ReadyToRun, one archive per platform in dist/.
//   dotnet run tools/package/package.cs                      every platform
//   dotnet run tools/package/package.cs -- linux-x64         just these
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

// These .NET runtime identifiers serve both as the default set and as the list of accepted
// arguments.
string[] platforms = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];
var wanted = args.Length > 0 ? args : platforms;
// Every name is checked before anything is built, so a mistyped second platform stops the program
// before the first one is published.
foreach (var rid in wanted)
{
    if (!platforms.Contains(rid))
    {
        Console.Error.WriteLine($"package: no package for \"{rid}\"; one of: {string.Join(", ", platforms)}");
        return 2;
    }
}

var root = RepositoryRoot();
var dist = Path.Join(root, "dist");
Directory.CreateDirectory(dist);
var version = ProjectVersion(root);
foreach (var rid in wanted)
{
    var name = $"zestora-{version}-{rid}";
    var stage = Path.Join(dist, "stage", name);
    // Publishing does not empty its output folder, so files left by an interrupted run would end
    // up in the archive.
    if (Directory.Exists(stage))
    {
        Directory.Delete(stage, recursive: true);
    }

    Console.WriteLine($"package: {name}");
    Run("dotnet", "publish", Path.Join(root, "src", "Zestora.Desktop"), "-c", "Release", "-r", rid, "--self-contained",
        "-p:PublishReadyToRun=true", "-p:DebugType=none", "-p:GenerateDocumentationFile=false", "-o", stage);
    // DebugType=none covers the projects' own symbols; symbol files that come along with packages
    // are removed here.
    foreach (var pdb in Directory.EnumerateFiles(stage, "*.pdb", SearchOption.AllDirectories))
    {
        File.Delete(pdb);
    }

    var windows = rid.StartsWith("win", StringComparison.Ordinal);
    var executable = windows ? "Zestora.Desktop.exe" : "Zestora.Desktop";
    // Has to follow the publish step, whose deps.json in the stage folder lists the components to
    // name.
    WriteLicences(root, stage);
    File.WriteAllText(Path.Join(stage, "START.txt"), StartText(rid, executable, version));
    if (!windows)
    {
        // Cuts the script's own name off its path: /opt/game/zestora gives /opt/game, and a call
        // without a slash gives the current folder. exec replaces the shell with the game, and
        // "$@" hands every argument on unchanged. The line ends are written as \n because a Unix
        // shell stumbles over carriage returns.
        File.WriteAllText(Path.Join(stage, "zestora"), "#!/bin/sh\n# Starts the game from wherever this folder is (the shell alone, no other program).\n"
            + "case $0 in */*) here=${0%/*} ;; *) here=. ;; esac\nexec \"$here/Zestora.Desktop\" \"$@\"\n");
    }

    if (rid.StartsWith("linux", StringComparison.Ordinal))
    {
        WriteDesktopEntry(root, stage);
    }

    var archive = Path.Join(dist, name + (windows ? ".zip" : ".tar.gz"));
    // Creating a zip fails if the file already exists. Deleting a missing file does nothing, so a
    // first build passes here too.
    File.Delete(archive);
    if (windows)
    {
        // Keeps the stage folder's name as the single top folder, as the tar branch does with its
        // name prefix.
        ZipFile.CreateFromDirectory(stage, archive, CompressionLevel.Optimal, includeBaseDirectory: true);
    }
    else
    {
        WriteTarGz(stage, name, archive);
    }

    Directory.Delete(stage, recursive: true);
    Console.WriteLine($"package: {archive} ({new FileInfo(archive).Length / (1024.0 * 1024.0):F1} MiB)");
}

return 0;

// Runs a program to its end with its output going to this console. Arguments are passed one by
// one, so paths with spaces need no quoting. A non-zero exit code throws, which ends the packaging
// before an archive is made from a failed publish.
void Run(string program, params string[] arguments)
{
    var start = new ProcessStartInfo(program) { UseShellExecute = false };
    foreach (var a in arguments)
    {
        start.ArgumentList.Add(a);
    }

    using var p = Process.Start(start)!;
    p.WaitForExit();
    if (p.ExitCode != 0)
    {
        throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({p.ExitCode})");
    }
}

static string RepositoryRoot()
{
    // Climbs from the current directory to the first folder holding the solution file, so a start
    // in tools/package finds the root two levels up.
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Join(dir.FullName, "Zestora.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new DirectoryNotFoundException("package: run it inside the repository");
}

static string ProjectVersion(string root)
{
    // The first Version element in the shared build properties names the archives and appears in
    // START.txt; without one, the version is 0.0.0.
    var m = Regex.Match(File.ReadAllText(Path.Join(root, "Directory.Build.props")), "<Version>([^<]+)</Version>");
    return m.Success ? m.Groups[1].Value : "0.0.0";
}

// The font's licence, the runtime's and each library's: its own licence file where the package
// carries one, and its licence as its package states it in every case.
static void WriteLicences(string root, string stage)
{
    var folder = Path.Join(stage, "LICENSES");
    Directory.CreateDirectory(folder);
    File.Copy(Path.Join(root, "assets", "fonts", "OFL.txt"), Path.Join(folder, "Comfortaa-OFL.txt"), overwrite: true);
    // NuGet's package cache: the environment variable overrides the default folder under the
    // user's profile.
    var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
        ?? Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
    var deps = File.ReadAllText(Path.Join(stage, "Zestora.Desktop.deps.json"));
    var notices = new StringBuilder("Zestora ships with these components, each under its own licence.\n\n");
    notices.Append("Comfortaa font: SIL Open Font License 1.1 (Comfortaa-OFL.txt)\n");
    // The first pattern takes library entries of type "package", which leaves out the solution's
    // own projects. The second takes the bundled runtime and drops the "runtimepack." prefix, so
    // that the rest is the real package id. An entry can appear in more than one section of the
    // file, hence the DistinctBy on id and version.
    var found = Regex.Matches(deps, "\"([A-Za-z0-9_.-]+)/([0-9][A-Za-z0-9_.+-]*)\": \\{\\s*\"type\": \"package\"")
        .Concat(Regex.Matches(deps, "\"runtimepack\\.([A-Za-z0-9_.-]+)/([0-9][A-Za-z0-9_.+-]*)\""))
        .DistinctBy(m => m.Groups[1].Value + "/" + m.Groups[2].Value);
    foreach (var m in found)
    {
        var (id, ver) = (m.Groups[1].Value, m.Groups[2].Value);
        // The cache stores ids and versions in lower case, which matters on case-sensitive file
        // systems.
        var dir = Path.Join(packages, id.ToLowerInvariant(), ver.ToLowerInvariant());
        var nuspec = Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*.nuspec").FirstOrDefault() : null;
        if (nuspec is null)
        {
            continue;
        }

        var spec = File.ReadAllText(nuspec);
        // Prefers the licence expression, then the licence URL. NuGet puts a deprecateLicenseUrl
        // address in packages that carry a licence file instead, so that one is passed over and
        // the text refers to the file.
        var licence = Regex.Match(spec, "<license type=\"expression\">([^<]+)</license>") is { Success: true } e ? e.Groups[1].Value
            : Regex.Match(spec, "<licenseUrl>([^<]+)</licenseUrl>") is { Success: true } u && !u.Groups[1].Value.Contains("deprecateLicenseUrl", StringComparison.Ordinal)
                ? u.Groups[1].Value : "its licence file";
        var project = Regex.Match(spec, "<projectUrl>([^<]+)</projectUrl>") is { Success: true } p ? $", {p.Groups[1].Value}" : "";
        notices.Append($"{id} {ver}: {licence}{project}");
        var file = Directory.EnumerateFiles(dir).FirstOrDefault(f => Path.GetFileName(f).StartsWith("LICENSE", StringComparison.OrdinalIgnoreCase)
            || Path.GetFileName(f).StartsWith("License", StringComparison.Ordinal));
        if (file is not null)
        {
            // The package id in front keeps equal names apart: LICENSE.txt of package Foo becomes
            // Foo-LICENSE.txt.
            var copy = $"{id}-{Path.GetFileName(file)}";
            File.Copy(file, Path.Join(folder, copy), overwrite: true);
            notices.Append($" ({copy})");
        }

        notices.Append('\n');
    }

    File.WriteAllText(Path.Join(folder, "THIRD-PARTY-NOTICES.txt"), notices.ToString());
}

static void WriteDesktopEntry(string root, string stage)
{
    var icons = Path.Join(root, "assets", "icons");
    foreach (var icon in Directory.EnumerateFiles(icons, "zestora-*.png"))
    {
        // The size comes from the file name: zestora-48.png goes to
        // icons/hicolor/48x48/apps/zestora.png, the icon theme layout in which desktops look up
        // Icon=zestora.
        var size = Path.GetFileNameWithoutExtension(icon)["zestora-".Length..];
        var target = Path.Join(stage, "icons", "hicolor", $"{size}x{size}", "apps");
        Directory.CreateDirectory(target);
        File.Copy(icon, Path.Join(target, "zestora.png"), overwrite: true);
    }

    File.WriteAllText(Path.Join(stage, "zestora.desktop"), """
        [Desktop Entry]
        Type=Application
        Name=Zestora
        Comment=A fruit-chain puzzle game
        Exec=zestora
        Icon=zestora
        Terminal=false
        Categories=Game;LogicGame;

        """);
    // The script finds its own folder as an absolute path and writes it into the Exec line of the
    // installed copy, so it must be run again if the folder moves. If the first icon copy fails,
    // for instance because the icons folder is missing, it creates that folder and copies again;
    // the || keeps set -e from stopping there.
    File.WriteAllText(Path.Join(stage, "install-desktop-entry.sh"), """
        #!/bin/sh
        # Adds Zestora to the desktop's application menu for this user, pointing at this folder.
        set -e
        here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
        data=${XDG_DATA_HOME:-$HOME/.local/share}
        mkdir -p "$data/applications"
        cp -R "$here/icons/hicolor" "$data/icons/" 2>/dev/null || { mkdir -p "$data/icons"; cp -R "$here/icons/hicolor" "$data/icons/"; }
        sed "s|^Exec=.*|Exec=\"$here/zestora\"|" "$here/zestora.desktop" > "$data/applications/zestora.desktop"
        echo "Zestora is in the application menu (it starts $here/zestora)."

        """);
}

static string StartText(string rid, string executable, string version)
{
    // The last case is linux-x64, the only other identifier that passes the check at the start.
    var how = rid switch
    {
        "win-x64" => $"""
            Unpack the zip anywhere and double-click {executable} (or run it from a terminal).
            Windows may ask once whether to run a program from the internet: choose "More info", then "Run anyway".
            """,
        "osx-arm64" or "osx-x64" => $"""
            Unpack the archive anywhere, then in a terminal in that folder:
                xattr -dr com.apple.quarantine .     (once: the download is not signed)
                ./zestora
            """,
        _ => $"""
            Unpack the archive anywhere, then start ./zestora (or ./{executable}).
            ./install-desktop-entry.sh adds it, with its icon, to your desktop's application menu.
            On a machine without a screen: xvfb-run -a -s '-screen 0 1280x1024x24' ./zestora
            """,
    };
    return $"""
        Zestora {version} ({rid})

        {how}

        Nothing needs installing: the runtime comes with the game. The game never writes into this
        folder; your progress, settings and its server's database are kept in your user data folder
        (see --help, which also lists every setting). --version says which build this is.
        Licences: LICENSES/.

        """;
}

// tar keeps the executables' modes, so the game starts straight after unpacking.
static void WriteTarGz(string stage, string name, string archive)
{
    // Disposal runs in reverse order: the tar writer ends the archive, gzip flushes its last
    // block, then the file closes.
    using var file = File.Create(archive);
    using var gzip = new GZipStream(file, CompressionLevel.Optimal);
    using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
    // The bits are mode 755: all may read and enter, only the owner may write. Modes are set
    // explicitly, so they do not depend on the file system of the building machine.
    var top = new PaxTarEntry(TarEntryType.Directory, name + "/") { Mode = (UnixFileMode)0b111_101_101 };
    tar.WriteEntry(top);
    // Ordinal order puts a parent before its children, as "a" sorts before "a/b", and makes the
    // entry order independent of how the disk lists them.
    foreach (var dir in Directory.EnumerateDirectories(stage, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
    {
        tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, $"{name}/{Relative(stage, dir)}/") { Mode = (UnixFileMode)0b111_101_101 });
    }

    foreach (var path in Directory.EnumerateFiles(stage, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
    {
        var relative = Relative(stage, path);
        // Whole relative paths are compared, so only files directly in the top folder become
        // executable (755); the rest get 644.
        var runnable = relative is "Zestora.Desktop" or "Zestora.Server" or "createdump" or "zestora" or "install-desktop-entry.sh";
        // The entry reads from this stream while it is being written, so the file stays open until
        // WriteEntry returns.
        using var content = File.OpenRead(path);
        tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"{name}/{relative}")
        {
            Mode = (UnixFileMode)(runnable ? 0b111_101_101 : 0b110_100_100),
            DataStream = content,
        });
    }
}

// Tar entry names use forward slashes, while a build on Windows yields backslashes.
static string Relative(string stage, string path) => Path.GetRelativePath(stage, path).Replace('\\', '/');
