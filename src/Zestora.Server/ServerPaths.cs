/*
 * Builds the path of the default database file without touching the disk: DefaultDatabase joins
 * the file name to the folder that DataFolder picks, where ZESTORA_DATA_DIR comes first and the
 * platform's usual place second.
 */
namespace Zestora.Server;

/// <summary>The default database sits in the game's own data folder.</summary>
internal static class ServerPaths
{
    public const string DatabaseFileName = "server.db";

    public static string DefaultDatabase() => Path.Combine(DataFolder(), DatabaseFileName);

    private static string DataFolder()
    {
        var overridden = Environment.GetEnvironmentVariable("ZESTORA_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            // Taken as given: /srv/z leads to /srv/z/server.db, with no Zestora folder added.
            return overridden;
        }
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Zestora");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Zestora");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A blank XDG_DATA_HOME counts as unset, so the home /home/a gives
        // /home/a/.local/share/zestora.
        var root = string.IsNullOrWhiteSpace(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "zestora");
    }
}
