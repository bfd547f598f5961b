/*
 * Measures physics once a stacked board has gone to sleep, so the figures are for resting bodies
 * and not for falling ones. Setup drops seven columns of seven circles onto a floor and waits for
 * sleep. The benchmarks then share that one world, entering it through the physics system, a whole
 * host frame or a static query.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zestora.Engine;
using Zestora.Testing;

namespace Zestora.Benchmarks;

/// <summary>The board's 49 fruits at rest in their columns: one physics step, one frame, one point query.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Neighbours are at least 0.65 apart, more than a fruit's 0.64 diameter, so columns do not
    /// touch.
    /// </summary>
    private static readonly float[] ColumnX = [-2f, -1.33f, -0.68f, 0f, 0.68f, 1.36f, 2.02f];

    private HeadlessHost host = null!;
    private EngineSystem physics = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost { FrameTime = 0.02f };
        var board = new GameObject("screenscale").transform;
        var floor = new GameObject("floor");
        floor.transform.SetParent(board, false);
        // Half the box's height below zero, which puts the floor's top at y 0.
        floor.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(20f, 1f);
        var bodies = new List<Rigidbody2D>();
        for (var c = 0; c < 7; c++)
        {
            for (var r = 0; r < 7; r++)
            {
                var fruit = new GameObject($"fruit {c},{r}");
                fruit.transform.SetParent(board, false);
                // Rows start 0.9 apart, leaving gaps of 0.26 that close as the fruits land.
                fruit.transform.localPosition = new Vector3(ColumnX[c], 6.5f + 0.9f * r, -1f);
                var body = fruit.AddComponent<Rigidbody2D>();
                body.constraints = RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation;
                fruit.AddComponent<CircleCollider2D>().radius = 0.32f;
                bodies.Add(body);
            }
        }

        if (!host.RunUntil(() => bodies.TrueForAll(b => b.IsSleeping()), maxSeconds: 20f))
        {
            throw new InvalidOperationException("The board did not come to rest");
        }

        physics = host.Engine.GetSystem<PhysicsSystem>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RestingStep() => physics.RunFixedStep(0.02f);

    [Benchmark]
    public void RestingFrame() => host.Frame(0.02f);

    /// <summary>
    /// Resting centres in the middle column are near 0.32, 0.96 and 1.6, so this point falls just
    /// inside the third fruit.
    /// </summary>
    [Benchmark]
    public Collider2D? PointQuery() => Physics2D.OverlapPoint(new Vector2(0f, 1.3f));
}
