/*
 * Opens the play screen through a PlayRig and inspects the 49 fruits that the fill leaves in the
 * static GlobalValues.FruitMap. The adjust callback edits the level's map before the board is
 * built, which is how a test sets the counts of frozen and powered fruits. The first tests look at
 * the board as filled, and the last lets the physics run until the fruits rest. Because the board
 * is static, each test owns its rig with a using declaration.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

[Collection("game")]
public sealed class BoardFillTests
{
    /// <summary>
    /// The local x of columns 0 to 6. The gaps vary between 0.65 and 0.68, so positions must be
    /// looked up here and not computed from a fixed width.
    /// </summary>
    private static readonly float[] ColumnX = [-2f, -1.33f, -0.68f, 0f, 0.68f, 1.36f, 2.02f];

    [Fact]
    public void A_returning_player_gets_49_fruits_of_the_levels_five_kinds_column_by_column_from_the_bottom()
    {
        // Freeze is set to 0 so that all fruits can be expected to have power 0.
        using var rig = new PlayRig(level: 1, adjust: map => map.Freeze = 0).Open();
        var board = GlobalValues.FruitMap;

        Assert.Equal(49, board.Count);
        for (var i = 0; i < board.Count; i++)
        {
            // Index 16, for example, is column 16 / 7 = 2 and row 16 % 7 = 2.
            var (column, row) = (i / 7, i % 7);
            var fruit = board[i];
            Assert.Equal(new Vector2(column, row), fruit.positionMap);
            Assert.Equal(0, fruit.FruitPower);
            Assert.Equal(SortingLayers.Default, fruit.GetComponent<SpriteRenderer>()!.sortingLayerName);
        }

        // Sorting both sides compares them as sets: no foreign kind may appear, and all five must
        // be present.
        Assert.Equal(GlobalValues.FruitCollect.Order(), board.Select(f => f.type).Distinct().Order());
    }

    [Fact]
    public void Each_fruit_wears_its_kinds_looks_and_starts_at_its_cell_above_the_board()
    {
        var starts = new List<Vector3>();
        using var rig = new PlayRig(level: 1);
        rig.Host.Load(ScreenNames.Play);
        var looks = Component.FindObjectOfType<fruitSpawn>()!;
        // The frame is split by hand: a zero-length update makes the fill run without time for
        // falling, and the positions are copied before the frame ends.
        rig.Host.Engine.Update(0f);
        starts.AddRange(GlobalValues.FruitMap.Select(f => f.transform.localPosition));
        rig.Host.Engine.EndFrame();

        for (var i = 0; i < 49; i++)
        {
            var fruit = GlobalValues.FruitMap[i];
            // Rows start 0.9 apart from y 6.5, so row 6 starts at 6.5 + 5.4 = 11.9. The gap is
            // wider than a fruit, so none overlap while falling.
            Assert.Equal(new Vector3(ColumnX[i / 7], 6.5f + 0.9f * (i % 7), -1f), starts[i]);
            // Kinds count from 1 and the sprite arrays from 0, hence the minus one.
            Assert.Same(looks.fruitsSpriteShawdow[fruit.type - 1], fruit.GetComponent<SpriteRenderer>()!.sprite);
            Assert.Same(looks.fruitsSpriteStrocke[fruit.type - 1], Selected(fruit).sprite);
            Assert.Same(looks.fruitsSpriteStrocke[fruit.type - 1], FrozenSelected(fruit).sprite);
        }
    }

    [Fact]
    public void The_first_game_has_the_tutorial_row_and_only_the_third_to_fifth_kinds_elsewhere_and_nothing_frozen()
    {
        // The map asks for six frozen fruits and two of power 1; a first game must drop the former
        // and still honour the latter.
        using var rig = new PlayRig(level: 1, firstGame: true, adjust: map => (map.Freeze, map.Power1) = (6, 2)).Open();
        var board = GlobalValues.FruitMap;

        // Kind 0 marks the tutorial fruits, which occupy columns 1 to 5 of row 3.
        var row = board.Where(f => f.type == 0).ToList();
        Assert.Equal([1f, 2f, 3f, 4f, 5f], row.Select(f => f.positionMap.X));
        Assert.All(row, f => Assert.Equal(3f, f.positionMap.Y));
        Assert.All(row, f => Assert.All(Looks(f), look => Assert.Equal(fruitSpawn.TutorialLayer, look.sortingLayerName)));
        Assert.All(board.Except(row), f => Assert.All(Looks(f), look => Assert.Equal(SortingLayers.Default, look.sortingLayerName)));
        // The first argument is the allowed superset: with five kinds, the slice keeps the last
        // three, and not all of them have to occur.
        Assert.Subset(GlobalValues.FruitCollect[2..].ToHashSet(), board.Except(row).Select(f => f.type).ToHashSet());
        Assert.DoesNotContain(board, f => f.FruitPower == -1);
        Assert.Equal(2, board.Count(f => f.FruitPower == 1));
    }

    public static TheoryData<int, int, int, int> Counts => new()
    {
        { 0, 0, 0, 0 },
        { 5, 1, 3, 2 },
        { 12, 4, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_level_sets_how_many_fruits_start_frozen_and_with_each_power_each_on_a_fruit_of_its_own(int freeze, int p1, int p2, int p3)
    {
        using var rig = new PlayRig(level: 22, adjust: map => (map.Freeze, map.Power1, map.Power2, map.Power3) = (freeze, p1, p2, p3)).Open();
        var board = GlobalValues.FruitMap;

        // FruitPower holds one value per fruit: -1 frozen, 0 plain, 1 to 3 a power. A fruit chosen
        // twice would make one of the counts fall short; the last row leaves 49 - 24 = 25 plain.
        Assert.Equal(freeze, board.Count(f => f.FruitPower == -1));
        Assert.Equal(p1, board.Count(f => f.FruitPower == 1));
        Assert.Equal(p2, board.Count(f => f.FruitPower == 2));
        Assert.Equal(p3, board.Count(f => f.FruitPower == 3));
        Assert.Equal(49 - freeze - p1 - p2 - p3, board.Count(f => f.FruitPower == 0));
    }

    [Fact]
    public void Asking_for_more_special_fruits_than_the_board_holds_converts_what_there_is_and_stops()
    {
        using var rig = new PlayRig(level: 22, adjust: map => (map.Freeze, map.Power1, map.Power2) = (40, 20, 5)).Open();
        var board = GlobalValues.FruitMap;

        // Freezing comes first and takes 40, power 1 gets the remaining 9 of its 20, and nothing
        // is left for power 2. The fill must stop there instead of searching on for a plain fruit.
        Assert.Equal(40, board.Count(f => f.FruitPower == -1));
        Assert.Equal(9, board.Count(f => f.FruitPower == 1));
        Assert.DoesNotContain(board, f => f.FruitPower is 0 or 2);
    }

    [Fact]
    public void A_frozen_fruit_shows_its_ice_from_its_first_frame()
    {
        using var rig = new PlayRig(level: 22, adjust: map => map.Freeze = 3).Open();

        foreach (var fruit in GlobalValues.FruitMap)
        {
            Assert.Equal(fruit.FruitPower == -1, fruit.FruitPowerEffect[0]!.activeSelf);
        }
    }

    [Fact]
    public void The_fill_falls_into_its_columns_and_comes_to_rest_within_about_a_second_in_row_order()
    {
        using var rig = new PlayRig(level: 1).Open();

        rig.Host.RunFor(1.25f);

        Assert.True(BoardBot.BoardAtRest(), "the board is still moving 1.25 s after the fill");
        foreach (var column in Enumerable.Range(0, 7))
        {
            // Sorting by real height and then expecting rows 0 to 6 shows that the logical rows
            // agree with the physical stack.
            var stack = GlobalValues.FruitMap.Where(f => f.positionMap.X == column).OrderBy(f => f.transform.localPosition.Y).ToList();
            Assert.Equal([0f, 1f, 2f, 3f, 4f, 5f, 6f], stack.Select(f => f.positionMap.Y));
            Assert.All(stack, f => Assert.Equal(ColumnX[column], f.transform.localPosition.X, 1e-4f));
            // A body 0.64 across resting on the floor has its centre near 0.32.
            Assert.InRange(stack[0].transform.localPosition.Y, 0.30f, 0.34f);
            for (var r = 1; r < 7; r++)
            {
                // Bodies 0.64 across: a fresh stack is a little pressed together, never through.
                Assert.InRange(stack[r].transform.localPosition.Y - stack[r - 1].transform.localPosition.Y, 0.55f, 0.66f);
            }
        }

        // Three more seconds would reveal slow spinning or sideways drift that a single look at
        // rest would miss.
        rig.Host.RunFor(3f);
        Assert.All(GlobalValues.FruitMap, f => Assert.Equal(0f, f.transform.localRotation));
        Assert.All(GlobalValues.FruitMap, f => Assert.Equal(ColumnX[(int)f.positionMap.X], f.transform.localPosition.X, 1e-4f));
    }

    private static SpriteRenderer Selected(Fruit fruit) => fruit.transform.Find("select")!.GetComponent<SpriteRenderer>()!;

    private static SpriteRenderer FrozenSelected(Fruit fruit) =>
        fruit.transform.Find("bingdongselected")!.GetChild(0).GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// The three renderers that must share a sorting layer; one left behind would be drawn apart
    /// from the rest of its fruit.
    /// </summary>
    private static SpriteRenderer[] Looks(Fruit fruit) => [fruit.GetComponent<SpriteRenderer>()!, Selected(fruit), FrozenSelected(fruit)];
}
