using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// A jammed board on the real screen: the level's five kinds laid out so that no two neighbours
/// share one (kind index = column + 2 × row, modulo 5), a frozen fruit and a power fruit among them.
/// </summary>
[Collection("game")]
public sealed class BoardShuffleTests : IDisposable
{
    private readonly List<PlayRig> rigs = new();

    [Fact]
    public void A_jammed_board_at_rest_is_shuffled_in_place_to_one_with_a_chain_of_three()
    {
        var rig = Start(seed: 7);
        var before = Jam();
        Assert.False(ChainFinder.HasChain(GlobalValues.FruitMap));

        rig.Host.Frame();
        Assert.True(BoardShuffle.isShuffling, "the jammed board was not shuffled");

        // While the fruits fly a press starts nothing.
        var anyFruit = BoardBot.ScreenPoint(GlobalValues.FruitMap[0]);
        rig.Host.PointerDown(anyFruit);
        rig.Host.Frame();
        rig.Host.PointerMove(anyFruit + new Vector2(30f, 0f));
        rig.Host.Frame();
        Assert.Empty(GlobalValues.FruitSelect);
        rig.Host.PointerUp(anyFruit);

        Assert.True(rig.Host.RunUntil(() => !BoardShuffle.isShuffling, BoardShuffle.Duration + 0.2f));
        Assert.True(ChainFinder.HasChain(GlobalValues.FruitMap), "the shuffled board holds no chain of three");

        // The same fruits, each with its kind, power and ice, now in every cell once.
        Assert.True(before.Keys.ToHashSet().SetEquals(GlobalValues.FruitMap), "the board's fruits changed");
        Assert.All(GlobalValues.FruitMap, f => Assert.Equal(before[f].Look, (f.type, f.FruitPower)));
        Assert.Equal(49, GlobalValues.FruitMap.Select(f => f.positionMap).Distinct().Count());
        Assert.True(GlobalValues.FruitMap.Count(f => f.positionMap != before[f].Cell) > 30, "hardly anything moved");

        // Each fruit lands where its new cell is and stays there, its row counted from the floor.
        Assert.True(rig.Host.RunUntil(BoardBot.BoardAtRest, 2f));
        foreach (var column in GlobalValues.FruitMap.GroupBy(f => f.positionMap.X))
        {
            var byHeight = column.OrderBy(f => f.transform.position.Y).Select(f => (int)f.positionMap.Y);
            Assert.Equal(Enumerable.Range(0, 7), byHeight);
            Assert.All(column, f => Assert.Equal(fruitSpawn.localposx[(int)column.Key], f.transform.localPosition.X, 0.01f));
        }

        Assert.True(rig.Bot.PlayChain() >= 3, "the bot found no chain to play on the shuffled board");
    }

    [Fact]
    public void A_run_replays_its_shuffle_alike_from_its_seed()
    {
        var first = ShuffledCells(seed: 21);
        var again = ShuffledCells(seed: 21);
        var other = ShuffledCells(seed: 22);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_board_with_a_chain_or_a_paused_one_is_left_as_it_is()
    {
        var rig = Start(seed: 7);
        rig.Host.RunFor(2f);
        Assert.False(BoardShuffle.isShuffling);

        rig.Host.PressEscape();
        rig.Host.Frame();
        Jam();
        rig.Host.RunFor(1f);
        Assert.False(BoardShuffle.isShuffling);
        Assert.False(ChainFinder.HasChain(GlobalValues.FruitMap));
    }

    public void Dispose()
    {
        foreach (var rig in rigs)
        {
            rig.Dispose();
        }
    }

    private PlayRig Start(int seed)
    {
        var rig = new PlayRig(level: 1, seed: seed, adjust: map => map.Freeze = 0).OpenAndStart();
        rigs.Add(rig);
        return rig;
    }

    // The layout without a pair of neighbours alike, one fruit frozen and one with a power.
    private static Dictionary<Fruit, (Vector2 Cell, (int, int) Look)> Jam()
    {
        foreach (var fruit in GlobalValues.FruitMap)
        {
            var (c, r) = ((int)fruit.positionMap.X, (int)fruit.positionMap.Y);
            fruit.type = GlobalValues.FruitCollect[(c + 2 * r) % 5];
            fruit.FruitPower = (c, r) switch { (3, 3) => -1, (5, 1) => 2, _ => 0 };
        }

        return GlobalValues.FruitMap.ToDictionary(f => f, f => (f.positionMap, (f.type, f.FruitPower)));
    }

    private static string ShuffledCells(int seed)
    {
        using var rig = new PlayRig(level: 1, seed: seed, adjust: map => map.Freeze = 0).OpenAndStart();
        var before = Jam();
        Assert.True(rig.Host.RunUntil(() => BoardShuffle.isShuffling, 0.5f));
        return string.Join(" ", before.Keys.Select(f => $"{before[f].Cell}>{f.positionMap}"));
    }
}
