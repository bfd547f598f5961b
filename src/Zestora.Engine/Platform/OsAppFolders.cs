namespace Zestora.Engine;

/// <summary>
/// The app's folders where the operating system keeps them, or under one data folder the user names
/// (the host's --data-dir): then the cache is DIR/cache. Each folder is created on first use, since
/// the game writes into them without creating them.
/// </summary>
public sealed class OsAppFolders : IAppFolders
{
    private const string AppFolder = "zestora";
    private const string AppFolderTitle = "Zestora";

    private readonly string dataPath;
    private readonly string cachePath;
    private bool dataCreated;
    private bool cacheCreated;

    public OsAppFolders(string? dataDir = null)
        : this(dataDir, CurrentOs(), Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
    {
    }

    internal OsAppFolders(string? dataDir, RuntimePlatform os, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            dataPath = Path.GetFullPath(dataDir);
            cachePath = Path.Join(dataPath, "cache");
            return;
        }

        switch (os)
        {
            case RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor:
                dataPath = Path.Join(Absolute(env("APPDATA")) ?? Path.Join(home, "AppData", "Roaming"), AppFolderTitle);
                cachePath = Path.Join(Absolute(env("LOCALAPPDATA")) ?? Path.Join(home, "AppData", "Local"), AppFolderTitle, "Cache");
                break;
            case RuntimePlatform.OSXPlayer:
                dataPath = Path.Join(home, "Library", "Application Support", AppFolderTitle);
                cachePath = Path.Join(home, "Library", "Caches", AppFolderTitle);
                break;
            default:
                // The XDG rules: a relative or empty value is to be ignored.
                dataPath = Path.Join(Absolute(env("XDG_DATA_HOME")) ?? Path.Join(home, ".local", "share"), AppFolder);
                cachePath = Path.Join(Absolute(env("XDG_CACHE_HOME")) ?? Path.Join(home, ".cache"), AppFolder);
                break;
        }
    }

    public string persistentDataPath
    {
        get
        {
            Ensure(dataPath, ref dataCreated);
            return dataPath;
        }
    }

    public string temporaryCachePath
    {
        get
        {
            Ensure(cachePath, ref cacheCreated);
            return cachePath;
        }
    }

    /// <summary>The folders without touching the disk.</summary>
    public (string Data, string Cache) Paths => (dataPath, cachePath);

    private static void Ensure(string path, ref bool created)
    {
        if (!created)
        {
            Directory.CreateDirectory(path);
            created = true;
        }
    }

    private static string? Absolute(string? value) =>
        string.IsNullOrEmpty(value) || !Path.IsPathFullyQualified(value) ? null : value;

    private static RuntimePlatform CurrentOs() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
