/*
 * Builds a physics scene in code for the benchmarks: a fixed floor and a grid of circles that fall
 * onto it and settle in columns.
 */
using System.Numerics;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Benchmarks;

internal static class BenchScenes
{
    /// <summary>A floor and 49 circle bodies in seven columns, dropped so they come to rest.</summary>
    public static void AddRestingBoard(HeadlessHost host)
    {
        _ = host;
        var floor = new GameObject("floor");
        floor.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(20f, 1f);

        for (var column = 0; column < 7; column++)
        {
            for (var row = 0; row < 7; row++)
            {
                var fruit = new GameObject($"fruit {column},{row}");
                // The floor's top is at y = 0, so the lowest circles start 0.65 - 0.62 = 0.03
                // above it, and those higher up 1.35 - 1.24 = 0.11 apart.
                fruit.transform.localPosition = new Vector3((column - 3) * 1.3f, 0.65f + row * 1.35f, 0f);
                fruit.AddComponent<CircleCollider2D>().radius = 0.62f;
                var body = fruit.AddComponent<Rigidbody2D>();
                body.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
            }
        }
    }
}
