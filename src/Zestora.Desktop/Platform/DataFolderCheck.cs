namespace Zestora.Desktop;

/// <summary>
/// Whether the data folder can hold the game's files, tried before anything else writes there:
/// the folder is made if it is missing and a small file is written, flushed and removed again.
/// Nothing already in the folder is touched.
/// </summary>
internal static class DataFolderCheck
{
    public const string ProbeFile = ".write-check";

    private const int ProbeBytes = 4096;

    // errno on Unix, as .NET reports it in HResult; the Win32 codes in the low word on Windows.
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int AccessDenied = 13;
    private const int WindowsDiskFull = 112;
    private const int WindowsHandleDiskFull = 39;

    public const string Heading = "The game can't use its data folder.";

    private const string ElsewhereHint = "choose another folder with --data-dir (or ZESTORA_DATA_DIR)";

    public static StartProblem? Check(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return Unwritable(folder, e) ?? Problem(folder, "The folder could not be made: " + e.Message,
                "Remove what is in its way, or " + ElsewhereHint + ".");
        }

        var probe = Path.Join(folder, ProbeFile);
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new byte[ProbeBytes]);
                stream.Flush(flushToDisk: true);
            }

            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(probe);
            if (Full(e))
            {
                return Problem(folder, "The disk it is on is full.", "Free some space on that disk, then start the game again.");
            }

            return Unwritable(folder, e) ?? Problem(folder, "Writing in the folder failed: " + e.Message,
                "Check the disk, or " + ElsewhereHint + ".");
        }
    }

    /// <summary>The embedded server did not start on the database in the data folder.</summary>
    public static StartProblem ServerFailed(string database, Exception e) =>
        new("The game's database can't be opened.", database, e.Message, "Nothing in the folder has been changed.");

    private static StartProblem? Unwritable(string folder, Exception e)
    {
        if (ReadOnly(e))
        {
            return Problem(folder, "The folder is on a disk that can only be read.", char.ToUpperInvariant(ElsewhereHint[0]) + ElsewhereHint[1..] + ".");
        }

        return Denied(e)
            ? Problem(folder, "The game may not write in the folder.", "Let your user read and write it, then start the game again.")
            : null;
    }

    private static StartProblem Problem(string folder, string what, string toDo) => new(Heading, folder, what, toDo);

    private static bool Full(Exception e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is WindowsDiskFull or WindowsHandleDiskFull : e.HResult == NoSpace;

    private static bool ReadOnly(Exception e) => !OperatingSystem.IsWindows() && e.HResult == ReadOnlyFileSystem;

    private static bool Denied(Exception e) => e is UnauthorizedAccessException || e.HResult == (OperatingSystem.IsWindows() ? unchecked((int)0x80070005) : AccessDenied);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
