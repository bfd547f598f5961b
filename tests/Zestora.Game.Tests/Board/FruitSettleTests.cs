/*
 * Loads the real play screen on level 1, runs 240 frames while tracking the smallest vertical draw
 * scale of any fruit, then checks that some fruit was squashed and that the last frame's fruits
 * have exact unit scales.
 */
using Zestora.Engine;
using Zestora.Game;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public class FruitSettleTests
{
    [Fact]
    public void Fruits_squash_as_they_land_and_are_back_to_their_shape_at_rest()
    {
        using var host = GameTestHost.Create();
        var maps = DefaultLevels.Build();
        Data.maps = maps;
        GlobalValues.Maps = maps;
        GlobalValues.level = 1;
        host.Load(ScreenNames.Play);

        var fruits = new List<FruitSettle>();
        var flattest = 1f;
        for (var frame = 0; frame < 240; frame++)
        {
            host.Frame();
            // Emptied before each search, so after the loop the list holds just the last frame's
            // fruits, which the checks at rest read.
            fruits.Clear();
            Component.FindObjectsOfType(fruits);
            foreach (var f in fruits)
            {
                flattest = MathF.Min(flattest, f.GetComponent<SpriteRenderer>()!.drawScale.Y);
            }
        }

        Assert.True(flattest < 0.95f, $"no fruit squashed as the board filled (flattest {flattest})");
        Assert.NotEmpty(fruits);
        Assert.All(fruits, f => Assert.Equal(System.Numerics.Vector2.One, f.GetComponent<SpriteRenderer>()!.drawScale));
        Assert.All(fruits, f => Assert.Equal(System.Numerics.Vector3.One, f.transform.localScale));
    }
}
