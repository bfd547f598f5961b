using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Zestora.Engine;

/// <summary>The simulation of one screen: its Aether world and the components registered in it.</summary>
internal sealed class PhysicsWorld
{
    // No time-of-impact sweeps: a body meets a static one through its ordinary contact, as it meets
    // another moving body. What sweeps would guard against, a body passing through a thin shape in
    // one step, the screens' shapes are too thick for (a fruit moves at most its own radius a step,
    // the floor is three radii deep); and sweeping each resting column's bottom body against the
    // floor on every step, with the sub-steps its pressed contact set off, was a tenth of a replay.
    static PhysicsWorld() => Settings.ContinuousPhysics = false;

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        world = new World();
        world.ContactManager.ContactFilter = CanMeet;
    }

    // Aether's defaults but for the position passes: its 3 leave the overlaps of a column of heavy
    // fruits that has just landed to be pushed apart over seconds, during which the column creeps
    // and never sleeps (Aether puts a group to sleep only once its overlaps are within the slop).
    // The passes stop as soon as the overlaps are, so a board at rest costs no more.
    private SolverIterations iterations = new()
    {
        VelocityIterations = 8,
        PositionIterations = 10,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };

    public readonly Scene scene;
    public readonly World world;
    public readonly List<Rigidbody2D> bodies = new();
    public readonly List<Collider2D> colliders = new();
    private readonly ColumnSolver columns = new();

    /// <summary>Whether column bodies stand in Aether's broad phase: only while a body that Aether steps could meet them.</summary>
    public bool columnsInBroadPhase;

    public bool IsLive => scene.isActivated && !scene.isUnloaded;

    /// <summary>
    /// Brings bodies to transforms that code moved or scaled, and hands components whose object now
    /// simulates in another world (kept across a screen change) over to it.
    /// </summary>
    public void SyncTransforms()
    {
        // Backwards: a component that changed screens leaves these lists while they are walked.
        for (var i = colliders.Count - 1; i >= 0; i--)
        {
            if (i < colliders.Count)
            {
                colliders[i].SyncFromTransform(this);
            }
        }

        for (var i = bodies.Count - 1; i >= 0; i--)
        {
            if (i < bodies.Count)
            {
                bodies[i].SyncFromTransform(this);
            }
        }
    }

    public void Step(float step, Vector2 gravity)
    {
        SyncTransforms();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].PrepareStep(step, gravity);
        }

        var stepped = false;
        for (var i = 0; i < bodies.Count && !stepped; i++)
        {
            stepped = !bodies[i].inColumn && bodies[i].bodyType == RigidbodyType2D.Dynamic && bodies[i].simulated;
        }

        if (stepped != columnsInBroadPhase)
        {
            columnsInBroadPhase = stepped;
            for (var i = 0; i < bodies.Count; i++)
            {
                bodies[i].ApplyEnabled();
            }
        }

        columns.Step(this, step, gravity.Y);
        world.Gravity = gravity.ToAether();
        world.Step(step, ref iterations);
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].FinishStep();
        }
    }

    /// <summary>Whether the body takes part in the simulation and the queries (a column body may do so outside Aether's broad phase).</summary>
    public static bool InSimulation(Body b) => b.Enabled || b.Tag is Rigidbody2D { inColumn: true, simulated: true };

    /// <summary>The shapes of column bodies outside Aether's broad phase, for point queries.</summary>
    public void QueryColumnBodies(nkast.Aether.Physics2D.Common.Vector2 point, float margin, Func<Fixture, bool> hit)
    {
        if (columnsInBroadPhase)
        {
            return;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.inColumn && rb.simulated && rb.body is { } b)
            {
                var p = b.Position;
                var dx = point.X - p.X;
                var dy = point.Y - p.Y;
                var reach = rb.columnRadius + margin;
                // The radius is looked at again only at the next step; a shape changed since may be larger.
                if (!rb.columnCheckDue && dx * dx + dy * dy > reach * reach)
                {
                    continue;
                }

                foreach (var f in b.FixtureList)
                {
                    hit(f);
                }
            }
        }
    }

    /// <summary>
    /// Column bodies resting on <paramref name="leaving"/> (which is going, or leaving the simulation)
    /// wake, as Aether wakes the bodies that a removed body touched.
    /// </summary>
    public void WakeColumnBodiesOn(Body leaving)
    {
        float left, right, bottom;
        if (leaving.Tag is Rigidbody2D { inColumn: true } column)
        {
            // Its shapes may have gone before it.
            var at = leaving.Position;
            left = at.X - column.columnRadius;
            right = at.X + column.columnRadius;
            bottom = at.Y - column.columnRadius;
        }
        else if (leaving.FixtureList.Count > 0)
        {
            leaving.GetTransform(out AetherTransform xf);
            left = bottom = float.PositiveInfinity;
            right = float.NegativeInfinity;
            foreach (var f in leaving.FixtureList)
            {
                f.Shape.ComputeAABB(out var box, ref xf, 0);
                left = MathF.Min(left, box.LowerBound.X);
                right = MathF.Max(right, box.UpperBound.X);
                bottom = MathF.Min(bottom, box.LowerBound.Y);
            }
        }
        else
        {
            return;
        }

        foreach (var rb in bodies)
        {
            if (rb.inColumn && rb.body is { } b && !ReferenceEquals(b, leaving))
            {
                var p = b.Position;
                if (p.X + rb.columnRadius > left && p.X - rb.columnRadius < right && p.Y > bottom)
                {
                    rb.WakeUp();
                }
            }
        }
    }

    // Shapes each held on an axis (a static body, or a body frozen on it and in rotation) that lie
    // apart along it can never touch, so they get no contact: it would cost every step, and its
    // making would wake both (a fruit falling past the next column's resting ones). A body moved by
    // code, or held otherwise, has its pairs looked at again (Rigidbody2D.Refilter).
    private static bool CanMeet(Fixture a, Fixture b)
    {
        var held = HeldAxes(a.Body) & HeldAxes(b.Body);
        if (held == RigidbodyConstraints2D.None)
        {
            return true;
        }

        var ea = Extent(a);
        var eb = Extent(b);
        var apartOnX = ea.UpperBound.X < eb.LowerBound.X || eb.UpperBound.X < ea.LowerBound.X;
        var apartOnY = ea.UpperBound.Y < eb.LowerBound.Y || eb.UpperBound.Y < ea.LowerBound.Y;
        return !(((held & RigidbodyConstraints2D.FreezePositionX) != 0 && apartOnX)
            || ((held & RigidbodyConstraints2D.FreezePositionY) != 0 && apartOnY));
    }

    private static RigidbodyConstraints2D HeldAxes(Body body) => body.BodyType switch
    {
        BodyType.Static => RigidbodyConstraints2D.FreezePosition,
        BodyType.Dynamic when body.Tag is Rigidbody2D { freezeRotation: true } rb => rb.constraints & RigidbodyConstraints2D.FreezePosition,
        _ => RigidbodyConstraints2D.None,
    };

    private static AABB Extent(Fixture f)
    {
        f.Body.GetTransform(out AetherTransform xf);
        f.Shape.ComputeAABB(out var box, ref xf, 0);
        return box;
    }
}
