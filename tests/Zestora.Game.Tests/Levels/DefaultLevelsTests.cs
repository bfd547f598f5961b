/*
 * Checks the built-in level table, both as DefaultLevels.Build returns it in memory and as
 * WriteIfMissing puts it on disk. The file tests write to the fixture's path and read back with
 * fixture.Load; the others only build lists and compare them. xUnit makes a new instance of the
 * class for each case, so each one starts with its own fixture.
 */
namespace Zestora.Game.Tests.Levels;

[Collection("game")]
public sealed class DefaultLevelsTests : IDisposable
{
    private readonly LevelFileFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void The_default_file_holds_84_levels_in_order_with_only_level_1_unlocked()
    {
        DefaultLevels.WriteIfMissing(fixture.FilePath);

        var maps = fixture.Load();

        Assert.Equal(Enumerable.Range(1, 84), maps.Select(m => m.Level));
        Assert.Equal([1], maps.Where(m => !m.Locked).Select(m => m.Level));
        Assert.All(maps, m => Assert.Equal((0, 0, 0), (m.Stars, m.HightScore, m.Power3)));
        Assert.All(maps, m => Assert.Equal(5, m.Fruits.Length));
        Assert.All(maps, m => Assert.All(m.Fruits, kind => Assert.InRange(kind, 1, 8)));
        // The list is in level order, so First gives the lowest level that uses kind 8.
        Assert.Equal(46, maps.First(m => m.Fruits.Contains(8)).Level);
        Assert.Empty(fixture.Log);
    }

    [Theory]
    [InlineData(1, 10000, 61f, 1, 0, 0, new[] { 1, 2, 6, 4, 7 })]
    [InlineData(16, 4200, 91f, 4, 0, 0, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(17, 4300, 93f, 4, 1, 3, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(21, 4700, 101f, 4, 1, 3, new[] { 1, 2, 3, 5, 7 })]
    [InlineData(22, 4800, 103f, 5, 1, 3, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(46, 7200, 151f, 5, 1, 3, new[] { 3, 4, 5, 8, 7 })]
    [InlineData(84, 11000, 227f, 5, 1, 3, new[] { 1, 2, 3, 5, 8 })]
    public void Levels_have_the_targets_times_and_settings_of_the_table(int level, int target, float time, int freeze, int power1, int power2, int[] fruits)
    {
        var map = DefaultLevels.Build().Single(m => m.Level == level);

        Assert.Equal((target, time, freeze, power1, power2), (map.TargetScore, map.LimitTime, map.Freeze, map.Power1, map.Power2));
        Assert.Equal(fruits, map.Fruits);
    }

    [Fact]
    public void Each_level_has_its_own_fruit_array()
    {
        var maps = DefaultLevels.Build();
        // Index 1 is level 2. The 8 must show neither in level 3 of the same list, which keeps its
        // 3, nor in a newly built level 2, which still starts with 2.
        maps[1].Fruits[0] = 8;

        Assert.Equal(3, maps[2].Fruits[0]);
        Assert.Equal(2, DefaultLevels.Build()[1].Fruits[0]);
    }

    [Fact]
    public void An_existing_file_is_never_replaced_by_the_defaults()
    {
        // Three stars on level 1 and an open level 2 both differ from the defaults, so a rewritten
        // file would fail the comparison.
        var played = DefaultLevels.Build();
        played[0].Stars = 3;
        played[1].Locked = false;
        new FileUtils { path = fixture.FilePath, Maps = played }.Save();

        DefaultLevels.WriteIfMissing(fixture.FilePath);

        LevelAssert.SameMembers(played, fixture.Load());
    }
}
