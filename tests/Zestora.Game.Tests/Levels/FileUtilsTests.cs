/*
 * Checks how FileUtils saves, loads and recovers the level list at the path the fixture supplies.
 * Played gives a list that differs from the defaults, so a load that fell back to them would be
 * noticed. Payload and Serialized turn that list into damaged or out-of-range files, and WriteFile
 * puts them where fixture.Load reads. The failure tests also look at the fixture's log, the .bad
 * copy and the notice waiting in PlayerNotices.
 */
namespace Zestora.Game.Tests.Levels;

[Collection("game")]
public sealed class FileUtilsTests : IDisposable
{
    private readonly LevelFileFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private string FilePath => fixture.FilePath;

    private string BadPath => FilePath + ".bad";

    [Fact]
    public void A_saved_list_loads_back_equal_member_by_member_in_the_same_order()
    {
        var maps = Played();

        new FileUtils { path = FilePath, Maps = maps }.Save();

        LevelAssert.SameMembers(maps, fixture.Load());
        // The level file must be alone in its folder: a temporary or set-aside file left behind by
        // a good save fails here.
        Assert.Equal([FilePath], Directory.GetFiles(Path.GetDirectoryName(FilePath)!));
    }

    [Fact]
    public void A_file_the_platform_serializer_wrote_loads_member_by_member()
    {
        // Added one by one, as a game would: the list's backing array is longer than the list.
        var old = new List<global::Map>();
        foreach (var m in Played())
        {
            old.Add(new global::Map
            {
                Level = m.Level, TargetScore = m.TargetScore, LimitTime = m.LimitTime, Fruits = m.Fruits, Freeze = m.Freeze,
                Power1 = m.Power1, Power2 = m.Power2, Power3 = m.Power3, Stars = m.Stars, Locked = m.Locked, HightScore = m.HightScore,
            });
        }

        WriteFile(PlatformSerializer.Serialize(old));

        LevelAssert.SameMembers(old, fixture.Load());
        Assert.Empty(fixture.Log);
    }

    [Fact]
    public void A_file_we_wrote_loads_in_the_platform_serializer_member_by_member()
    {
        var maps = Played();
        new FileUtils { path = FilePath, Maps = maps }.Save();

        // IsType accepts exactly List<global::Map>, so the type names in our file must resolve for
        // the platform's serializer, not only the values.
        var loaded = Assert.IsType<List<global::Map>>(PlatformSerializer.Deserialize(File.ReadAllBytes(FilePath)));

        LevelAssert.SameMembers(maps, loaded);
    }

    [Fact]
    public void Update_puts_the_record_in_the_place_of_its_level_and_saves()
    {
        var store = new FileUtils { path = FilePath, Maps = DefaultLevels.Build() };
        var result = new Map { Level = 5, TargetScore = 2000, LimitTime = 69, Fruits = [1, 4, 5, 6, 7], Freeze = 2, Stars = 2, HightScore = 2450 };

        store.Update(result);

        var loaded = fixture.Load();
        Assert.Equal(84, loaded.Count);
        Assert.Equal((5, 2, 2450), (loaded[4].Level, loaded[4].Stars, loaded[4].HightScore));
        // Level 5 sits at index 4. The store holds the very object it was given, so a later change
        // to result shows in store.Maps too.
        Assert.Same(result, store.Maps[4]);
    }

    [Fact]
    public void Update_with_a_level_in_no_record_still_rewrites_the_file_unchanged()
    {
        var store = new FileUtils { path = FilePath, Maps = Played() };
        store.Save();
        // With the file gone, only Update can bring the played list back. A load of a missing file
        // would give the defaults, which differ from Played and would fail the comparison.
        File.Delete(FilePath);

        store.Update(new Map { Level = 99 });

        LevelAssert.SameMembers(Played(), fixture.Load());
    }

    /// <summary>
    /// These are names, not contents: Payload turns each into bytes, and a name added here without
    /// an arm there makes the test throw.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "truncated", "garbage", "empty", "a string", "a list of int", "a stored null", "a level without fruits", "a null level",
        // Readable, but no board can be filled from it.
        "three fruit kinds", "six fruit kinds", "a fruit kind 9", "a fruit kind 0", "a negative time", "a time that is no number",
        "a negative target",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_set_aside_and_the_defaults_take_its_place_with_one_log_line(string what)
    {
        // Payload saves a good file at FilePath on its way, so WriteFile must come after it to
        // leave the bad bytes in place for the load.
        var content = Payload(what);
        WriteFile(content);

        var maps = fixture.Load();

        LevelAssert.SameMembers(DefaultLevels.Build(), maps);
        // The second load reads the replacement that the first one wrote. The single log line
        // checked below shows that it was not reset again.
        LevelAssert.SameMembers(DefaultLevels.Build(), fixture.Load());
        Assert.Equal(content, File.ReadAllBytes(BadPath));
        var line = Assert.Single(fixture.Log);
        Assert.Contains(FilePath, line);
        Assert.Equal(FileUtils.ResetNotice, PlayerNotices.Current);
    }

