/*
 * Covers the moments when a body's constraints, shape or size change between steps. The first test
 * adds a force, makes one change before the next step and checks that the force acts exactly once.
 * The second grows and shrinks a resting fruit and queries a point at its edge without running a
 * frame in between.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Physics;

/// <summary>What a body keeps as it enters or leaves column mode, and point queries on column bodies.</summary>
public class ColumnModeTests
{
    private const float Radius = 0.32f;
    private const float Force = 50f;

    private static Rigidbody2D Fruit(float y = 0f) => Bodies.HeldBall(new Vector2(0f, y), Radius, "ball");

    /// <summary>
    /// These strings select the branches in the test below and must match them word for word. "a
    /// new body" has no case there: its force arrives before the body has taken a step.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "a new body",
        "constraints freed",
        "rotation freed",
        "shape swapped for a box",
        "a free body held in its column",
    };

    // A force lasts the next step, whichever solver takes that step.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_force_added_just_before_the_body_changes_solver_acts_in_the_next_step(string change)
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Physics2D.gravity = Vector2.Zero;
        var fruit = Fruit();
        if (change == "a free body held in its column")
        {
            // Starts with x free, so that adding FreezePositionX later is a real change.
            fruit.constraints = RigidbodyConstraints2D.FreezeRotation;
        }

        // Steps the body in its first state, so that the change happens to one already being
        // simulated.
        if (change != "a new body")
        {
            host.Frames(2);
        }

        fruit.AddForce(new Vector2(0f, Force));
        switch (change)
        {
            case "constraints freed":
                fruit.constraints = RigidbodyConstraints2D.None;
                break;
            case "rotation freed":
                fruit.freezeRotation = false;
                break;
            case "shape swapped for a box":
                Component.Destroy(fruit.GetComponent<CircleCollider2D>()!);
                fruit.gameObject.AddComponent<BoxCollider2D>().size = new Vector2(0.6f, 0.6f);
                break;
            case "a free body held in its column":
                fruit.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
                break;
        }

        host.Frame();
        // 50 · 0.02 = 1 at mass 1. The same speed after a second frame shows that the force was
        // neither lost in the change nor applied twice.
        Assert.Equal(Force * Bodies.Step, fruit.velocity.Y, 3);
        host.Frame();
        Assert.Equal(Force * Bodies.Step, fruit.velocity.Y, 3);
    }

    // The chain input asks for the fruit under the finger in the frame that changed its size.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grown_column_body_is_found_at_once_over_all_its_new_size(bool withFreeBody)
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        var fruit = Fruit(Radius);
        if (withFreeBody)
        {
            // Far from the queried point, so it cannot be the answer; it only puts a body without
            // constraints into the same world.
            Bodies.Ball(new Vector2(5f, 0.5f));
        }

        host.Frames(5);
        var collider = fruit.GetComponent<CircleCollider2D>()!;
        // At 0.48 from the centre: outside the radius of 0.32, inside 0.64 once the scale is 2,
        // and outside again when the radius of 0.16 is doubled to 0.32.
        var edge = new Vector2(1.5f * Radius, fruit.transform.position.Y);
        Assert.Null(Physics2D.OverlapPoint(edge));

        fruit.transform.localScale = new Vector3(2f, 2f, 1f);
        Assert.Same(collider, Physics2D.OverlapPoint(edge));
        Assert.True(collider.OverlapPoint(edge));

        collider.radius = Radius / 2f;
        Assert.Null(Physics2D.OverlapPoint(edge));
    }
}
