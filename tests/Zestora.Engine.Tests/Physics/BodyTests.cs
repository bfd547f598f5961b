/*
 * Checks single rigid bodies in the running engine: falling, resting, forces, teleports, parents,
 * templates and screen changes. Most tests set the frame time to Bodies.Step, so that one host
 * frame is one simulation step and expected speeds can be computed from a frame count. Bodies
 * supplies the scenes; a test then changes a body or transform, runs frames and reads the result
 * back from both the body and its transform. Tests that need a resting body wait on IsSleeping
 * with RunUntil.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_falls_under_gravity_and_comes_to_rest_on_a_static_floor()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        var ball = Bodies.Ball(new Vector2(0f, 5f), radius: 0.5f);

        host.Frames(25); // 0.5 s of free fall
        Assert.Equal(-Bodies.Gravity * 0.5f, ball.velocity.Y, 3);
        // Continuous fall gives 5 - 0.5 · 9.81 · 0.25 = 3.774, and stepping with velocity updated
        // first gives about 3.725; the range admits either.
        Assert.InRange(ball.transform.position.Y, 3.7f, 3.9f);
        Assert.Equal(ball.transform.XY(), ball.position);

        Assert.True(host.RunUntil(ball.IsSleeping, maxSeconds: 10f), "the ball never came to rest");
        Bodies.Near(0.5f, ball.transform.position.Y);
        Assert.Equal(0f, ball.transform.position.X);
        // Compared exactly after 50 more frames: a sleeping body may not creep at all.
        var rested = ball.transform.position;
        host.Frames(50);
        Assert.Equal(rested, ball.transform.position);
    }

    /// <summary>
    /// Steps are frames · frame · timeScale / 0.02. A frame of 0.05 s is 2.5 steps, so 4 frames
    /// reach 10 only if the remainder is carried from frame to frame; at time scale 0 no step may
    /// run.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.05f, 1f, 4, 10)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    public void The_simulation_steps_with_the_fixed_step_of_game_time(float frame, float timeScale, int frames, int steps)
    {
        using var host = new HeadlessHost();
        var ball = Bodies.Ball(new Vector2(0f, 100f));
        var start = ball.transform.position;
        Time.timeScale = timeScale;

        host.Frames(frames, frame);

        // Free fall without drag gains exactly g·dt each step.
        Assert.Equal(-Bodies.Gravity * Bodies.Step * steps, ball.velocity.Y, 4);
        if (steps == 0)
        {
            Assert.Equal(start, ball.transform.position);
        }
        else
        {
            Assert.True(ball.transform.position.Y < start.Y);
        }
    }

    /// <summary>
    /// The last number is the expected multiple of g after 10 steps, or 0.2 s. A scale of -0.5
    /// makes the ball rise at 0.981, while kinematic and static bodies ignore the scale.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 1f, 1f)]
    [InlineData(RigidbodyType2D.Dynamic, 2f, 2f)]
    [InlineData(RigidbodyType2D.Dynamic, 0f, 0f)]
    [InlineData(RigidbodyType2D.Dynamic, -0.5f, -0.5f)]
    [InlineData(RigidbodyType2D.Kinematic, 1f, 0f)]
    [InlineData(RigidbodyType2D.Static, 1f, 0f)]
    public void Gravity_acts_on_dynamic_bodies_by_their_gravity_scale(RigidbodyType2D type, float gravityScale, float gravities)
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var ball = Bodies.Ball(new Vector2(0f, 100f));
        ball.bodyType = type;
        ball.gravityScale = gravityScale;
        // Differs from the 1 that would hide a mistake: the expected speed has no mass in it, so
        // gravity must act as an acceleration.
        ball.mass = 3f;

        host.Frames(10);

        Assert.Equal(-Bodies.Gravity * 0.2f * gravities, ball.velocity.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_keeps_its_velocity_and_pushes_a_dynamic_one()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Physics2D.gravity = Vector2.Zero;
        var pusher = Bodies.Ball(new Vector2(0f, 0f), name: "pusher");
        pusher.isKinematic = true;
        pusher.velocity = new Vector2(2f, 0f);
        var pushed = Bodies.Ball(new Vector2(2f, 0f), name: "pushed");

        // One second at speed 2. The surfaces start 1 apart and meet after half a second; the
        // pusher's edge ends at 2.5, so the other centre must lie beyond that. The pusher itself
        // may not be slowed by the contact.
        host.Frames(50);

        Assert.Equal(new Vector2(2f, 0f), pusher.velocity);
        Assert.Equal(2f, pusher.transform.position.X, 2);
        Assert.True(pushed.transform.position.X > 2.5f, $"the dynamic ball stayed at {pushed.transform.position.X}");
    }

    [Fact]
    public void Forces_and_impulses_change_velocity_by_the_body_mass()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Physics2D.gravity = Vector2.Zero;
        var ball = Bodies.Ball(Vector2.Zero);
        ball.mass = 2f;

        ball.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        // An impulse acts at once, before any frame: 4 / 2 = 2.
        Assert.Equal(2f, ball.velocity.X, 4);

        ball.AddForce(new Vector2(0f, 100f));
        host.Frame();
        // The default mode waits for the step: 100 / 2 · 0.02 = 1.
        Assert.Equal(100f / 2f * Bodies.Step, ball.velocity.Y, 3);
        host.Frame();
        Assert.Equal(100f / 2f * Bodies.Step, ball.velocity.Y, 3); // a force lasts one step
    }

    [Fact]
    public void A_transform_moved_by_code_teleports_its_body()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        var ball = Bodies.Ball(new Vector2(0f, 0.5f));
        Assert.True(host.RunUntil(ball.IsSleeping));

        // The ball is asleep here, so writing the transform must both move the body and wake it.
        ball.transform.position = new Vector3(3f, 4f, -1f);
        host.Frame();

        Assert.False(ball.IsSleeping());
        Assert.Equal(3f, ball.position.X, 4);
        // One step of falling from 4 loses only about 0.004, which shows that the body started
        // from the new place. Physics leaves z as the code set it.
        Assert.InRange(ball.position.Y, 3.9f, 4f);
        Assert.Equal(-1f, ball.transform.position.Z);
        Assert.True(host.RunUntil(ball.IsSleeping));
        Assert.Equal(new Vector3(3f, 0.5f, -1f), ball.transform.position, new Tolerance(0.02f));
    }

    [Fact]
    public void A_body_follows_a_moved_parent_and_its_transform_stays_in_the_parent_space()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var board = new GameObject("board").transform;
        board.position = new Vector3(10f, 0f, 0f);
        Bodies.Floor(top: 0f, parent: board);
        var ball = Bodies.Ball(new Vector2(0f, 3f), parent: board);

        Assert.True(host.RunUntil(ball.IsSleeping));
        Assert.Equal(new Vector3(0f, 0.5f, 0f), ball.transform.localPosition, new Tolerance(0.02f));

        // Moves the sleeping ball's parent only. The local position has to stay the same while
        // ball.position, which is in world space, goes from x = 10 to 20.
        board.position = new Vector3(20f, 5f, 0f);
        host.Frames(3);

        Assert.Equal(new Vector3(0f, 0.5f, 0f), ball.transform.localPosition, new Tolerance(0.02f));
        Assert.Equal(20f, ball.position.X, 3);
    }

    [Fact]
    public void A_body_that_is_not_simulated_neither_falls_nor_is_found()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var ball = Bodies.Ball(new Vector2(0f, 5f));
        ball.simulated = false;

        host.Frames(10);

        Assert.Equal(5f, ball.transform.position.Y);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 5f)));
        // No frame runs between switching the body on and the query, so the query must see the
        // change immediately.
        ball.simulated = true;
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0f, 5f)));
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        // The template keeps its collider but must stay out of the physics world: the point query
        // finds nothing at its place, and its position is still unchanged at the end.
        var template = Bodies.Ball(new Vector2(0f, 0.5f), name: "fruit").gameObject.MakeTemplate();
        host.Frame();
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 0.5f)));

        var left = Component.Instantiate(template, new Vector3(-2f, 3f, 0f), 0f);
        var right = Component.Instantiate(template, new Vector3(2f, 6f, 0f), 0f);
        host.Frames(5);
        Assert.True(left.transform.position.Y < 3f && right.transform.position.Y < 6f);
        Assert.Equal(-2f, left.transform.position.X, 4);
        Assert.Equal(2f, right.transform.position.X, 4);

        // The frame after Destroy lets the removal take effect. The right copy must then fall and
        // rest as before, showing that the two share no body.
        Component.Destroy(left);
        host.Frame();
        Assert.True(host.RunUntil(() => right.GetComponent<Rigidbody2D>()!.IsSleeping()));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-2f, 0.5f)));
        Assert.Same(right, Physics2D.OverlapPoint(new Vector2(2f, 0.5f))?.gameObject);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), template.transform.position);
    }

    [Fact]
    public void A_body_marked_to_survive_goes_on_falling_in_the_next_screen()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        // This floor lies far below, so the ball is still in the air when the second screen loads
        // and can only come to rest on that screen's floor at 0.
        host.Engine.RegisterScreen(new Core.LambdaScreen("first", _ => Bodies.Floor(top: -100f)));
        host.Engine.RegisterScreen(new Core.LambdaScreen("second", _ => Bodies.Floor(top: 0f)));
        host.Load("first");
        var ball = Bodies.Ball(new Vector2(0f, 3f));
        Component.DontDestroyOnLoad(ball.gameObject);

        host.Load("second");
        Assert.True(host.RunUntil(ball.IsSleeping));

        Bodies.Near(0.5f, ball.transform.position.Y);
        Assert.Same(ball.GetComponent<Collider2D>(), Physics2D.OverlapPoint(new Vector2(0f, 0.5f)));
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a distance. Two vectors that count as equal must
    /// share a hash code, and nearness gives no usable key, so the hash is constant.
    /// </summary>
    private sealed class Tolerance(float within) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= within;

        public int GetHashCode(Vector3 v) => 0;
    }
}
