using System.Globalization;
using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// The finished runs kept in "runs/" of the data folder, one file each, named by when the run
/// ended, its level and its score; only the newest <see cref="Kept"/> stay. A write that fails
/// costs only that file: the run is still collected and watched from memory.
/// </summary>
public static class RunFiles
{
    public const string FolderName = "runs";
    public const string Extension = ".zrun";
    public const int Kept = 20;

    // A run too long to send is still kept to watch.
    private const int KeptMaxBytes = 4 * RunRecord.MaxBytes;

    public static string Folder => Path.Join(Application.persistentDataPath, FolderName);

    /// <summary>Where the run went; null when it could not be written.</summary>
    public static string? Save(RunRecord record, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var stamp = Clock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var name = string.Create(CultureInfo.InvariantCulture, $"run-{stamp}-level{record.Level:D2}-{record.Score}");
            var path = Path.Join(Folder, name + Extension);
            for (var n = 2; File.Exists(path); n++)
            {
                path = Path.Join(Folder, string.Create(CultureInfo.InvariantCulture, $"{name}-{n}{Extension}"));
            }

            AtomicFile.Write(path, stream => stream.Write(bytes));
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Write($"The run could not be saved: {e.Message}");
            return null;
        }
    }

    /// <summary>The kept runs, newest first.</summary>
    public static List<FileInfo> List()
    {
        var folder = new DirectoryInfo(Folder);
        if (!folder.Exists)
        {
            return new List<FileInfo>();
        }

        var files = folder.GetFiles("*" + Extension).ToList();
        files.Sort(static (a, b) =>
        {
            var byTime = b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc);
            return byTime != 0 ? byTime : string.CompareOrdinal(b.Name, a.Name);
        });
        return files;
    }

    /// <summary>Reads a run file; null, with what is wrong, when it is not a whole run.</summary>
    public static RunRecord? Read(string path, out string problem)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            problem = $"There is no file {path}.";
            return null;
        }

        if (info.Length > KeptMaxBytes)
        {
            problem = "The run is too large.";
            return null;
        }

        return RunRecord.TryDecode(File.ReadAllBytes(path), out var record, out problem, KeptMaxBytes) ? record : null;
    }

    private static void Prune()
    {
        var files = List();
        for (var i = Kept; i < files.Count; i++)
        {
            files[i].Delete();
        }
    }
}
