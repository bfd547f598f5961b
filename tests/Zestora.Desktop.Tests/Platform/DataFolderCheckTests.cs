/*
 * Builds each case under one temporary root and calls DataFolderCheck.Check, which answers null
 * for a usable folder and otherwise a problem with its heading, place, cause and remedy. The disk
 * cases get their folder from MountTmpfs, which mounts through Run and skips the test where that
 * fails. Dispose undoes the mounts before it deletes the root.
 */
using System.Diagnostics;

namespace Zestora.Desktop.Tests.Platform;

/// <summary>
/// The start-up check of the data folder against real folders: one that is fine, one that can't be
/// made, and, where this machine lets a test mount a small tmpfs, a full disk and a read-only one.
/// </summary>
public sealed class DataFolderCheckTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("zestora-folder-check-").FullName;
    /// <summary>
    /// Holds only mounts that succeeded, so Dispose never unmounts a plain folder.
    /// </summary>
    private readonly List<string> mounts = new();

    [Fact]
    public void A_usable_folder_passes_and_keeps_exactly_what_it_held()
    {
        var folder = Path.Join(root, "data");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Join(folder, "server.db"), "kept");

        Assert.Null(DataFolderCheck.Check(folder));
        // Neither "new" nor "data" exists yet: the check makes the missing parents too.
        Assert.Null(DataFolderCheck.Check(Path.Join(root, "new", "data")));

        // Whatever the check does to try the folder, it must leave no file behind.
        Assert.Equal(["server.db"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
        Assert.Equal("kept", File.ReadAllText(Path.Join(folder, "server.db")));
        Assert.True(Directory.Exists(Path.Join(root, "new", "data")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_says_what_is_in_its_way()
    {
        var blocker = Path.Join(root, "blocker");
        File.WriteAllText(blocker, "a file");
        // No folder can be made below a plain file, even by root, so this case doesn't depend on
        // the user's rights.
        var folder = Path.Join(blocker, "data");

        var problem = DataFolderCheck.Check(folder);

        Assert.NotNull(problem);
        Assert.Equal((DataFolderCheck.Heading, folder), (problem.Heading, problem.Where));
        Assert.StartsWith("The folder could not be made", problem.What, StringComparison.Ordinal);
        Assert.Contains("--data-dir", problem.ToDo, StringComparison.Ordinal);
        Assert.Equal("a file", File.ReadAllText(blocker));
    }

    [SkippableFact]
    public void A_folder_on_a_full_disk_says_to_free_space()
    {
        var disk = MountTmpfs("size=64k");
        var folder = Path.Join(disk, "data");
        // The folder and its file must come before the fill, while there is still room for them.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Join(folder, "preferences.json"), "{}");
        using (var fill = File.Create(Path.Join(disk, "fill")))
        {
            try
            {
                // 1 MiB is sixteen times the 64 KiB mount, so the write takes all the space there
                // is and then throws.
                fill.Write(new byte[1024 * 1024]);
            }
            catch (IOException)
            {
                // full, as wanted
            }
        }

        var problem = DataFolderCheck.Check(folder);

        Assert.NotNull(problem);
        Assert.Equal("The disk it is on is full.", problem.What);
        Assert.Contains("Free some space", problem.ToDo, StringComparison.Ordinal);
        Assert.Equal(["preferences.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [SkippableFact]
    public void A_folder_on_a_read_only_disk_says_to_choose_another()
    {
        var disk = MountTmpfs("ro,size=64k");

        // The mount point exists and only refuses writes, while "data" below it can't even be
        // created; both must name the same cause.
        var inside = DataFolderCheck.Check(disk);
        var below = DataFolderCheck.Check(Path.Join(disk, "data"));

        Assert.All([inside, below], p => Assert.Equal("The folder is on a disk that can only be read.", p?.What));
        Assert.Contains("--data-dir", inside!.ToDo, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        // Unmounting comes first, because the recursive delete would fail on a folder that is
        // still a mount point.
        foreach (var mount in mounts)
        {
            Run("umount", mount);
        }

        Directory.Delete(root, recursive: true);
    }

    private string MountTmpfs(string options)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a tmpfs mount is a Linux thing");
        // Numbered by the mounts made so far: disk0, then disk1.
        var at = Path.Join(root, "disk" + mounts.Count);
        Directory.CreateDirectory(at);
        Skip.IfNot(Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", at), "mounting a small tmpfs needs root (or CAP_SYS_ADMIN)");
        mounts.Add(at);
        return at;
    }

    /// <summary>
    /// True only for exit code 0 within ten seconds; a program that isn't installed gives false, so
    /// the caller can skip instead of failing.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start)!;
            process.WaitForExit(10_000);
            // HasExited is asked first because ExitCode throws while the process still runs.
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
