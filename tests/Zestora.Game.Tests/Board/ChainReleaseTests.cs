/*
 * Tests what GlobalValues.DestroyFruit does with a released chain, and the small helpers for
 * joining a chain and removing its lines. No pointer is involved: Chain builds fruits from a
 * string and puts them straight into the shared FruitMap and FruitSelect lists. DestroyFruit then
 * marks, thaws or frees them, and a host frame lets the marked fruits add their value to the
 * score. The expected results are therefore read in two steps, the marks first and the score after
 * the frame.
 */
using System.Numerics;
using Zestora.Engine;

namespace Zestora.Game.Tests;

/// <summary>
/// Chains are written one letter per entry: P plain, F frozen, 1 to 3 a power fruit, X a plain
/// fruit that was destroyed after it joined the chain.
/// </summary>
[Collection("game")]
public sealed class ChainReleaseTests : IDisposable
{
    private static readonly string HSound = EffectsRig.Effect(4);
    private static readonly string Rank = EffectsRig.Effect(3);

    private readonly EffectsRig rig = new();

    /// <summary>
    /// The value goes by the chain's length, frozen and vanished entries included, but only
    /// destroyed fruits pay it. PPFPPP has six entries worth 20, and five go, giving 100; PXP still
    /// counts as three, so two fruits pay 10 each. A plain pair costs 5 per fruit and the score
    /// stops at 0, so 5 becomes 0 and not -5.
    /// </summary>
    public static TheoryData<string, int, bool, int, int> Releases => new()
    {
        // chain, score before, removed, value per destroyed fruit, score after the fruits went
        { "", 0, false, 0, 0 },
        { "P", 40, false, 0, 40 },
        { "PP", 30, true, -5, 20 },
        { "PP", 5, true, -5, 0 },
        { "PP", 0, true, -5, 0 },
        { "PF", 40, false, 0, 40 },
        { "P2", 40, false, 0, 40 },
        { "PPP", 0, true, 10, 30 },
        { "PFP", 0, true, 10, 20 },
        { "FFF", 40, true, 0, 40 },
        { "P1P", 0, true, 10, 30 },
        { "PPPPP", 0, true, 10, 50 },
        { "PPPPPP", 0, true, 20, 120 },
        { "PPFPPP", 0, true, 20, 100 },
        { "PXP", 0, true, 10, 20 },
        { "PX", 40, false, 0, 40 },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_released_chain_is_judged_by_its_length_and_powers(string chain, int scoreBefore, bool removed, int value, int scoreAfter)
    {
        var fruits = Chain(chain);
        GlobalValues.Score = scoreBefore;

        GlobalValues.DestroyFruit();

        Assert.Empty(GlobalValues.FruitSelect);
        Assert.Equal(removed ? 1 : 0, rig.Audio.CountOf(HSound));
        Assert.Equal(removed ? chain.Count(c => c == 'F') : 0, rig.Audio.CountOf(Rank));
        for (var i = 0; i < chain.Length; i++)
        {
            var fruit = fruits[i];
            switch (chain[i])
            {
                // The vanished entry comes first in the switch because neither outcome may touch
                // it: it keeps the isSelected that Chain gave it.
                case 'X':
                    Assert.True(fruit.isSelected, "a vanished fruit is left as it was");
                    Assert.False(fruit.isDestroy);
                    break;
                // Must stand before the general removed case, since a frozen fruit in a removed
                // chain loses its ice and its place in the chain but is not destroyed.
                case 'F' when removed:
                    Assert.True(fruit.UnFreeze);
                    Assert.Equal(0, fruit.FruitPower);
                    Assert.False(fruit.isSelected);
                    Assert.False(fruit.isDestroy);
                    break;
                case var kind when removed:
                    Assert.True(fruit.isDestroy);
                    Assert.Equal(value, fruit.Score);
                    Assert.Equal(Power(kind), fruit.FruitPower);
                    break;
                case var kind:
                    Assert.False(fruit.isDestroy);
                    Assert.False(fruit.isSelected);
                    Assert.False(fruit.UnFreeze);
                    Assert.Equal(Power(kind), fruit.FruitPower);
                    break;
            }
        }

        // The total is compared only after the marked fruits have had a frame to pay in their
        // values.
        rig.Host.Frame();
        Assert.Equal(scoreAfter, GlobalValues.Score);
    }

    [Fact]
    public void A_thawed_fruit_stays_on_the_board_while_the_rest_of_its_chain_goes()
    {
        var fruits = Chain("PFP");

        GlobalValues.DestroyFruit();
        // Longer than the half second a destroyed fruit takes to go, so a survivor here is one
        // that really stays.
        rig.Host.RunFor(0.6f);

        Assert.False(fruits[0].IsAlive);
        Assert.True(fruits[1].IsAlive);
        Assert.False(fruits[2].IsAlive);
    }

    [Theory]
    [InlineData(2f, 1f, false)]
    [InlineData(2f, 2f, true)]
    [InlineData(1f, 2f, true)]
    [InlineData(2.0001f, 1f, true)]
    public void A_fruit_may_join_the_chain_unless_an_entry_has_its_exact_grid_position(float column, float row, bool mayJoin)
    {
        Chain("PP");
        // Moves the second entry from (1,0) to (2,1). The comparison is exact, so 2.0001 in the
        // column already counts as another place.
        GlobalValues.FruitSelect[1].positionMap = new Vector2(2f, 1f);
        var candidate = NewFruit('P', new Vector2(column, row));

        Assert.Equal(mayJoin, GlobalValues.CheckFruitSelect(candidate));
    }

    [Fact]
    public void Removing_the_link_lines_destroys_them_and_empties_the_list()
    {
        var lines = new[] { new GameObject("line"), new GameObject("line") };
        GlobalValues.Lines.AddRange(lines);

        GlobalValues.DestroyLines();
        rig.Host.Frame();

        Assert.Empty(GlobalValues.Lines);
        Assert.All(lines, line => Assert.False(line.IsAlive));
    }

    public void Dispose() => rig.Dispose();

    private List<Fruit> Chain(string chain)
    {
        var fruits = new List<Fruit>();
        for (var i = 0; i < chain.Length; i++)
        {
            // Cells fill a row of seven before the next: entry 6 sits at (6,0) and entry 7 would
            // start row 1.
            var fruit = NewFruit(chain[i], new Vector2(i % 7, i / 7));
            fruit.isSelected = true;
            fruits.Add(fruit);
            GlobalValues.FruitMap.Add(fruit);
            GlobalValues.FruitSelect.Add(fruit);
        }

        // Destroyed only after joining, with a frame to complete it, so the chain still holds an
        // entry whose fruit is gone.
        if (chain.Contains('X'))
        {
            foreach (var fruit in fruits.Where((_, i) => chain[i] == 'X'))
            {
                Component.Destroy(fruit.gameObject);
            }

            rig.Host.Frame();
        }

        return fruits;
    }

    private static Fruit NewFruit(char kind, Vector2 position)
    {
        var fruit = new GameObject("fruit").AddComponent<Fruit>();
        fruit.type = 3;
        fruit.positionMap = position;
        fruit.FruitPower = Power(kind);
        return fruit;
    }

    /// <summary>
    /// Digits map to their own number, so '2' gives 2, while P and X both fall through to no power.
    /// </summary>
    private static int Power(char kind) => kind switch
    {
        'F' => -1,
        >= '1' and <= '3' => kind - '0',
        _ => 0,
    };
}
