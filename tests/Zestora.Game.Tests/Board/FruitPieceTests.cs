/*
 * Tests what a single fruit does on the real board: the cells its power clears, the looks it
 * shows, and the timing of its removal. Arrange writes a drawn board into the fruits' powers and
 * turns the expected drawing into cells. A test then sets isDestroy, or releases a chain through
 * GlobalValues, and runs frames so that the fruits react. Results are read from the fruits' flags,
 * child objects and shared score, so references to things that will be destroyed are taken
 * beforehand.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>
/// Boards are drawn one text line per row, the top row first: '.' plain, 'F' frozen, '1' to '3' a
/// power fruit, '*' the power fruit that is set off. What it clears is drawn the same way, with
/// 'x' for every fruit that goes.
/// </summary>
[Collection("game")]
public sealed class FruitPieceTests : IDisposable
{
    private readonly PlayRig rig = new PlayRig(level: 1, adjust: map => map.Freeze = 0).OpenAndStart();

    /// <summary>
    /// Power 1 clears the three by three square around it, cut off at the board's edge, and spares
    /// frozen and power fruits. Power 3 clears the plain fruits of its row and everything in its
    /// column. In the last board that column holds a 1 at (3,4), which clears its own square, and a
    /// 3 at (3,0), which clears row 0, while the F and the 2 in the fired fruit's row stay.
    /// </summary>
    public static TheoryData<int, string, string> Powers => new()
    {
        {
            1,
            """
            .......
            .......
            .......
            .......
            .......
            .......
            *......
            """,
            """
            .......
            .......
            .......
            .......
            .......
            xx.....
            xx.....
            """
        },
        {
            1,
            """
            .......
            .......
            .......
            .......
            *2.....
            .......
            .......
            """,
            """
            .......
            .......
            .......
            xx.....
            x2.....
            xx.....
            .......
            """
        },
        {
            1,
            """
            .......
            ...F...
            .......
            ...*...
            ....F..
            .......
            .......
            """,
            """
            .......
            ...F...
            ..xxx..
            ..xxx..
            ..xxF..
            .......
            .......
            """
        },
        {
            3,
            """
            ...F...
            .......
            ...1...
            .F.*.2.
            .......
            .......
            ...3...
            """,
            """
            ...x...
            ..xxx..
            ..xxx..
            xFxxx2x
            ...x...
            ...x...
            xxxxxxx
            """
        },
    };

    [Theory]
    [MemberData(nameof(Powers))]
    public void A_power_clears_its_plain_fruits_and_the_column_of_a_power_3_takes_every_fruit_setting_off_their_powers(
        int power, string board, string cleared)
    {
        var (fired, expected) = Arrange(board, cleared, power);
        // Copied because destroyed fruits leave FruitMap as the game runs, and the check needs
        // them all.
        var before = GlobalValues.FruitMap.ToList();

        fired.isDestroy = true;
        // Several frames, because powers set off by another power need time to act in their turn.
        rig.Host.Frames(3);

        // Both sides are sorted by Key, as only the set of cells matters and not the order of
        // destruction.
        Assert.Equal(expected.OrderBy(Key), before.Where(f => f.isDestroy).Select(f => f.positionMap).OrderBy(Key));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_power_2_clears_the_plain_fruits_of_its_column_or_of_its_row_as_the_draw_says(int draw)
    {
        // The star is at (3,3). Draw 0 takes rows 0, 2, 4 and 6 of column 3, and draw 1 takes
        // columns 0, 1, 5 and 6 of row 3. Frozen and power fruits lie on both lines to show that
        // they are spared.
        var board = """
            .......
            ...F...
            .......
            ..2*1..
            .......
            ...3...
            .......
            """;
        var (fired, _) = Arrange(board, "", 2);
        var before = GlobalValues.FruitMap.ToList();
        // Seeded again although SeedDrawing has just done so, because its search used up the very
        // draw that the power is to receive.
        GameRandom.Seed(SeedDrawing(draw));

        fired.isDestroy = true;
        rig.Host.Frames(2);

        // The fired fruit has power 2, so the filter for plain fruits misses it and its cell is
        // added by hand.
        var expected = before.Where(f => f.FruitPower == 0 && (draw == 0 ? f.positionMap.X == 3f : f.positionMap.Y == 3f))
            .Select(f => f.positionMap).Append(fired.positionMap);
        Assert.Equal(expected.OrderBy(Key), before.Where(f => f.isDestroy).Select(f => f.positionMap).OrderBy(Key));
    }

    [Fact]
    public void A_frozen_fruit_taken_by_a_power_3_goes_for_its_10_points_without_thawing()
    {
        var (fired, _) = Arrange(".......\n.......\n.......\n...F...\n.......\n.......\n...*...", "", 3);
        var frozen = BoardBot.At(3, 3)!;
        GlobalValues.Score = 0;

        var ice = frozen.FruitPowerEffect[0]!;
        // Arrange only sets the power; the fruit puts its ice on in its own frame.
        rig.Host.Frame();
        Assert.True(ice.activeInHierarchy, "the frozen fruit shows no ice");

        fired.isDestroy = true;
        rig.Host.Frames(2);

        Assert.True(frozen.isDestroy);
        // Its ice goes with its sprite, not half a second later with the fruit.
        Assert.False(ice.IsAlive && ice.activeInHierarchy, "the ice cover still shows on a fruit that has gone");
        Assert.False(frozen.GetComponent<SpriteRenderer>()!.enabled);
        // The column and the row hold seven fruits each and share the fired one, so 7 + 7 - 1 = 13
        // go for 10 points each.
        Assert.Equal(10 * 13, GlobalValues.Score);
        Assert.DoesNotContain(Children(frozen), c => c.name.StartsWith("thaw", StringComparison.Ordinal));
        Assert.Contains(Children(frozen), c => c.name.StartsWith("popup_10", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fruit_looks_selected_while_in_the_chain_and_a_frozen_one_wears_its_selected_ice()
    {
        var plain = BoardBot.At(1, 1)!;
        var frozen = BoardBot.At(2, 1)!;
        frozen.FruitPower = -1;

        plain.isSelected = frozen.isSelected = true;
        rig.Host.Frame();

        Assert.Equal((false, false, true), Look(plain));
        // Selecting a frozen fruit swaps its sprite and plain ice for the frozen selected look,
        // and the ordinary selected look stays off.
        Assert.Equal((false, false, false, true), FrozenLook(frozen));

        plain.isSelected = frozen.isSelected = false;
        rig.Host.Frame();

        Assert.Equal((true, false, false), Look(plain));
        Assert.Equal((true, true, false, false), FrozenLook(frozen));
    }

    [Fact]
    public void A_released_chain_goes_with_no_look_left_drawn_though_its_fruits_go_selected()
    {
        var chain = new[] { BoardBot.At(0, 5)!, BoardBot.At(1, 5)!, BoardBot.At(2, 5)! };
        foreach (var fruit in chain)
        {
            fruit.isSelected = true;
            GlobalValues.FruitSelect.Add(fruit);
        }

        // Lets the selected looks come up first, since otherwise there would be nothing for the
        // release to clear away.
        rig.Host.Frame();
        GlobalValues.DestroyFruit();
        rig.Host.Frame();

        Assert.All(chain, fruit =>
        {
            Assert.True(fruit.isDestroy);
            Assert.False(fruit.GetComponent<SpriteRenderer>()!.enabled);
            // The first three entries are the ice, the selected and the frozen selected look. A
            // look may be either destroyed or inactive to count as not drawn.
            Assert.All(fruit.FruitPowerEffect[..3], look => Assert.False(look is { IsAlive: true, activeInHierarchy: true }, $"{look!.name} still shows"));
        });
    }

    [Fact]
    public void A_thawed_fruit_shows_the_thaw_once_and_keeps_no_ice()
    {
        var fruits = new[] { BoardBot.At(0, 0)!, BoardBot.At(1, 0)!, BoardBot.At(2, 0)! };
        // A frozen fruit between two plain ones makes a chain of three, long enough to be removed,
        // so the middle one thaws.
        fruits[1].FruitPower = -1;
        foreach (var fruit in fruits)
        {
            fruit.isSelected = true;
            GlobalValues.FruitSelect.Add(fruit);
        }

        rig.Host.Frame();
        GlobalValues.DestroyFruit();
        rig.Host.Frames(2);

        var thawed = fruits[1];
        Assert.Single(Children(thawed), c => c.name.StartsWith("thaw", StringComparison.Ordinal));
        Assert.Equal((true, false, false), Look(thawed));
        Assert.False(thawed.FruitPowerEffect[0]!.activeSelf);
        // Outlasts the thaw effect and also the time a destroyed fruit would need to go, so the
        // fruit proves to have stayed.
        rig.Host.RunFor(0.6f);
        Assert.True(thawed.IsAlive);
        Assert.DoesNotContain(Children(thawed), c => c.name.StartsWith("thaw", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fruit_given_a_power_on_the_board_shows_its_effect_from_its_next_frame_once()
    {
        var fruit = BoardBot.At(4, 4)!;

        fruit.FruitPower = 2;
        rig.Host.Frame();
        // The second frame would add another effect if the fruit did not notice that it already
        // shows one.
        rig.Host.Frame();

        var effect = Assert.Single(Children(fruit), c => c.name.StartsWith("power", StringComparison.Ordinal));
        Assert.Equal("power 2(Clone)", effect.name);
        Assert.Equal(new Vector3(1.23f, 1.23f, 1f), effect.transform.localScale);
        Assert.Equal(0.003f, effect.transform.position.Z, 1e-5f);
        Assert.True(effect.GetComponent<AnimationPlayer>()!.enabled);
    }

    [Fact]
    public void A_destroyed_fruit_gives_way_to_its_pop_up_at_once_queues_its_place_after_a_tenth_and_is_gone_after_half_a_second()
    {
        var fruit = BoardBot.At(6, 6)!;
        // Looked up now because the object is destroyed in the frame below and could not be found
        // by name afterwards.
        var selectLook = fruit.transform.Find("select")!.gameObject;
        var ice = fruit.FruitPowerEffect[0]!;
        GlobalValues.Score = 0;

        fruit.isDestroy = true;
        rig.Host.Frame();

        // No look of the fruit is drawn: its sprite is off, its selected look (the third child) gone, its ice hidden.
        Assert.False(fruit.GetComponent<SpriteRenderer>()!.enabled);
        Assert.False(selectLook.IsAlive);
        Assert.False(ice.activeInHierarchy);
        Assert.Equal(10, GlobalValues.Score);
        Assert.Single(Children(fruit), c => c.name == "popup_10(Clone)");
        Assert.Single(Children(fruit), c => c.name == "burst(Clone)");
        Assert.Contains(fruit, GlobalValues.FruitMap);

        // At 60 frames a second: it queues its place 0.1 s into its going (the destruction
        // frame counts), and is gone 0.5 s after the destruction step.
        Assert.Equal(5, FramesUntil(() => !GlobalValues.FruitMap.Contains(fruit)));
        Assert.Equal(new Vector2(6, 6), Assert.Single(fruitSpawn.DestroyListPos));
        // Half a second is 30 frames, of which the wait for the queue has already used 5, so 25
        // remain.
        Assert.Equal(30 - 5, FramesUntil(() => !fruit.IsAlive));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Tests the condition before stepping, so one that already holds gives 0. A condition that
    /// never comes true gives 120, which then fails the exact count instead of hanging the test.
    /// </summary>
    private int FramesUntil(Func<bool> condition)
    {
        var frames = 0;
        while (!condition() && frames < 120)
        {
            rig.Host.Frame();
            frames++;
        }

        return frames;
    }

    // Gives the board the drawn powers (everything else plain and of kinds that never chain) and
    // returns the fruit to set off with the cells it must clear.
    private static (Fruit Fired, List<Vector2> Cleared) Arrange(string board, string cleared, int power)
    {
        var rows = Rows(board);
        Fruit? fired = null;
        foreach (var fruit in GlobalValues.FruitMap)
        {
            var cell = rows[6 - (int)fruit.positionMap.Y][(int)fruit.positionMap.X];
            fruit.FruitPower = cell switch
            {
                'F' => -1,
                '*' => power,
                >= '1' and <= '3' => cell - '0',
                _ => 0,
            };
            if (cell == '*')
            {
                fired = fruit;
            }
        }

        var expected = new List<Vector2>();
        // Tests that work out their own expectation pass an empty drawing and get an empty list.
        if (cleared.Length > 0)
        {
            var clearedRows = Rows(cleared);
            for (var row = 0; row < 7; row++)
            {
                for (var column = 0; column < 7; column++)
                {
                    // Only 'x' counts; other marks in a cleared drawing show what survives and are
                    // there for the reader.
                    if (clearedRows[6 - row][column] == 'x')
                    {
                        expected.Add(new Vector2(column, row));
                    }
                }
            }
        }

        // The board must contain a star, or the caller receives null here.
        return (fired!, expected);
    }

    /// <summary>
    /// Trimming drops stray white space around a line, and empty lines are left out, so the index
    /// of a line is its row from the top.
    /// </summary>
    private static string[] Rows(string drawing) =>
        drawing.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Gives each cell a number of its own, as rows stay below 10: (3,4) becomes 34.
    /// </summary>
    private static float Key(Vector2 cell) => cell.X * 10f + cell.Y;

    /// <summary>
    /// Tries seeds from 1 upwards until the first draw from 0 or 1 is the wanted one. The generator
    /// is left one draw past that seed, so the caller has to seed it again.
    /// </summary>
    private static int SeedDrawing(int draw)
    {
        for (var seed = 1; ; seed++)
        {
            GameRandom.Seed(seed);
            if (GameRandom.Range(0, 2) == draw)
            {
                return seed;
            }
        }
    }

    private static List<GameObject> Children(Fruit fruit) =>
        Enumerable.Range(0, fruit.transform.childCount).Select(i => fruit.transform.GetChild(i).gameObject).ToList();

    /// <summary>
    /// Reads the own sprite's renderer, then entries 0 and 1 of FruitPowerEffect. It reads
    /// activeSelf, the look's own switch, whatever its parent's state.
    /// </summary>
    private static (bool Own, bool Ice, bool Select) Look(Fruit fruit) =>
        (fruit.GetComponent<SpriteRenderer>()!.enabled, fruit.FruitPowerEffect[0]!.activeSelf, fruit.FruitPowerEffect[1]!.activeSelf);

    private static (bool Own, bool Ice, bool Select, bool FrozenSelect) FrozenLook(Fruit fruit) =>
        (fruit.GetComponent<SpriteRenderer>()!.enabled, fruit.FruitPowerEffect[0]!.activeSelf,
            fruit.FruitPowerEffect[1]!.activeSelf, fruit.FruitPowerEffect[2]!.activeSelf);
}
