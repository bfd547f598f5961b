using Zestora.Engine;
using Zestora.Protocol;

namespace Zestora.Game;

/// <summary>
/// Where the account's credential lives: a file of its own in the data folder, readable by its
/// owner only and written atomically, so that neither another user of the machine nor a damaged
/// preferences file can take the account. The preferences keep only a marker under the key the
/// credential once had; a credential found there (an older install) moves into the file on first
/// read. The credential is never written to the log.
/// </summary>
public static class CredentialStore
{
    public const string FileName = "credential";

    /// <summary>What the preferences hold under <see cref="Account.AuthHashKey"/> once the credential is in its file.</summary>
    public const string Marker = "in-credential-file";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static string? cached;
    private static string? cachedPath;

    public static string FilePath => Path.Join(Application.persistentDataPath, FileName);

    /// <summary>The stored credential, or null when this machine has no well-formed one.</summary>
    public static string? Load()
    {
        var path = FilePath;
        if (cachedPath == path)
        {
            return cached;
        }

        cachedPath = path;
        cached = ReadFile(path) ?? Migrate();
        return cached;
    }

    /// <summary>Keeps <paramref name="credential"/> as the account's; a malformed one is kept too, and counts as none.</summary>
    public static void Save(string credential)
    {
        ArgumentNullException.ThrowIfNull(credential);
        var path = FilePath;
        cachedPath = path;
        cached = Credential.IsWellFormed(credential) ? credential : null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, stream => stream.Write(System.Text.Encoding.ASCII.GetBytes(credential + "\n")), OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Write($"Account: could not write the credential file {path}: {e.Message}");
            return;
        }

        if (PlayerPrefs.GetString(Account.AuthHashKey, "") != Marker)
        {
            PlayerPrefs.SetString(Account.AuthHashKey, Marker);
            PlayerPrefs.Save();
        }
    }

    internal static void Reset()
    {
        cached = null;
        cachedPath = null;
    }

    private static string? ReadFile(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            var text = File.ReadAllText(path).Trim();
            if (Credential.IsWellFormed(text))
            {
                return text;
            }

            GameLog.Write($"Account: the credential file {path} does not hold a credential; a new guest will be registered");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLog.Write($"Account: could not read the credential file {path}: {e.Message}");
            return null;
        }
    }

    // An install from before the credential file kept it in the preferences, readable by everyone.
    private static string? Migrate()
    {
        var old = PlayerPrefs.GetString(Account.AuthHashKey, "");
        if (!Credential.IsWellFormed(old))
        {
            return null;
        }

        Save(old);
        return old;
    }
}
