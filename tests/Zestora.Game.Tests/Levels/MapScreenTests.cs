/*
 * Drives the level map through simulated touches and keys, and checks what it shows, saves and
 * starts. A test that needs a special table saves it to the level file before Open, because the
 * screen reads the file as it loads. Table and Map then find the live components, and ScreenOf
 * turns an object's world position into the point to touch. Each test gets its own host, and
 * Dispose also resets the process-wide state, so that one test's level or table does not reach the
 * next.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests.Levels;

/// <summary>The level map screen as the game builds it: the table it loads, its markers, paging and taps.</summary>
[Collection("game")]
public sealed class MapScreenTests : IDisposable
{
    private readonly HeadlessHost host = GameTestHost.Create();

    /// <summary>
    /// Looked up on each use, so it follows the screen that is loaded now; it needs Open to have
    /// run.
    /// </summary>
    private static Data Table => Component.FindObjectOfType<Data>()!;

    private static selectMapMove Map => Component.FindObjectOfType<selectMapMove>()!;

    [Fact]
    public void A_first_opening_writes_the_default_table_and_shows_only_level_one_unlocked()
    {
        Assert.False(File.Exists(FileUtils.DefaultPath));

        Open();

        var stored = new FileUtils { path = FileUtils.DefaultPath }.load();
        Assert.Equal(84, stored.Count);
        // Checked in the file here and on the markers below, as the two could differ.
        Assert.Equal([1], stored.Where(m => !m.Locked).Select(m => m.Level));
        Assert.Equal(84, Data.maps.Count);
        Assert.Equal([1], Markers().Where(m => !m.Locked).Select(m => m.Level));
        Assert.True(host.Audio!.LastOf(Clip(GameAssets.MusicLevel)) is { IsPlaying: true }, "the map music is not playing");
    }

    /// <summary>
    /// A group holds 16 levels, four to a row, 0.88 apart across and 1 apart down. Level 43 has
    /// index 42: group 2, place 10, so row 2 and column 2, which gives x = -1.36 + 1.76 = 0.4 and y
    /// = 1.56 - 2 = -0.44.
    /// </summary>
    [Theory]
    [InlineData(1, 0, -1.36f, 1.56f)]
    [InlineData(4, 0, 1.28f, 1.56f)]
    [InlineData(6, 0, -0.48f, 0.56f)]
    [InlineData(16, 0, 1.28f, -1.44f)]
    [InlineData(17, 1, -1.36f, 1.56f)]
    [InlineData(43, 2, 0.4f, -0.44f)]
    [InlineData(84, 5, 1.28f, 1.56f)]
    public void Each_level_has_its_marker_in_its_group_at_its_row_and_column(int level, int group, float x, float y)
    {
        Open();

        var marker = Marker(level);
        Assert.Same(Table.parent[group].transform, marker.transform.parent);
        var at = marker.transform.localPosition;
        // Rounded to five places, since the positions are float sums that may miss the written
        // value by a hair.
        Assert.Equal((x, y, 0f), (MathF.Round(at.X, 5), MathF.Round(at.Y, 5), at.Z));
        Assert.EndsWith($"(Clone){level}", marker.name, StringComparison.Ordinal);
        Assert.Equal(84, Markers().Count());
    }

    [Theory]
    // level, locked, stars, look (0 locked, 1 + stars), number shown, units digit, tens digit (-1 hidden), units x
    [InlineData(3, true, 2, 0, false, -1, -1, 0f)]
    [InlineData(7, false, 0, 1, true, 7, -1, 0f)]
    [InlineData(9, false, 3, 4, true, 9, -1, 0f)]
    [InlineData(12, false, 2, 3, true, 2, 1, 0.08f)]
    [InlineData(84, false, 1, 2, true, 4, 8, 0.08f)]
    public void A_marker_shows_its_lock_or_its_stars_and_its_number(int level, bool locked, int stars, int look, bool numbered, int units, int tens, float unitsX)
    {
        // Levels count from 1 and the list from 0. The first case is locked yet has two stars,
        // which shows that the lock wins over them.
        var maps = DefaultLevels.Build();
        maps[level - 1].Locked = locked;
        maps[level - 1].Stars = stars;
        new FileUtils { path = FileUtils.DefaultPath, Maps = maps }.Save();

        Open();

        var marker = Marker(level);
        Assert.Same(Table.MapStar[look], marker.GetComponent<SpriteRenderer>()!.sprite);
        var number = marker.transform.GetChild(0);
        Assert.Equal(numbered, number.gameObject.activeSelf);
        // A locked marker has no digits to check, and its -1 would be no valid index into Number.
        if (!numbered)
        {
            return;
        }

        Assert.Same(Table.Number[units], number.GetComponent<SpriteRenderer>()!.sprite);
        // A second digit moves the units 0.08 to the right; a single digit stays centred at 0.
        Assert.Equal(unitsX, number.localPosition.X);
        // The tens digit is a child of the units digit, so it moves and hides along with it.
        var tensDigit = number.GetChild(0);
        Assert.Equal(tens >= 0, tensDigit.gameObject.activeSelf);
        if (tens >= 0)
        {
            Assert.Same(Table.Number[tens], tensDigit.GetComponent<SpriteRenderer>()!.sprite);
        }
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("N", 1)]
    [InlineData("NNNNN", 5)]
    [InlineData("NNNNNN", 0)]
    [InlineData("R", 5)]
    [InlineData("RR", 4)]
    [InlineData("NRR", 5)]
    public void The_arrows_page_through_six_groups_and_wrap_round(string taps, int page)
    {
        // Paging starts at group 0 and wraps at both ends: NRR goes 0, 1, 0, 5, and six N come
        // back to 0.
        Open();

        foreach (var arrow in taps)
        {
            Tap(GameObject.Find(arrow == 'N' ? selectMapMove.NextName : selectMapMove.ReviewName)!);
        }

        Assert.Equal(page, Array.FindIndex(Map.Group, g => g.activeSelf));
        Assert.Single(Map.Group, g => g.activeSelf);
        for (var i = 0; i < Map.stick.Length; i++)
        {
            // The stick at the open page has sprite 1 and the others sprite 0.
            Assert.Same(Map.stickrsprite[i == page ? 1 : 0], Map.stick[i].sprite);
        }
    }

    [Fact]
    public void A_tap_on_an_unlocked_marker_starts_its_level_with_the_loaded_table_on_release_only()
    {
        var maps = DefaultLevels.Build();
        maps[1].Locked = false;
        new FileUtils { path = FileUtils.DefaultPath, Maps = maps }.Save();
        Open();

        // A frame runs between press and release, so a start on the press alone would show here.
        host.PointerDown(ScreenOf(Marker(2)));
        host.Frame();
        Assert.Equal(ScreenNames.SelectMap, Screens.activeName);
        Assert.False(Map.LoadingText.activeSelf);

        host.PointerUp(ScreenOf(Marker(2)));
        host.Frame();

        Assert.Equal(ScreenNames.Play, Screens.activeName);
        Assert.Equal(2, GlobalValues.level);
        // The run gets the very list the map loaded, not a copy, so both see the same records.
        Assert.Same(Data.maps, GlobalValues.Maps);
        Assert.False(MusicController.Music!.audiosource.isPlaying);
    }

    [Fact]
    public void Lifting_the_finger_over_another_marker_or_on_a_locked_one_starts_nothing()
    {
        var maps = DefaultLevels.Build();
        maps[1].Locked = false;
        new FileUtils { path = FileUtils.DefaultPath, Maps = maps }.Save();
        Open();

        // Levels 1 and 2 are both unlocked, so only the change of marker between press and release
        // can stop the start.
        host.PointerDown(ScreenOf(Marker(1)));
        host.Frame();
        host.PointerMove(ScreenOf(Marker(2)));
        host.Frame();
        host.PointerUp(ScreenOf(Marker(2)));
        host.Frame();
        Tap(Marker(3));
        host.Frame();

        Assert.Equal(ScreenNames.SelectMap, Screens.activeName);
        Assert.Equal(1, GlobalValues.level);
        // Still null because the table is handed over only when a level starts.
        Assert.Null(GlobalValues.Maps);
    }

    [Fact]
    public void Holding_the_back_button_shows_its_pressed_look_and_lifting_on_it_goes_home()
    {
        Open();
        var back = GameObject.Find(selectMapMove.BackName)!;

        host.PointerDown(ScreenOf(back));
        host.Frame();
        Assert.True(Map.BackButton[1].activeSelf);

        // Slid off and lifted elsewhere: the look goes, nothing happens.
        host.PointerMove(ScreenOf(Marker(1)) + new Vector2(0f, -40f));
        host.PointerUp(ScreenOf(Marker(5)));
        host.Frame();
        Assert.False(Map.BackButton[1].activeSelf);
        Assert.Equal(ScreenNames.SelectMap, Screens.activeName);

        // The cancelled press made no sound, so the single click counted below belongs to the tap.
        Assert.Equal(0, host.Audio!.CountOf(Clip(GameAssets.SoundButton)));

        Tap(back);
        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
        // It clicks like every other button.
        Assert.Equal(1, host.Audio!.CountOf(Clip(GameAssets.SoundButton)));
    }

    [Fact]
    public void The_back_key_goes_home_with_the_button_sound()
    {
        Open();

        host.PressEscape();
        host.Frames(3);

        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
        Assert.Equal(1, host.Audio!.CountOf(Clip(GameAssets.SoundButton)));
    }

    [Fact]
    public void The_home_button_action_goes_home_with_the_button_sound()
    {
        Open();

        Map.BackHomeBtn();
        host.Frame();

        Assert.Equal(ScreenNames.Welcome, Screens.activeName);
        Assert.Equal(1, host.Audio!.CountOf(Clip(GameAssets.SoundButton)));
    }

    /// <summary>
    /// The last case is only 0.1 away, within the 0.15 at which the first step may already snap.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 3f)]
    [InlineData(0f, -2f, -2f)]
    [InlineData(1f, 1.1f, 1.1f)]
    public void A_group_given_a_target_slides_to_it_and_snaps(float from, float to, float end)
    {
        Open();
        var group = Table.parent[0];
        group.transform.localPosition = new Vector3(from, 0.5f, 0f);
        var move = group.GetComponent<GroupMove>()!;

        move.X = to;
        host.Frame();
        var first = group.transform.localPosition.X;
        // Farther off, the first frame must move the group by its speed of 10 units a second times
        // the smoothed frame time, in either direction.
        Assert.True(MathF.Abs(to - from) <= 0.15f || MathF.Abs(MathF.Abs(first - from) - 10f * Time.smoothDeltaTime) < 1e-4f,
            $"first step went from {from} to {first}");
        // The move clears its own target on arrival, which is the sign that it has finished.
        Assert.True(host.RunUntil(() => move.X == GroupMove.NoTarget, 2f));

        // Compared exactly: the group ends on the target itself, and its height is left alone.
        Assert.Equal(new Vector3(end, 0.5f, 0f), group.transform.localPosition);
    }

    public void Dispose()
    {
        host.Dispose();
        ProcessState.Reset();
    }

    /// <summary>
    /// The frame after the load lets the screen build its markers before a test looks for them.
    /// </summary>
    private void Open()
    {
        host.Load(ScreenNames.SelectMap);
        host.Frame();
    }

    private void Tap(GameObject target) => host.Tap(ScreenOf(target));

    private static Vector2 ScreenOf(GameObject target)
    {
        var p = Camera.main!.WorldToScreenPoint(target.transform.position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Goes through the children of each group rather than searching the scene, so markers on pages
    /// not open are counted too.
    /// </summary>
    private static IEnumerable<MapInf> Markers() =>
        Table.parent.SelectMany(g => Enumerable.Range(0, g.transform.childCount).Select(i => g.transform.GetChild(i).GetComponent<MapInf>()!));

    /// <summary>
    /// Single also fails the test if a level has no marker or two.
    /// </summary>
    private static GameObject Marker(int level) => Markers().Single(m => m.Level == level).gameObject;

    private static string Clip(string asset) => GameTestHost.Art.Clip(asset).name;
}
