namespace Zestora.Engine;

/// <summary>
/// Whole-file writes that never leave a torn file behind: the content goes to NAME.tmp in the same
/// folder, is flushed to disk, and only then renamed over NAME. A crash or a full disk part way
/// through leaves the old file as it was.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    public const string BadSuffix = ".bad";

    /// <param name="unixMode">On Unix, the file's permissions (owner-only for a secret); the user's default otherwise.</param>
    public static void Write(string path, Action<Stream> writeContent, UnixFileMode? unixMode = null)
    {
        ArgumentNullException.ThrowIfNull(writeContent);
        var target = Path.GetFullPath(path);
        var temp = target + TempSuffix;
        try
        {
            using (var stream = Create(temp, unixMode))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static FileStream Create(string temp, UnixFileMode? unixMode)
    {
        if (unixMode is not { } mode || OperatingSystem.IsWindows())
        {
            return new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        }

        // Created with its mode, never widened afterwards: a left-over temp file would keep its old one.
        File.Delete(temp);
        return new FileStream(temp, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            UnixCreateMode = mode,
        });
    }

    /// <summary>
    /// Moves a file that can't be read to NAME.bad (replacing an older one) so that a fresh file can
    /// take its place without losing what was there. Returns the new path.
    /// </summary>
    public static string SetAside(string path)
    {
        var target = Path.GetFullPath(path);
        var bad = target + BadSuffix;
        File.Move(target, bad, overwrite: true);
        return bad;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
