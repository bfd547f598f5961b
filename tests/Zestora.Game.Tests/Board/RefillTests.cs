/*
 * Follows a destroyed fruit's place from the isDestroy flag, through the collapse of its column
 * and the DestroyListPos queue, to the new fruit that falls in. Each test starts from a full level
 * 1 board at rest, flags fruits with Mark, then steps the host and compares the static FruitMap
 * with what it held before. RunUntilSpawned notes when and where new fruits appear, so timing,
 * stacking and order can be checked separately.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Game.Tests;

/// <summary>Destroyed fruits hand their places to the refill, which drops one new fruit per frame on top of the column.</summary>
[Collection("game")]
public sealed class RefillTests : IDisposable
{
    /// <summary>
    /// World X of the seven columns, by column index. The gaps vary between 0.65 and 0.68, so a
    /// position can't be computed from a single step.
    /// </summary>
    private static readonly float[] ColumnX = [-2f, -1.33f, -0.68f, 0f, 0.68f, 1.36f, 2.02f];

    private readonly PlayRig rig = new PlayRig(level: 1, adjust: map => map.Freeze = 0).OpenAndStart();

    [Fact]
    public void Three_fruits_gone_from_one_column_come_back_in_three_frames_stacked_above_the_four_left()
    {
        var gone = Mark((2, 1), (2, 3), (2, 5));
        // Taken before any frame runs, while the fruits still have their old rows 0, 2, 4 and 6.
        // They must close up to 0, 1, 2 and 3, which leaves rows 4 to 6 for the new ones.
        var left = GlobalValues.FruitMap.Where(f => f.positionMap.X == 2f && !gone.Contains(f)).ToList();

        var spawned = RunUntilSpawned(3);

        Assert.Equal([0f, 1f, 2f, 3f], left.Select(f => f.positionMap.Y));
        Assert.Equal(3, spawned.Select(s => s.Frame).Distinct().Count());
        // Three different frames spanning a difference of two means three consecutive frames.
        Assert.Equal(2, spawned[2].Frame - spawned[0].Frame);
        // Each further fruit waiting over the same column starts 1.3 higher: 6.5, 7.8, 9.1.
        Assert.Equal([new Vector3(ColumnX[2], 6.5f, -1f), new Vector3(ColumnX[2], 7.8f, -1f), new Vector3(ColumnX[2], 9.1f, -1f)],
            spawned.Select(s => s.Start));
        Assert.Equal([new Vector2(2, 4), new Vector2(2, 5), new Vector2(2, 6)], spawned.Select(s => s.Fruit.positionMap));
        Assert.All(spawned, s => Assert.Equal(0, s.Fruit.FruitPower));
        Assert.All(spawned, s => Assert.Contains(s.Fruit.type, GlobalValues.FruitCollect));
        Assert.All(spawned, s => Assert.Equal(Vector3.One, s.Fruit.transform.localScale));
        Assert.True(rig.Host.RunUntil(BoardBot.BoardAtRest, 2f));
        AssertRowsInOrder();
    }

    [Fact]
    public void Places_queued_from_different_columns_are_refilled_in_their_order_one_per_frame()
    {
        // A frame runs between the marks so the places queue up in marking order. Columns 4, 0, 6
        // are not in sorted order, so a refill going by column number would fail.
        Mark((4, 6));
        rig.Host.Frame();
        Mark((0, 2));
        rig.Host.Frame();
        Mark((6, 0));

        var spawned = RunUntilSpawned(3);

        Assert.Equal([4f, 0f, 6f], spawned.Select(s => s.Fruit.positionMap.X));
        Assert.Equal([1, 1], spawned.Zip(spawned.Skip(1), (a, b) => b.Frame - a.Frame));
        // Stacking height is counted per column: three places in three columns all start at 6.5.
        Assert.All(spawned, s => Assert.Equal(6.5f, s.Start.Y));
        Assert.All(spawned, s => Assert.Equal(6f, s.Fruit.positionMap.Y));
    }

    [Fact]
    public void Once_the_queue_has_run_empty_a_column_stacks_its_new_fruits_from_the_bottom_height_again()
    {
        Mark((5, 0), (5, 1));
        var first = RunUntilSpawned(2);
        // The pause lets the queue empty and the fruits land. If the column's count carried over,
        // the next fruit would start at 9.1 instead of 6.5.
        Assert.True(rig.Host.RunUntil(BoardBot.BoardAtRest, 2f));

        Mark((5, 3));
        var second = RunUntilSpawned(1);

        Assert.Equal([6.5f, 7.8f], first.Select(s => s.Start.Y));
        Assert.Equal(6.5f, second[0].Start.Y);
    }

    [Fact]
    public void Two_fruits_of_a_column_going_together_move_the_ones_above_down_two_rows_and_leave_each_other_be()
    {
        var gone = Mark((3, 2), (3, 4));
        var above = GlobalValues.FruitMap.Where(f => f.positionMap.X == 3f && f.positionMap.Y > 4f).ToList();
        var between = BoardBot.At(3, 3)!;

        // Stops on the frame where both places are queued, before the refill has taken one of
        // them.
        Assert.True(rig.Host.RunUntil(() => fruitSpawn.DestroyListPos.Count == 2, 1f));

        // The queue holds the cells as marked: the fruit from row 4 is not moved to row 3 by the
        // gap below it. Those above drop two rows, 5 and 6 to 3 and 4, and the one between drops
        // one, 3 to 2.
        Assert.Equal([new Vector2(3, 2), new Vector2(3, 4)], fruitSpawn.DestroyListPos);
        Assert.Equal([new Vector2(3, 2), new Vector2(3, 4)], gone.Select(f => f.positionMap));
        Assert.Equal([3f, 4f], above.Select(f => f.positionMap.Y));
        Assert.Equal(2f, between.positionMap.Y);
        Assert.DoesNotContain(gone[0], GlobalValues.FruitMap);
        Assert.DoesNotContain(gone[1], GlobalValues.FruitMap);
    }

    [Fact]
    public void A_new_fruit_slides_in_from_under_the_frames_top_edge_and_nothing_of_it_shows_above()
    {
        // WorldToScreenPoint counts Y upwards from the bottom while draw commands count down from
        // the top, hence the subtraction from the display height.
        var edge = Display.height - Camera.main!.WorldToScreenPoint(new Vector3(0f, BoardStage.FruitClip.yMax, 0f)).Y;
        var looks = GameAssets.Fruits.ToHashSet();
        var list = new DrawList();
        Mark((3, 6));
        var fruit = RunUntilSpawned(1)[0].Fruit;

        var cutFrames = 0;
        while (!BoardBot.BoardAtRest())
        {
            // Frame returns the host's running frame number, so the limit of 400 includes the
            // frames already spent on opening the board.
            Assert.True(rig.Host.Frame() < 400, "the board did not come to rest");
            SceneRenderer.For(rig.Host.Engine).Render(list);
            var fruitLooks = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(c => looks.Contains(c.Texture!)).ToList();
            // Origin is a fraction of the size, so this expression is the picture's top edge; half
            // a pixel is allowed for rounding.
            Assert.All(fruitLooks, c => Assert.True(c.Position.Y - c.Origin.Y * c.Size.Y >= edge - 0.5f, $"a fruit drawn above the edge at {c.Position}"));
            // A source height under 256 counts as a cut picture. Without this count, the edge
            // check alone would also pass if no fruit had ever crossed the edge.
            cutFrames += fruitLooks.Count(c => c.SourceHeight < 256);
        }

        Assert.True(cutFrames > 0, "the new fruit never showed cut at the edge on its way in");
        Assert.True(fruit.transform.position.Y < BoardStage.FruitClip.yMax);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Only sets the flag; the game's own update does the removal in later frames. The cells must
    /// be occupied, and the fruits come back in the order the cells were given.
    /// </summary>
    private static List<Fruit> Mark(params (int Column, int Row)[] cells)
    {
        var fruits = cells.Select(c => BoardBot.At(c.Column, c.Row)!).ToList();
        fruits.ForEach(f => f.isDestroy = true);
        return fruits;
    }

    // New board fruits as they appear, with the frame and the place they were made at.
    private List<(Fruit Fruit, int Frame, Vector3 Start)> RunUntilSpawned(int count)
    {
        var known = GlobalValues.FruitMap.ToHashSet();
        var spawned = new List<(Fruit, int, Vector3)>();
        for (var i = 0; i < 120 && spawned.Count < count; i++)
        {
            var frame = rig.Host.Frame();
            // Add returns true only for a fruit not seen before, so each new one is recorded once,
            // in the frame it appeared.
            foreach (var fruit in GlobalValues.FruitMap.Where(f => known.Add(f)))
            {
                // Made in this frame's update, after its physics step: still where it was put.
                spawned.Add((fruit, frame, fruit.transform.localPosition));
            }
        }

        Assert.Equal(count, spawned.Count);
        return spawned;
    }

    private static void AssertRowsInOrder()
    {
        // Sorted by actual height, the row numbers must read 0 to 6, which rules out gaps,
        // duplicates and fruits resting in the wrong order.
        for (var column = 0; column < 7; column++)
        {
            var stack = GlobalValues.FruitMap.Where(f => f.positionMap.X == column).OrderBy(f => f.transform.position.Y);
            Assert.Equal([0f, 1f, 2f, 3f, 4f, 5f, 6f], stack.Select(f => f.positionMap.Y));
        }
    }
}
