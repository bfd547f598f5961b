/*
 * Checks the two ways a chain earns points: the bonus for its length, from Scores.ScoreBonusSpawn,
 * and the value of each fruit, from GlobalValues.DestroyFruit. Both work on static board state, so
 * every test opens a fresh level 1 board at rest, picks a chain with Select, sets a known score,
 * calls the method directly and reads back the score, fruit powers and pop-up objects.
 */
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class ScoresTests : IDisposable
{
    private readonly PlayRig rig = new PlayRig(level: 1, adjust: map => map.Freeze = 0).OpenAndStart();

    /// <summary>
    /// Lengths sit on both sides of each step: 4 and 5, 9 and 10, 14 and 15. At 15 only the power
    /// rises; the points stay at 200.
    /// </summary>
    public static TheoryData<int, string?, int, int> Bonuses => new()
    {
        // chain length, pop-up shown, points, power given to one fruit outside the chain
        { 4, null, 0, 0 },
        { 5, "bonus_100", 100, 1 },
        { 9, "bonus_100", 100, 1 },
        { 10, "bonus_200", 200, 2 },
        { 14, "bonus_200", 200, 2 },
        { 15, "bonus_200", 200, 3 },
    };

    [Theory]
    [MemberData(nameof(Bonuses))]
    public void A_long_chain_earns_a_pop_up_points_and_a_power_for_one_plain_fruit_outside_it(int length, string? popup, int points, int power)
    {
        var chain = Select(length);
        // Starting from 50 shows that the bonus is added to the score rather than replacing it.
        GlobalValues.Score = 50;

        Scores.ScoreBonusSpawn(rig.Touch.bonusScoreEffect, length);
        rig.Host.Frame();

        Assert.Equal(50 + points, GlobalValues.Score);
        // Instantiated copies carry the "(Clone)" suffix, so the name also shows that exactly one
        // copy was made.
        Assert.Equal(popup is null ? [] : [popup + "(Clone)"], BonusPopupsShown());
        var powered = GlobalValues.FruitMap.Where(f => f.FruitPower != 0).ToList();
        Assert.Equal(power == 0 ? 0 : 1, powered.Count);
        Assert.All(powered, f => Assert.Equal(power, f.FruitPower));
        Assert.All(powered, f => Assert.DoesNotContain(f, chain));
        if (popup is not null)
        {
            rig.Host.RunFor(0.7f);
            Assert.Empty(BonusPopupsShown());
        }
    }

    [Fact]
    public void The_bonus_power_never_lands_on_a_fruit_that_is_going_frozen_or_already_powered()
    {
        var chain = Select(5);
        var others = GlobalValues.FruitMap.Except(chain).ToList();
        var kept = others[^1];
        // Rules out all but the last fruit, in turn by power -1, by power 2 and by isDestroy. With
        // one candidate left, the outcome doesn't depend on the random pick.
        for (var i = 0; i < others.Count - 1; i++)
        {
            (others[i].FruitPower, others[i].isDestroy) = (i % 3) switch { 0 => (-1, false), 1 => (2, false), _ => (0, true) };
        }

        Scores.ScoreBonusSpawn(rig.Touch.bonusScoreEffect, 5);

        Assert.Equal(1, kept.FruitPower);
    }

    [Fact]
    public void With_no_fruit_that_may_take_it_the_bonus_gives_its_points_and_no_power()
    {
        var chain = Select(5);
        foreach (var fruit in GlobalValues.FruitMap.Except(chain))
        {
            // Power -1 on every fruit outside the chain leaves no candidate, so the bonus must
            // cope with an empty choice and still pay its 100 points.
            fruit.FruitPower = -1;
        }

        GlobalValues.Score = 0;
        Scores.ScoreBonusSpawn(rig.Touch.bonusScoreEffect, 5);

        Assert.Equal(100, GlobalValues.Score);
        Assert.DoesNotContain(GlobalValues.FruitMap, f => f.FruitPower > 0);
    }

    /// <summary>
    /// The value is per fruit and depends on the chain's length. Two fruits cost 5 each, so 1000
    /// becomes 990; six earn 20 each, so 1000 becomes 1120.
    /// </summary>
    [Theory]
    [InlineData(2, -5, "popup_minus5")]
    [InlineData(3, 10, "popup_10")]
    [InlineData(5, 10, "popup_10")]
    [InlineData(6, 20, "popup_20")]
    public void A_released_chains_fruits_each_show_the_pop_up_of_their_value(int length, int value, string popup)
    {
        var chain = Select(length, asChain: true);
        GlobalValues.Score = 1000;

        GlobalValues.DestroyFruit();
        rig.Host.Frame();

        Assert.All(chain, f => Assert.Equal(value, f.Score));
        Assert.All(chain, f => Assert.Equal([popup + "(Clone)"], Popups(f)));
        Assert.Equal(1000 + length * value, GlobalValues.Score);
    }

    public void Dispose() => rig.Dispose();

    // The first fruits of the board, selected as a drag leaves them; only a release test hands
    // them to the chain (otherwise the next frame without a drag would release it).
    private static List<Fruit> Select(int length, bool asChain = false)
    {
        var chain = GlobalValues.FruitMap.Take(length).ToList();
        foreach (var fruit in chain)
        {
            fruit.isSelected = true;
            if (asChain)
            {
                GlobalValues.FruitSelect.Add(fruit);
            }
        }

        return chain;
    }

    /// <summary>
    /// A fruit's pop-up is a direct child of it, so looking at the children ties each pop-up to its
    /// own fruit.
    /// </summary>
    private static List<string> Popups(Fruit fruit) =>
        Enumerable.Range(0, fruit.transform.childCount).Select(i => fruit.transform.GetChild(i).name)
            .Where(n => n.StartsWith("popup", StringComparison.Ordinal)).ToList();

    private List<string> BonusPopupsShown()
    {
        var names = new List<string>();
        rig.Host.Engine.ForEachObject(go =>
        {
            // Inactive objects are skipped, so only bonus pop-ups that are switched on count.
            if (go.name.StartsWith("bonus", StringComparison.Ordinal) && go.activeInHierarchy)
            {
                names.Add(go.name);
            }
        });
        return names;
    }
}
