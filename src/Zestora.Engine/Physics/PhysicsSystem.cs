using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zestora.Engine;

/// <summary>
/// Steps one world per screen in the fixed step and answers point queries. Objects kept across
/// screen changes simulate in the running screen's world, so they meet what that screen holds.
/// The system installs itself in the engine the first time a physics component or query needs it.
/// </summary>
internal sealed class PhysicsSystem : EngineSystem
{
    private const float QueryMargin = 1e-4f;

    private static Engine? cachedEngine;
    private static PhysicsSystem? cachedSystem;

    private readonly List<PhysicsWorld> worlds = new();
    private readonly List<PhysicsWorld> leftBehind = new();
    private readonly List<Collider2D> hits = new();
    private readonly QueryReportFixtureDelegate collectHit;
    private readonly Func<Fixture, bool> collectColumnHit;
    private AetherVector2 queryPoint;
    private int sequence;

    private PhysicsSystem()
    {
        collectHit = CollectHit;
        collectColumnHit = CollectHit;
    }

    public Vector2 gravity = new(0f, -9.81f);

    public static PhysicsSystem Of(Engine engine)
    {
        if (ReferenceEquals(cachedEngine, engine))
        {
            return cachedSystem!;
        }

        var system = engine.GetSystem<PhysicsSystem>();
        if (system is null)
        {
            system = new PhysicsSystem();
            engine.AddSystem(system);
        }

        cachedEngine = engine;
        cachedSystem = system;
        return system;
    }

    /// <summary>The screen whose world simulates the object: its own, or the running one for a survivor.</summary>
    public static Scene SimulationScene(GameObject go) =>
        go.Scene.isPersistent ? Engine.Current.ScreenManager.ActiveScene : go.Scene;

    public PhysicsWorld WorldFor(GameObject go) => WorldOf(SimulationScene(go));

    private PhysicsWorld WorldOf(Scene scene)
    {
        var world = scene.FindFeature<PhysicsWorld>();
        if (world is null)
        {
            world = scene.GetFeature(static s => new PhysicsWorld(s));
            worlds.Add(world);
        }

        return world;
    }

    /// <summary>Enable order, so the most recent of two colliders at one depth wins a point query.</summary>
    public int NextSequence() => ++sequence;

    protected override void OnFixedStep(float step)
    {
        for (var i = 0; i < worlds.Count; i++)
        {
            if (worlds[i].IsLive)
            {
                worlds[i].Step(step, gravity);
            }
        }
    }

    protected override void OnSceneUnloaded(Scene scene)
    {
        for (var i = 0; i < worlds.Count; i++)
        {
            if (ReferenceEquals(worlds[i].scene, scene))
            {
                // Survivors move once the next screen is running, into its world.
                leftBehind.Add(worlds[i]);
                worlds.RemoveAt(i);
                return;
            }
        }
    }

    protected override void OnSceneActivated(Scene scene)
    {
        foreach (var world in leftBehind)
        {
            world.SyncTransforms();
        }

        leftBehind.Clear();
    }

    public void SyncTransforms()
    {
        for (var i = 0; i < worlds.Count; i++)
        {
            if (worlds[i].IsLive)
            {
                worlds[i].SyncTransforms();
            }
        }
    }

    public Collider2D? OverlapPoint(Vector2 point)
    {
        Collect(point);
        Collider2D? best = null;
        for (var i = 0; i < hits.Count; i++)
        {
            if (best is null || TopmostFirst.Instance.Compare(hits[i], best) < 0)
            {
                best = hits[i];
            }
        }

        hits.Clear();
        return best;
    }

    public int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        Collect(point);
        results.AddRange(hits);
        hits.Clear();
        results.Sort(TopmostFirst.Instance);
        return results.Count;
    }

    private void Collect(Vector2 point)
    {
        SyncTransforms();
        queryPoint = point.ToAether();
        var margin = new AetherVector2(QueryMargin, QueryMargin);
        var box = new AABB(queryPoint - margin, queryPoint + margin);
        for (var i = 0; i < worlds.Count; i++)
        {
            if (worlds[i].IsLive)
            {
                worlds[i].world.QueryAABB(collectHit, ref box);
                worlds[i].QueryColumnBodies(queryPoint, QueryMargin, collectColumnHit);
            }
        }
    }

    private bool CollectHit(Fixture fixture)
    {
        if (fixture.Tag is Collider2D collider && fixture.TestPoint(ref queryPoint))
        {
            collider.queryDepth = collider.transform.position.Z;
            hits.Add(collider);
        }

        return true;
    }

    // Nearest the camera first (the lower z), then the most recently enabled.
    private sealed class TopmostFirst : IComparer<Collider2D>
    {
        public static readonly TopmostFirst Instance = new();

        public int Compare(Collider2D? a, Collider2D? b)
        {
            var byDepth = a!.queryDepth.CompareTo(b!.queryDepth);
            return byDepth != 0 ? byDepth : b.sequence.CompareTo(a.sequence);
        }
    }
}
