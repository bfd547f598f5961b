/*
 * Exercises the preference stores: a memory store and a JSON file store share the typed get, set
 * and delete rules, and the rest covers how the file store saves, reloads and fails. Open picks
 * the store for the shared theories. The file tests open a second JsonFilePreferences on the same
 * path to see what really reached the disk, since the first one also holds unsaved values. xUnit
 * builds a new instance of the class for each case, so each starts with its own folders and an
 * empty log.
 */
using System.Text;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempAppFolders folders = new();
    private readonly RecordingLog log = new();

    private string FilePath => Path.Join(folders.persistentDataPath, "prefs.json");

    public void Dispose() => folders.Dispose();

    public static TheoryData<string> Stores => new() { "memory", "json" };

    private IPreferences Open(string kind) => kind == "memory" ? new MemoryPreferences() : new JsonFilePreferences(FilePath, log);

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_value_keeps_its_type_and_reads_as_the_default_under_the_other(string kind)
    {
        var prefs = Open(kind);
        prefs.SetInt("TutNum", 3);
        prefs.SetString("authHash", "0123abcd");

        Assert.Equal(3, prefs.GetInt("TutNum", 0));
        // A value is not converted: the stored 3 reads as the caller's default, not as "3".
        Assert.Equal("fallback", prefs.GetString("TutNum", "fallback"));
        Assert.Equal("0123abcd", prefs.GetString("authHash"));
        Assert.Equal(-1, prefs.GetInt("authHash", -1));
        Assert.Equal(7, prefs.GetInt("absent", 7));
        Assert.Equal("", prefs.GetString("absent"));

        // A key holds one value of one type, so the text replaces the 3 and GetInt falls back to
        // 0.
        prefs.SetString("TutNum", "now text");
        Assert.Equal(0, prefs.GetInt("TutNum"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void HasKey_DeleteKey_and_DeleteAll(string kind)
    {
        var prefs = Open(kind);
        // The stored 0 equals GetInt's own default, so HasKey is what tells a stored zero from an
        // absent key.
        prefs.SetInt("SOUND", 0);
        prefs.SetInt("MUSIC", 1);

        Assert.True(prefs.HasKey("SOUND"));
        prefs.DeleteKey("SOUND");
        Assert.False(prefs.HasKey("SOUND"));
        Assert.Equal(5, prefs.GetInt("SOUND", 5));
        Assert.True(prefs.HasKey("MUSIC"));

        prefs.DeleteAll();
        Assert.False(prefs.HasKey("MUSIC"));
    }

    [Fact]
    public void Saved_values_come_back_with_their_types_in_a_new_store()
    {
        var prefs = new JsonFilePreferences(FilePath, log);
        prefs.SetInt("best", int.MinValue);
        prefs.SetString("cashoutUserName", "Zoë \"quoted\" \\ name");
        prefs.SetString("TimePlayToShowAds", "-8584294867000000000");
        prefs.Save();

        var again = new JsonFilePreferences(FilePath, log);

        Assert.Equal(int.MinValue, again.GetInt("best"));
        Assert.Equal("Zoë \"quoted\" \\ name", again.GetString("cashoutUserName"));
        // A long number kept as text stays text: it is not squeezed into an int.
        Assert.Equal("-8584294867000000000", again.GetString("TimePlayToShowAds"));
        Assert.Empty(log.Lines);
        // The save must leave prefs.json alone in the folder, with no temporary file beside it.
        Assert.Equal([FilePath], Directory.GetFiles(folders.persistentDataPath));
    }

    [Fact]
    public void Unsaved_changes_do_not_reach_the_file()
    {
        var prefs = new JsonFilePreferences(FilePath, log);
        prefs.SetInt("WORLD", 2);
        prefs.Save();
        prefs.SetInt("WORLD", 3);

        Assert.Equal(2, new JsonFilePreferences(FilePath, log).GetInt("WORLD"));
    }

    /// <summary>
    /// Several rows are valid JSON and still refused, because the store takes an object whose
    /// values are text or whole numbers that fit an int. For example, 4294967296 is 2^32, while int
    /// ends at 2147483647.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "garbage", "\u0001\u0002 not json" },
        { "truncated", "{\"TutNum\": 3, \"authHash\": \"ab" },
        { "empty", "" },
        { "an array", "[1, 2]" },
        { "a fraction", "{\"TutNum\": 1.5}" },
        { "an int too large", "{\"TutNum\": 4294967296}" },
        { "a boolean", "{\"SOUND\": true}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty_with_one_log_line(string what, string content)
    {
        File.WriteAllText(FilePath, content, Encoding.UTF8);

        var prefs = new JsonFilePreferences(FilePath, log);

        // This matters most for the truncated row: its "TutNum": 3 is complete before the cut, yet
        // nothing from a broken file may be kept.
        Assert.False(prefs.HasKey("TutNum"), what);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad", Encoding.UTF8));
        var line = Assert.Single(log.Lines);
        Assert.Contains(FilePath, line);

        prefs.SetInt("TutNum", 1);
        prefs.Save();
        Assert.Equal(1, new JsonFilePreferences(FilePath, log).GetInt("TutNum"));
        // The count is still one, so neither the new save nor the reload of the good file logged
        // anything.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_save_that_can_not_write_keeps_the_old_file_and_logs_instead_of_throwing()
    {
        var prefs = new JsonFilePreferences(FilePath, log);
        prefs.SetInt("best", 100);
        prefs.Save();
        // The temporary file's name is taken by a folder, so the write fails before the rename.
        Directory.CreateDirectory(FilePath + ".tmp");

        prefs.SetInt("best", 200);
        prefs.Save();

        // Reading through a new store shows the file's 100; prefs itself was last set to 200.
        Assert.Equal(100, new JsonFilePreferences(FilePath, log).GetInt("best"));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_value_too_long_to_write_fails_its_save_with_one_log_line_and_keeps_the_old_file()
    {
        var prefs = new JsonFilePreferences(FilePath, log);
        prefs.SetInt("best", 100);
        prefs.Save();

        // This is 209,715,200 characters, so the save fails on the value itself and not on the
        // disk.
        prefs.SetString("cashoutUserName", new string('n', 200 * 1024 * 1024));
        prefs.Save();

        Assert.Equal(100, new JsonFilePreferences(FilePath, log).GetInt("best"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(FilePath, line, StringComparison.Ordinal);
        Assert.False(File.Exists(FilePath + AtomicFile.TempSuffix));
    }
}
