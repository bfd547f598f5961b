/*
 * Checks which collider a point query returns, and when a change to an object shows up in the
 * answer. Each test opens a HeadlessHost, builds objects through the Bodies helpers or by hand,
 * changes them, and asks Physics2D again. Many of the queries follow a change with no frame in
 * between, so they fail if colliders are refreshed only by a simulation step. Host.Frame or Frames
 * is called where time must pass: for falling bodies, for a destroyed object, or to settle a scene
 * before it is changed.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Physics;

public class PointQueryTests
{
    /// <summary>
    /// The points lie just inside or just outside an edge. (1.36, 1.36) is 0.36 from the circle's
    /// centre on both axes, about 0.509 away, so it misses a radius of 0.5 although a square of
    /// that half-width would contain it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, "circle")]
    [InlineData(1.45f, 1f, "circle")]
    [InlineData(1.36f, 1.36f, null)] // inside the circle's bounding box, outside the circle
    [InlineData(1.55f, 1f, null)]
    [InlineData(-2f, 0.9f, "box")] // the box is 2 × 1, turned upright
    [InlineData(-2.4f, -0.9f, "box")]
    [InlineData(-2.9f, 0f, null)]
    [InlineData(-2f, 1.1f, null)]
    [InlineData(4f, 4.9f, "scaled")] // radius 0.5 under a parent scaled by 2
    [InlineData(4f, 5.1f, null)]
    public void OverlapPoint_finds_the_collider_under_the_point_and_not_next_to_it(float x, float y, string? expected)
    {
        using var host = new HeadlessHost();
        Bodies.Circle(new Vector2(1f, 1f), radius: 0.5f, name: "circle");
        var box = new GameObject("box");
        box.transform.position = new Vector3(-2f, 0f, 0f);
        // Turned by 90 degrees, the box spans x -2.5 to -1.5 and y -1 to 1. The point (-2.9, 0)
        // would hit the unturned box, and (-2, 0.9) would miss it, so both rows fail if the
        // rotation is ignored.
        box.transform.rotation = 90f;
        box.AddComponent<BoxCollider2D>().size = new Vector2(2f, 1f);
        var parent = new GameObject("parent").transform;
        parent.localScale = new Vector3(2f, 2f, 1f);
        var scaled = new GameObject("scaled");
        scaled.transform.SetParent(parent, worldPositionStays: false);
        // The world position is set after the parenting, so the parent's scale does not shift the
        // centre away from (4, 4). It still doubles the radius to 1, which puts the top edge at y
        // = 5, between the rows 4.9 and 5.1.
        scaled.transform.position = new Vector3(4f, 4f, 0f);
        scaled.AddComponent<CircleCollider2D>().radius = 0.5f;

        var hit = Physics2D.OverlapPoint(new Vector2(x, y));

        Assert.Equal(expected, hit?.name);
    }

    [Fact]
    public void A_disabled_collider_or_an_inactive_object_is_not_found()
    {
        using var host = new HeadlessHost();
        var circle = Bodies.Circle(Vector2.Zero);
        var at = Vector2.Zero;
        Assert.Same(circle, Physics2D.OverlapPoint(at));

        circle.enabled = false;
        Assert.Null(Physics2D.OverlapPoint(at));
        circle.enabled = true;
        Assert.Same(circle, Physics2D.OverlapPoint(at));

        circle.gameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(at));
        circle.gameObject.SetActive(true);
        Assert.Same(circle, Physics2D.OverlapPoint(at));

        Component.Destroy(circle.gameObject);
        // The query comes after a full frame, so this test makes no claim about a destroyed object
        // within the frame that destroys it.
        host.Frame();
        Assert.Null(Physics2D.OverlapPoint(at));
    }

    [Fact]
    public void The_topmost_collider_comes_first_then_the_most_recently_enabled()
    {
        using var host = new HeadlessHost();
        var back = Bodies.Circle(Vector2.Zero, z: 0f, name: "back");
        var front = Bodies.Circle(Vector2.Zero, z: -1f, name: "front");
        var older = Bodies.Circle(Vector2.Zero, z: -2f, name: "older");
        // Shares z = -2 with "older", so depth cannot separate the two and the order of enabling
        // decides. The lower z counts as nearer the top.
        var newer = Bodies.Circle(Vector2.Zero, z: -2f, name: "newer");
        // The list starts with an entry in it. The exact comparison below fails if OverlapPointAll
        // appends to the list instead of replacing its contents.
        var results = new List<Collider2D> { back };

        Assert.Same(newer, Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Equal(4, Physics2D.OverlapPointAll(Vector2.Zero, results));
        Assert.Equal(new Collider2D[] { newer, older, front, back }, results);

        // Switching it off and on makes "older" the most recently enabled of the tied pair, so it
        // now comes ahead of "newer".
        older.enabled = false;
        older.enabled = true;
        Assert.Same(older, Physics2D.OverlapPoint(Vector2.Zero));

        // A miss must also empty the list, which still holds four colliders from the earlier call.
        Assert.Equal(0, Physics2D.OverlapPointAll(new Vector2(5f, 5f), results));
        Assert.Empty(results);
    }

    [Fact]
    public void A_collider_moved_by_code_is_found_at_its_new_place_at_once()
    {
        using var host = new HeadlessHost();
        var marker = Bodies.Circle(Vector2.Zero, radius: 0.3f);
        // The frame lets the engine take in the collider at the origin first, so the move below
        // has to replace a place that is already known.
        host.Frame();

        marker.transform.position = new Vector3(3f, 0f, 0f);

        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Same(marker, Physics2D.OverlapPoint(new Vector2(3f, 0f)));
        // With radius 0.3 about x = 3 the edge is at 3.3, so 3.2 is inside and 3.4 outside.
        Assert.True(marker.OverlapPoint(new Vector2(3.2f, 0f)));
        Assert.False(marker.OverlapPoint(new Vector2(3.4f, 0f)));
    }

    // A collider at (1, 0) under "parent" under "grandparent", both at the origin; "other" stands at (0, 5).
    [Theory]
    [InlineData("parent moved", 1f, 2f)]
    [InlineData("parent turned", 0f, 1f)]
    [InlineData("parent scaled", 3f, 0f)]
    [InlineData("grandparent moved", 4f, -3f)]
    [InlineData("moved under another", 1f, 5f)]
    public void A_collider_follows_any_change_above_it_at_once(string change, float x, float y)
    {
        using var host = new HeadlessHost();
        var grandparent = new GameObject("grandparent").transform;
        var parent = new GameObject("parent").transform;
        parent.SetParent(grandparent, false);
        var other = new GameObject("other").transform;
        other.position = new Vector3(0f, 5f, 0f);
        var circle = Bodies.Circle(Vector2.Zero, radius: 0.3f);
        // Parenting without keeping the world position, then setting the local one, puts the
        // circle at (1, 0), because both ancestors sit at the origin unscaled and unturned.
        circle.transform.SetParent(parent, false);
        circle.transform.localPosition = new Vector3(1f, 0f, 0f);
        host.Frame();
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(1f, 0f)));

        switch (change)
        {
            case "parent moved":
                parent.localPosition = new Vector3(0f, 2f, 0f);
                break;
            case "parent turned":
                // A quarter turn of the parent carries the local point (1, 0) to (0, 1), the place
                // this row expects.
                parent.localRotation = 90f;
                break;
            case "parent scaled":
                parent.localScale = new Vector3(3f, 3f, 1f);
                break;
            case "grandparent moved":
                // The offset passes through two levels: (3, -3) plus the local (1, 0) gives (4,
                // -3).
                grandparent.position = new Vector3(3f, -3f, 0f);
                break;
            case "moved under another":
                // The local position (1, 0) is kept under the new parent at (0, 5), so the circle
                // lands at (1, 5).
                circle.transform.SetParent(other, false);
                break;
        }

        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(x, y)));
        // The old place must be free in all five cases. In the scaled one the circle has radius
        // 0.9 about x = 3 and reaches down to 2.1, still clear of 1.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1f, 0f)));
        if (change == "parent scaled")
        {
            Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(x + 0.8f, y))); // the radius grew with it
        }

        // The same answer is expected after a frame, so the step must not put back the old place.
        host.Frame();
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void A_collider_grows_and_shrinks_with_its_transform_and_its_size()
    {
        using var host = new HeadlessHost();
        var circle = Bodies.Circle(Vector2.Zero, radius: 0.5f);
        // The point at 0.9 tells the stages apart: the reach is 0.5 at first, 1.0 at scale 2, and
        // 0.8 once the radius is 0.4. The offset of 0.2 is scaled too, which moves the centre to
        // 0.4 and leaves the point 0.5 away, inside 0.8.
        var edge = new Vector2(0.9f, 0f);
        Assert.Null(Physics2D.OverlapPoint(edge));

        circle.transform.localScale = new Vector3(2f, 2f, 1f);
        Assert.Same(circle, Physics2D.OverlapPoint(edge));

        circle.radius = 0.4f;
        Assert.Null(Physics2D.OverlapPoint(edge));

        circle.offset = new Vector2(0.2f, 0f);
        Assert.Same(circle, Physics2D.OverlapPoint(edge));
    }

    [Fact]
    public void A_trigger_is_found_but_lets_bodies_pass()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var floor = Bodies.Floor(top: 0f);
        floor.isTrigger = true;
        var ball = Bodies.Ball(new Vector2(0f, 1f));

        host.Frames(30);

        // The floor's top is at 0, so a ball whose centre is below -0.5 has gone through it and is
        // not resting on it.
        Assert.True(ball.transform.position.Y < -0.5f);
        // Asked at x = 5, well away from the ball dropped at x = 0, so the hit is the floor
        // itself.
        Assert.Same(floor, Physics2D.OverlapPoint(new Vector2(5f, -0.5f)));
    }

    [Fact]
    public void The_colliders_of_a_body_belong_to_it_whatever_order_they_were_enabled_in()
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var go = new GameObject("fruit");
        go.transform.position = new Vector3(0f, 5f, 0f);
        // The collider is added before the body on purpose: attachedRigidbody starts out null and
        // has to be filled in when the body arrives.
        var collider = go.AddComponent<CircleCollider2D>();
        Assert.Null(collider.attachedRigidbody);

        var body = go.AddComponent<Rigidbody2D>();
        Assert.Same(body, collider.attachedRigidbody);
        host.Frames(10);
        Assert.Same(collider, Physics2D.OverlapPoint(body.position));

        // Disabling the body releases the collider without removing it: it no longer has a body
        // and stops moving, yet a query still finds it where it stopped.
        body.enabled = false;
        Assert.Null(collider.attachedRigidbody);
        var stopped = go.transform.position;
        host.Frames(10);
        Assert.Equal(stopped, go.transform.position);
        Assert.Same(collider, Physics2D.OverlapPoint(new Vector2(stopped.X, stopped.Y)));
    }
}
