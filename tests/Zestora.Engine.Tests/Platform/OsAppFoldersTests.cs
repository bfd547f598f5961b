/*
 * Checks which data and cache folders OsAppFolders picks for each platform, and that an explicit
 * folder replaces them. The platform, the variable lookup and the home folder all go in through
 * the constructor, so the Linux, macOS and Windows rules run on any machine without touching its
 * environment. The override test works on the real disk and deletes its folder at the end.
 */
namespace Zestora.Engine.Tests.Platform;

public class OsAppFoldersTests
{
    private const string Home = "/home/ann";

    /// <summary>
    /// The third row holds the fallback rule: a relative XDG_DATA_HOME and an empty XDG_CACHE_HOME
    /// both count as unset.
    /// </summary>
    public static TheoryData<RuntimePlatform, string?, string?, string, string> Systems => new()
    {
        // os, XDG_DATA_HOME or APPDATA, XDG_CACHE_HOME or LOCALAPPDATA, data, cache
        { RuntimePlatform.LinuxPlayer, null, null, "/home/ann/.local/share/zestora", "/home/ann/.cache/zestora" },
        { RuntimePlatform.LinuxPlayer, "/xdg/data", "/xdg/cache", "/xdg/data/zestora", "/xdg/cache/zestora" },
        { RuntimePlatform.LinuxPlayer, "relative/data", "", "/home/ann/.local/share/zestora", "/home/ann/.cache/zestora" },
        { RuntimePlatform.OSXPlayer, "/ignored", "/ignored", "/home/ann/Library/Application Support/Zestora", "/home/ann/Library/Caches/Zestora" },
        { RuntimePlatform.WindowsPlayer, "/roaming", "/local", "/roaming/Zestora", "/local/Zestora/Cache" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_system_keeps_the_folders_where_its_conventions_say(RuntimePlatform os, string? data, string? cache, string expectedData, string expectedCache)
    {
        var env = new Dictionary<string, string?>
        {
            [os == RuntimePlatform.WindowsPlayer ? "APPDATA" : "XDG_DATA_HOME"] = data,
            [os == RuntimePlatform.WindowsPlayer ? "LOCALAPPDATA" : "XDG_CACHE_HOME"] = cache,
        };

        var folders = new OsAppFolders(null, os, name => env.GetValueOrDefault(name), Home);

        Assert.Equal((expectedData, expectedCache), folders.Paths);
    }

    [Fact]
    public void A_data_folder_override_holds_the_cache_too_and_both_exist_once_asked_for()
    {
        var dir = Path.Join(Path.GetTempPath(), "zestora-folders-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The lookup answers every name with "/xdg", so the asserts fail if the environment
            // wins over the explicit folder.
            var folders = new OsAppFolders(dir, RuntimePlatform.LinuxPlayer, _ => "/xdg", Home);

            Assert.Equal(dir, folders.persistentDataPath);
            Assert.Equal(Path.Join(dir, "cache"), folders.temporaryCachePath);
            Assert.True(Directory.Exists(Path.Join(dir, "cache")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
