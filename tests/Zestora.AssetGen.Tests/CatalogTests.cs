/*
 * Checks the GameAssets tables themselves, without running the generator. The tests cover the form
 * and uniqueness of paths, the table lengths and order that index lookups rely on, and the failure
 * for an unknown path.
 */
using Zestora.Game;

namespace Zestora.AssetGen.Tests;

public sealed class CatalogTests
{
    [Fact]
    public void Every_path_is_named_once_in_the_catalogs_form()
    {
        string[] all = [.. GameAssets.Pictures.Select(p => p.Path), .. GameAssets.Sounds, .. GameAssets.Fonts];

        // The comparison is ordinal, so two paths that differ only in letter case count as
        // different.
        Assert.Equal(all.Length, all.Distinct(StringComparer.Ordinal).Count());
        Assert.All(all, p => Assert.Matches("^(sprites|sounds|music|fonts)/[a-z0-9_/.A-Z-]+$", p));
        Assert.All(GameAssets.Pictures, p => Assert.EndsWith(".png", p.Path, StringComparison.Ordinal));
        Assert.All(GameAssets.Sounds, p => Assert.EndsWith(".wav", p, StringComparison.Ordinal));
    }

    [Fact]
    public void The_tables_have_the_shape_the_game_indexes_them_by()
    {
        Assert.Equal(25, GameAssets.Effects.Length);
        Assert.Equal(7, GameAssets.MusicTracks.Length);
        Assert.Equal(10, GameAssets.Digits.Length);
        Assert.Equal(10, GameAssets.MapDigits.Distinct().Count());
        Assert.Equal(6, GameAssets.Worlds.Length);
        Assert.Equal(6, GameAssets.Backgrounds.Length);
        // Sequence equality fixes the order too: the locked marker is at index 0 and the star
        // markers follow it.
        Assert.Equal([GameAssets.MarkerLocked, .. GameAssets.StarMarkers], GameAssets.MapMarkers);
        // kinds 1..8 by index; index 0 is the tutorial row, drawn as the first kind
        Assert.Equal(GameAssets.FruitKinds + 1, GameAssets.Fruits.Length);
        Assert.Equal(GameAssets.Fruit1, GameAssets.Fruits[0]);
        // Skip(1) leaves out row 0, which repeats Fruit1, so the eight real kinds must all differ.
        Assert.Equal(8, GameAssets.Fruits.Skip(1).Distinct().Count());
        Assert.Equal(8, GameAssets.FruitOutlined.Skip(1).Distinct().Count());
        Assert.All(GameAssets.Fruits.Concat(GameAssets.FruitOutlined), f => Assert.Equal(256, GameAssets.Picture(f).Width));
        // The lookup is the check: Picture throws for a path outside the catalog, and that fails
        // the test.
        Assert.All(GameAssets.SwitchIcons, i => GameAssets.Picture(i));
    }

    [Fact]
    public void Looking_up_a_path_outside_the_catalog_names_it()
    {
        var e = Assert.Throws<ArgumentException>(() => GameAssets.Picture("sprites/nope.png"));
        Assert.Contains("sprites/nope.png", e.Message, StringComparison.Ordinal);
    }
}
