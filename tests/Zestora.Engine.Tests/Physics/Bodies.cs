using System.Numerics;
using Zestora.Engine;

namespace Zestora.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: floors, balls and boxes.</summary>
internal static class Bodies
{
    public const float Gravity = 9.81f;
    public const float Step = 0.02f;

    /// <summary>A static floor (a collider without a body) whose top is at <paramref name="top"/>.</summary>
    public static BoxCollider2D Floor(float top = 0f, Transform? parent = null)
    {
        var floor = new GameObject("floor");
        floor.transform.SetParent(parent, false);
        floor.transform.localPosition = new Vector3(0f, top - 0.5f, 0f);
        var box = floor.AddComponent<BoxCollider2D>();
        box.size = new Vector2(40f, 1f);
        return box;
    }

    public static Rigidbody2D Ball(Vector2 at, float radius = 0.5f, Transform? parent = null, string name = "ball")
    {
        var ball = new GameObject(name);
        ball.transform.SetParent(parent, false);
        ball.transform.localPosition = new Vector3(at, 0f);
        var body = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>().radius = radius;
        return body;
    }

    /// <summary>A ball held in its column as the board's fruits are: on its x, without turning (a column body).</summary>
    public static Rigidbody2D HeldBall(Vector2 at, float radius, string name = "fruit")
    {
        var fruit = Ball(at, radius, name: name);
        fruit.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
        return fruit;
    }

    public static CircleCollider2D Circle(Vector2 at, float radius = 0.5f, float z = 0f, string name = "circle")
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, z);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        return c;
    }

    /// <summary>Resting contacts keep a few millimetres of overlap, more down a stack.</summary>
    public static void Near(float expected, float actual, float within = 0.08f) =>
        Assert.InRange(actual, expected - within, expected + within);

    public static Vector2 XY(this Transform t) => new(t.position.X, t.position.Y);
}
