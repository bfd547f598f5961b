/*
 * Simulates a whole board of stacked fruits and checks that the x constraint keeps each column
 * exactly in place. Drop builds the board in the air under a scaled parent, with or without the
 * constraint, and Board answers whether the living fruits sleep and how far they have strayed.
 * Measurements are in the parent's local space, where the column positions and the radius hold
 * unscaled. The last test uses a single fruit to check which x is held after code moves it.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Physics;

/// <summary>A board of 7 columns of 7 fruits, held in their columns by FreezePositionX.</summary>
public class ColumnTests
{
    /// <summary>
    /// Neighbours are as little as 0.65 apart with a diameter of 0.64, so columns do not touch, but
    /// a sideways shift of little more than 0.01 can make them.
    /// </summary>
    private static readonly float[] ColumnX = [-2f, -1.33f, -0.68f, 0f, 0.68f, 1.36f, 2.02f];
    private const float Radius = 0.32f;

    private sealed class Board
    {
        public readonly Rigidbody2D[,] Fruits = new Rigidbody2D[7, 7];
        public Transform Parent = null!;

        /// <summary>
        /// The array keeps its references to destroyed fruits, so these must be filtered out before
        /// a body is queried.
        /// </summary>
        public List<Rigidbody2D> All()
        {
            var all = new List<Rigidbody2D>();
            foreach (var f in Fruits)
            {
                if (f.IsAlive)
                {
                    all.Add(f);
                }
            }

            return all;
        }

        public bool AllAsleep() => All().TrueForAll(f => f.IsSleeping());

        /// <summary>
        /// Largest sideways distance of a living fruit from its column, in local x, so the parent's
        /// offset and scale do not count as drift.
        /// </summary>
        public float WorstDrift()
        {
            var worst = 0f;
            for (var c = 0; c < 7; c++)
            {
                for (var r = 0; r < 7; r++)
                {
                    if (Fruits[c, r].IsAlive)
                    {
                        worst = MathF.Max(worst, MathF.Abs(Fruits[c, r].transform.localPosition.X - ColumnX[c]));
                    }
                }
            }

            return worst;
        }
    }

    // Fruits dropped column by column, bottom to top, each with a small sideways push (as a
    // neighbour's knock would give) so that without the constraint the stacks topple.
    private static Board Drop(bool freezeX)
    {
        var board = new Board { Parent = new GameObject("screenscale").transform };
        // Makes local and world space differ: column 0 at local x = -2 lies at 0.1 - 1.8 = -1.7 in
        // the world.
        board.Parent.localScale = new Vector3(0.9f, 0.9f, 1f);
        board.Parent.position = new Vector3(0.1f, -3f, 0f);
        Bodies.Floor(top: 0f, parent: board.Parent);
        for (var c = 0; c < 7; c++)
        {
            for (var r = 0; r < 7; r++)
            {
                // Steps of 0.9 exceed the diameter, so the fruits start apart, at heights from 6.5
                // to 11.9.
                var fruit = Bodies.Ball(new Vector2(ColumnX[c], 6.5f + 0.9f * r), Radius, board.Parent, $"fruit {c},{r}");
                fruit.transform.localPosition = new Vector3(ColumnX[c], 6.5f + 0.9f * r, -1f);
                fruit.freezeRotation = true;
                if (freezeX)
                {
                    // Adds to the flags, since a plain assignment would drop the rotation freeze
                    // set just before.
                    fruit.constraints |= RigidbodyConstraints2D.FreezePositionX;
                }

                // Neighbours, both above and beside, are pushed in opposite directions. With x
                // frozen the push must have no effect.
                fruit.velocity = new Vector2((r + c) % 2 == 0 ? 0.4f : -0.4f, 0f);
                board.Fruits[c, r] = fruit;
            }
        }

        return board;
    }

    [Fact]
    public void Dropped_fruits_come_to_rest_stacked_in_their_columns_without_drift()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var board = Drop(freezeX: true);

        Assert.True(host.RunUntil(board.AllAsleep, maxSeconds: 10f), "the board never came to rest");

        // Exactly 0, with no tolerance: x may not even pick up rounding from a trip through world
        // space.
        Assert.Equal(0f, board.WorstDrift());
        var diameter = 2f * Radius;
        for (var c = 0; c < 7; c++)
        {
            for (var r = 0; r < 7; r++)
            {
                // Row r rests at 0.32 + 0.64 · r, so the top fruit is at 4.16.
                Bodies.Near(Radius + diameter * r, board.Fruits[c, r].transform.localPosition.Y);
                Assert.Equal(-1f, board.Fruits[c, r].transform.localPosition.Z);
            }
        }
    }

    [Fact]
    public void Without_the_constraint_the_same_drop_leaves_the_columns()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var board = Drop(freezeX: false);

        host.RunFor(4f);

        Assert.True(board.WorstDrift() > 0.2f, $"worst drift {board.WorstDrift()}");
    }

    [Fact]
    public void When_a_fruit_goes_the_ones_above_fall_into_the_gap_and_rest_in_the_column()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var board = Drop(freezeX: true);
        Assert.True(host.RunUntil(board.AllAsleep, maxSeconds: 10f));
        var column = 3;
        // Taken once the board is at rest, to show later that the next column was left
        // undisturbed.
        var neighbourTop = board.Fruits[column - 1, 6].transform.localPosition.Y;

        Component.Destroy(board.Fruits[column, 0].gameObject);
        // Right after Destroy the other fruits are still asleep, so AllAsleep could hold at once;
        // this frame lets the removal act and the column wake.
        host.Frame();
        Assert.True(host.RunUntil(board.AllAsleep, maxSeconds: 10f), "the column never settled again");

        var diameter = 2f * Radius;
        for (var r = 1; r < 7; r++)
        {
            // Each fruit moves down one place: row 1 goes from 0.96 to 0.32.
            Bodies.Near(Radius + diameter * (r - 1), board.Fruits[column, r].transform.localPosition.Y);
        }

        Bodies.Near(neighbourTop, board.Fruits[column - 1, 6].transform.localPosition.Y, within: 0.02f);
        Assert.Equal(0f, board.WorstDrift());
    }

    [Fact]
    public void A_fruit_placed_in_another_column_by_code_is_held_there()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var parent = new GameObject("screenscale").transform;
        Bodies.Floor(top: 0f, parent: parent);
        var fruit = Bodies.Ball(new Vector2(ColumnX[0], 3f), Radius, parent);
        // The constraint is set while the fruit is still in column 0. The move below must make
        // 1.36 the held x, not pull the fruit back to -2.
        fruit.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;

        // What the refill does: copy, then place the copy in its column.
        fruit.transform.localPosition = new Vector3(ColumnX[5], 3f, -1f);
        // A sideways speed that would carry a free fruit out of the column; the exact check on x
        // shows that it is ignored.
        fruit.velocity = new Vector2(-3f, 0f);
        Assert.True(host.RunUntil(fruit.IsSleeping));

        Assert.Equal(ColumnX[5], fruit.transform.localPosition.X);
        Bodies.Near(Radius, fruit.transform.localPosition.Y);
    }
}