    [Fact]
    public void Only_the_newest_unreadable_file_is_kept()
    {
        // Neither three-byte file can be read. The second reset has to replace the .bad file of
        // the first instead of stopping because one exists.
        WriteFile([1, 2, 3]);
        fixture.Load();
        WriteFile([4, 5, 6]);

        fixture.Load();

        Assert.Equal([4, 5, 6], File.ReadAllBytes(BadPath));
        Assert.Equal(2, fixture.Log.Count);
    }

    [Fact]
    public void A_missing_file_loads_as_the_defaults_and_is_written()
    {
        var maps = fixture.Load();

        Assert.Equal(84, maps.Count);
        Assert.True(File.Exists(FilePath));
        Assert.Empty(fixture.Log);
    }

    [Fact]
    public void A_save_that_fails_part_way_leaves_the_old_file_whole_and_throws_nothing()
    {
        var saved = Played();
        new FileUtils { path = FilePath, Maps = saved }.Save();
        // The temporary file's name is taken by a folder: the write fails before anything is renamed.
        Directory.CreateDirectory(FilePath + ".tmp");

        new FileUtils { path = FilePath, Maps = DefaultLevels.Build() }.Save();

        LevelAssert.SameMembers(saved, fixture.Load());
        // The one line belongs to the failed save; the load just above read the old file without
        // complaint.
        Assert.Single(fixture.Log);
        var notice = PlayerNotices.Current;
        Assert.StartsWith(FileUtils.NotSavedNotice, notice, StringComparison.Ordinal);
        // Takes the notice out of Current, so that the null check at the end can only pass if the
        // second failure raised no new one.
        PlayerNotices.Shown(notice!);

        // Told once: the next save that fails is logged, not told again.
        new FileUtils { path = FilePath, Maps = DefaultLevels.Build() }.Save();
        Assert.Equal(2, fixture.Log.Count);
        Assert.Null(PlayerNotices.Current);
    }

    /// <summary>
    /// Level 1 is replaced whole and level 2 is changed in place; the other levels stay as built.
    /// The time of 61.5 against the default 61 also shows whether a fraction survives the file.
    /// </summary>
    private static List<Map> Played()
    {
        var maps = DefaultLevels.Build();
        maps[0] = new Map { Level = 1, TargetScore = 10000, LimitTime = 61.5f, Fruits = [1, 2, 6, 4, 7], Freeze = 1, Stars = 3, HightScore = 12340 };
        maps[1].Locked = false;
        maps[1].Stars = 1;
        maps[1].HightScore = 1700;
        return maps;
    }

    private byte[] Payload(string what)
    {
        // Saved first because the truncated case cuts its bytes from a real file: it keeps the
        // first half, which starts well and then breaks off.
        new FileUtils { path = FilePath, Maps = Played() }.Save();
        var good = File.ReadAllBytes(FilePath);
        return what switch
        {
            "truncated" => good[..(good.Length / 2)],
            "garbage" => Enumerable.Range(0, 700).Select(i => (byte)(i * 31 % 253)).ToArray(),
            "empty" => [],
            "a string" => PlatformSerializer.Serialize("MapData"),
            "a list of int" => PlatformSerializer.Serialize(new List<int> { 1, 2 }),
            // A header whose root is only a null.
            "a stored null" => [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 10, 11],
            "a level without fruits" => PlatformSerializer.Serialize(new List<global::Map> { new() { Level = 1, Fruits = null } }),
            "a null level" => PlatformSerializer.Serialize(new List<global::Map?> { new() { Level = 1 }, null }),
            "three fruit kinds" => Serialized(m => m.Fruits = [1, 2, 3]),
            "six fruit kinds" => Serialized(m => m.Fruits = [1, 2, 3, 4, 5, 6]),
            "a fruit kind 9" => Serialized(m => m.Fruits = [1, 2, 3, 4, 9]),
            "a fruit kind 0" => Serialized(m => m.Fruits = [0, 2, 3, 4, 5]),
            "a negative time" => Serialized(m => m.LimitTime = -1f),
            "a time that is no number" => Serialized(m => m.LimitTime = float.NaN),
            "a negative target" => Serialized(m => m.TargetScore = -10),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
    }

    // The played table as the platform's serializer writes it, its third level changed.
    private static byte[] Serialized(Action<global::Map> change)
    {
        var maps = Played().Select(m => new global::Map
        {
            Level = m.Level, TargetScore = m.TargetScore, LimitTime = m.LimitTime, Fruits = m.Fruits, Freeze = m.Freeze,
            Power1 = m.Power1, Power2 = m.Power2, Power3 = m.Power3, Stars = m.Stars, Locked = m.Locked, HightScore = m.HightScore,
        }).ToList();
        // Only the third level is touched, so the rest of the file remains loadable and the one
        // changed member must be what gets the whole file rejected.
        change(maps[2]);
        return PlatformSerializer.Serialize(maps);
    }

    private void WriteFile(byte[] content)
    {
        // A test may write its file before anything was saved, when the folder need not exist yet;
        // CreateDirectory does nothing if it does.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllBytes(FilePath, content);
    }
}
