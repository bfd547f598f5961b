using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Physics;

/// <summary>
/// Columns of heavy fruits held on their x, as the board has them: how soon a landed column goes
/// to sleep, and that a column's neighbours stay asleep while it moves.
/// </summary>
public class SettleTests
{
    private const float Radius = 0.32f;

    // The board's columns are 0.65 to 0.68 apart: a gap of 0.01 to 0.04 between two fruits.
    private const float ColumnGap = 0.65f;

    private static Rigidbody2D Fruit(float x, float y, string name = "fruit")
    {
        var fruit = Bodies.HeldBall(new Vector2(x, y), Radius, name);
        fruit.gravityScale = 12f;
        fruit.drag = 4f;
        return fruit;
    }

    private static List<Rigidbody2D> Column(float x, int count, float bottom)
    {
        var column = new List<Rigidbody2D>();
        for (var r = 0; r < count; r++)
        {
            column.Add(Fruit(x, bottom + 0.9f * r, $"fruit {x},{r}"));
        }

        return column;
    }

    private static bool AllAsleep(List<Rigidbody2D> bodies) => bodies.TrueForAll(b => b.IsSleeping());

    [Fact]
    public void A_column_that_falls_in_fast_is_asleep_within_a_second_of_landing_with_its_fruits_stacked()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        var column = Column(0f, 7, bottom: 6.5f);

        Assert.True(host.RunUntil(() => column[^1].velocity.Y > -0.05f && column[^1].transform.position.Y < 5f, maxSeconds: 5f), "the column never landed");
        Assert.True(host.RunUntil(() => AllAsleep(column), maxSeconds: 1f), "the landed column was still awake a second later");

        // Each fruit rests on the one below, overlapping it by no more than the solver's slop.
        var below = 0f;
        for (var r = 0; r < column.Count; r++)
        {
            var y = column[r].transform.position.Y;
            var overlap = (r == 0 ? Radius : 2f * Radius) - (y - below);
            Assert.InRange(overlap, -0.005f, 0.015f);
            below = y;
        }
    }

    [Fact]
    public void Fruits_falling_past_a_sleeping_column_leave_it_asleep()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        var resting = Column(0f, 7, bottom: 0.5f);
        Assert.True(host.RunUntil(() => AllAsleep(resting), maxSeconds: 5f), "the first column never slept");

        var falling = Column(ColumnGap, 7, bottom: 6.5f);
        var woken = 0;
        Assert.True(host.RunUntil(() =>
        {
            woken += resting.Count(b => b.IsAwake());
            return AllAsleep(falling);
        }, maxSeconds: 5f), "the falling column never slept");

        Assert.Equal(0, woken);
        Bodies.Near(Radius, falling[0].transform.position.Y, within: 0.03f);
    }

    [Fact]
    public void A_fruit_freed_from_its_column_meets_the_next_one_at_once()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Physics2D.gravity = Vector2.Zero;
        var still = Fruit(0f, 0f, "still");
        var mover = Fruit(ColumnGap, 0f, "mover");
        host.Frames(5);

        // Less than the broad phase's margin, so only a fresh look at the pair makes it collide.
        mover.constraints = RigidbodyConstraints2D.FreezeRotation;
        mover.velocity = new Vector2(-1f, 0f);
        var closest = float.MaxValue;
        for (var i = 0; i < 25; i++)
        {
            host.Frame();
            closest = MathF.Min(closest, Vector2.Distance(still.position, mover.position));
        }

        Assert.True(closest > 2f * Radius - 0.02f, $"the freed fruit went {2f * Radius - closest:F3} into the next one");
        Assert.True(mover.velocity.X > -0.5f, $"the freed fruit was not stopped: {mover.velocity.X}");
    }
    // A refill made where a fruit of its column has not yet fallen clear, however deep in it.
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    public void A_fruit_made_inside_the_one_below_it_ends_resting_on_top_of_it(float overlap)
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        var lower = Fruit(0f, 3f, "lower");
        var upper = Fruit(0f, 3f + 2f * Radius - overlap, "upper");

        Assert.True(host.RunUntil(() => lower.IsSleeping() && upper.IsSleeping(), maxSeconds: 5f), "the two never came to rest");

        Bodies.Near(Radius, lower.transform.position.Y, within: 0.01f);
        Bodies.Near(3f * Radius, upper.transform.position.Y, within: 0.01f);
    }

    // A wall that reaches 0.12 over the column's edge: the fruit beside it falls past it to the
    // floor; one dropped from above its top lands on its corner, 0.25 above it.
    [Theory]
    [InlineData(1f, Radius)]
    [InlineData(5f, 4.25f)]
    public void A_fruit_rests_on_a_wall_only_when_it_came_from_above_it(float from, float restsAt)
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        var wall = new GameObject("wall");
        wall.transform.localPosition = new Vector3(-0.7f, 2f, 0f);
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 4f);
        var fruit = Fruit(0f, from);

        Assert.True(host.RunUntil(fruit.IsSleeping, maxSeconds: 5f), "the fruit never came to rest");

        Bodies.Near(restsAt, fruit.transform.position.Y, within: 0.01f);
        Assert.Equal(0f, fruit.transform.position.X);
    }
}
