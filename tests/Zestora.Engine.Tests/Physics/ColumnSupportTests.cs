/*
 * Stacks fruits on a ledge above a floor, waits until they sleep, then disturbs the support and
 * checks where they end up. The first test takes its change from a string in Ways, which also
 * decides what kind of body the ledge gets. The second sets a kinematic platform moving under a
 * sleeping stack and compares heights after each frame. Both rely on the column being asleep
 * before the change, since waking it is what is tested.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Engine.Tests.Physics;

/// <summary>
/// A resting column of fruits whose support goes, in each of the ways code can take it away: the
/// fruits wake and fall to what lies below instead of staying asleep in mid-air.
/// </summary>
public class ColumnSupportTests
{
    private const float Radius = 0.32f;
    private const float Ledge = 2f;

    private static Rigidbody2D Fruit(float y, string name) => Bodies.HeldBall(new Vector2(0f, y), Radius, name);

    /// <summary>
    /// The wording matters: the prefixes "ledge body" and "ledge kinematic" give the ledge a static
    /// or kinematic body, other ways leave it a bare collider, and the full string picks the case
    /// in the switch.
    /// </summary>
    public static TheoryData<string> Ways => new()
    {
        "ledge destroyed",
        "ledge collider disabled",
        "ledge object deactivated",
        "ledge turned into a trigger",
        "ledge moved away by code",
        "ledge body destroyed",
        "ledge body not simulated",
        "ledge body moved away by code",
        "ledge kinematic body moved away by code",
        "bottom fruit's collider disabled",
        "bottom fruit moved away by code",
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_sleeping_column_falls_when_its_support_goes(string way)
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        Bodies.Floor(top: 0f);
        var ledge = Bodies.Floor(top: Ledge);
        // Narrowed from 40 so that it can be moved out of the way. At full width a ledge shifted
        // to x = 10 would still span -10 to 30 and go on holding the column at x = 0.
        ledge.size = new Vector2(2f, 1f);
        if (way.StartsWith("ledge body", StringComparison.Ordinal) || way.StartsWith("ledge kinematic", StringComparison.Ordinal))
        {
            var rb = ledge.gameObject.AddComponent<Rigidbody2D>();
            rb.bodyType = way.StartsWith("ledge kinematic", StringComparison.Ordinal) ? RigidbodyType2D.Kinematic : RigidbodyType2D.Static;
        }

        var column = new List<Rigidbody2D>();
        for (var r = 0; r < 3; r++)
        {
            // Centres start touching, at 2.32, 2.96 and 3.60, so the stack has hardly any settling
            // to do.
            column.Add(Fruit(Ledge + Radius + 2f * Radius * r, $"fruit {r}"));
        }

        Assert.True(host.RunUntil(() => column.TrueForAll(f => f.IsSleeping()), maxSeconds: 5f), "the column never slept on the ledge");
        // Makes sure that the column sleeps on the ledge and has not already reached the floor.
        Bodies.Near(Ledge + Radius, column[0].transform.position.Y, within: 0.02f);

        // What the fruits left standing come to rest on: the floor, or the ledge when only the bottom fruit goes.
        var standing = column;
        // Height of the surface that the remaining fruits should end on, used in the final loop.
        var floor = 0f;
        switch (way)
        {
            case "ledge destroyed":
            case "ledge body destroyed":
                Component.Destroy(ledge.gameObject);
                break;
            case "ledge collider disabled":
                ledge.enabled = false;
                break;
            case "ledge object deactivated":
                ledge.gameObject.SetActive(false);
                break;
            case "ledge turned into a trigger":
                ledge.isTrigger = true;
                break;
            case "ledge moved away by code":
            case "ledge body moved away by code":
            case "ledge kinematic body moved away by code":
                ledge.transform.position = new Vector3(10f, ledge.transform.position.Y, 0f);
                break;
            case "ledge body not simulated":
                ledge.GetComponent<Rigidbody2D>()!.simulated = false;
                break;
            case "bottom fruit's collider disabled":
                // This fruit has lost the shape that could hold it up, so it is left out of the
                // checks. The two above drop by one diameter, to 2.32 and 2.96.
                column[0].GetComponent<CircleCollider2D>()!.enabled = false;
                standing = column.GetRange(1, 2);
                floor = Ledge;
                break;
            case "bottom fruit moved away by code":
                // Placed beside the ledge, at resting height on the floor, where it no longer
                // supports the others.
                column[0].transform.position = new Vector3(5f, Radius, 0f);
                standing = column.GetRange(1, 2);
                floor = Ledge;
                break;
        }

        // Runs a fixed time because the fruits are asleep at the moment of the change, and a wait
        // on IsSleeping could be met before they wake. Falling 2 units takes about 0.64 s, which
        // leaves time to settle.
        host.RunFor(3f);
        Assert.True(standing.TrueForAll(f => f.IsSleeping()), "the column never came to rest again");
        for (var r = 0; r < standing.Count; r++)
        {
            Bodies.Near(floor + Radius + 2f * Radius * r, standing[r].transform.position.Y, within: 0.03f);
        }
    }

    // Up, and down slowly enough that gravity keeps the fruits on it (faster, they would part from it for a moment).
    [Theory]
    [InlineData(1f)]
    [InlineData(-0.2f)]
    public void A_sleeping_column_rides_a_kinematic_body_that_starts_to_move(float speed)
    {
        using var host = new HeadlessHost { FrameTime = Bodies.Step };
        var platform = Bodies.Floor(top: Ledge);
        platform.size = new Vector2(2f, 1f);
        var rb = platform.gameObject.AddComponent<Rigidbody2D>();
        rb.bodyType = RigidbodyType2D.Kinematic;
        var column = new List<Rigidbody2D> { Fruit(Ledge + Radius, "lower"), Fruit(Ledge + 3f * Radius, "upper") };
        Assert.True(host.RunUntil(() => column.TrueForAll(f => f.IsSleeping()), maxSeconds: 5f), "the column never slept on the platform");

        // Only the platform's velocity is set; the sleeping fruits have to be woken by its motion.
        rb.velocity = new Vector2(0f, speed);
        for (var i = 0; i < 50; i++)
        {
            host.Frame();
            var top = platform.transform.position.Y + 0.5f;
            // The box is 1 high, hence the 0.5 above its centre. At speed 1 it climbs 0.02 a
            // frame, so a column that lags by two frames already misses the 0.03 allowed.
            Bodies.Near(top + Radius, column[0].transform.position.Y, within: 0.03f);
            Bodies.Near(top + 3f * Radius, column[1].transform.position.Y, within: 0.03f);
        }
    }
}
