/*
 * Checks how NumberShow draws the score, level and target as rows of digit sprites on the play
 * screen. Index 0 of a row is the units digit, and Shown reads a row back as text from the highest
 * index down. The rows hide unused digits differently: the score disables the renderer, the level
 * has no sprite there, and the target deactivates the object, so callers hand Shown a matching
 * test. The score is set after loading, the level and target before it.
 */
using Zestora.Engine;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class DigitHeaderTests : IDisposable
{
    private readonly MachineryRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The cases sit on both sides of a change in length: from 999 to 1000 the units digit moves
    /// from 1.512 to 1.564, while 1000 and 4705 share one place.
    /// </summary>
    [Theory]
    [InlineData(0, "0", 1.345f)]
    [InlineData(9, "9", 1.345f)]
    [InlineData(10, "10", 1.5f)]
    [InlineData(999, "999", 1.512f)]
    [InlineData(1000, "1000", 1.564f)]
    [InlineData(4705, "4705", 1.564f)]
    [InlineData(10000, "10000", 1.628f)]
    [InlineData(99999, "99999", 1.628f)]
    public void The_score_shows_only_the_digits_it_needs_and_moves_with_its_length(int score, string shown, float x)
    {
        rig.Load(ScreenNames.Play);

        GlobalValues.Score = score;
        rig.Host.Frame();

        var row = Header.scoreobj;
        Assert.Equal(shown, Shown(row, r => r.enabled));
        Assert.All(row, r => Assert.True(r.gameObject.activeSelf));
        Assert.Equal(x, row[0].transform.localPosition.X);
    }

    [Fact]
    public void The_score_follows_the_run_every_frame()
    {
        rig.Load(ScreenNames.Play);

        GlobalValues.Score = 120;
        rig.Host.Frame();
        GlobalValues.Score = 1340;
        rig.Host.Frame();

        Assert.Equal("1340", Shown(Header.scoreobj, r => r.enabled));
    }

    [Theory]
    [InlineData(1, "1", -2.45f)]
    [InlineData(9, "9", -2.45f)]
    [InlineData(10, "10", -2.347083f)]
    [InlineData(84, "84", -2.347083f)]
    public void The_level_is_drawn_once_in_one_or_two_digits_placed_in_the_world(int level, string shown, float x)
    {
        // Must be set before the load, because the row is drawn only then.
        GlobalValues.level = level;

        rig.Load(ScreenNames.Play);
        GlobalValues.level = 77; // not redrawn
        rig.Host.Frame();

        Assert.Equal(shown, Shown(Header.level, r => r.sprite is not null));
        Assert.Equal(x, Header.level[0].transform.position.X);
    }

    [Theory]
    [InlineData(4700, "4700", 0.15f)]
    [InlineData(1600, "1600", 0.15f)]
    [InlineData(10000, "10000", 0.256f)]
    [InlineData(11000, "11000", 0.256f)]
    [InlineData(700, "0700", 0.15f)] // no leading digit is hidden below the ten-thousands
    public void The_target_is_drawn_once_with_the_fifth_digit_only_when_needed(int target, string shown, float x)
    {
        GlobalValues.TargetScore = target;

        rig.Load(ScreenNames.Play);

        Assert.Equal(shown, Shown(Header.targerScore, r => r.gameObject.activeSelf));
        Assert.Equal(x, Header.targerScore[0].transform.position.X);
    }

    [Fact]
    public void The_higher_digits_keep_their_place_beside_the_units_digit()
    {
        GlobalValues.TargetScore = 12345;
        rig.Load(ScreenNames.Play);

        var row = Header.targerScore;
        // A higher index is a higher digit, so X must fall from one entry to the next; Y is
        // compared to five decimals.
        for (var i = 1; i < row.Count; i++)
        {
            Assert.True(row[i].transform.position.X < row[i - 1].transform.position.X);
            Assert.Equal(row[0].transform.position.Y, row[i].transform.position.Y, 5);
        }
    }

    private static NumberShow Header => Component.FindObjectOfType<NumberShow>()!;

    // The digits a row shows, highest first, from the sprites of the renderers that count as shown.
    private static string Shown(List<SpriteRenderer> row, Func<SpriteRenderer, bool> visible)
    {
        var text = "";
        // For 4705 the row holds 5, 0, 7, 4 from index 0, and walking back from the end gives
        // "4705". A renderer that passes the test must have a sprite.
        for (var i = row.Count - 1; i >= 0; i--)
        {
            if (visible(row[i]))
            {
                text += row[i].sprite!.name.Replace("digit_", "", StringComparison.Ordinal);
            }
        }

        return text;
    }
}
