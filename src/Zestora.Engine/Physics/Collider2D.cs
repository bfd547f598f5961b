using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zestora.Engine;

/// <summary>
/// A shape in the screen's simulation. It belongs to the <see cref="Rigidbody2D"/> on its object;
/// without one it stands on a static body of its own that follows the transform when code moves it.
/// Sizes are in the transform's local units and scale with it.
/// </summary>
public abstract class Collider2D : Behaviour
{
    // The density only weighs shapes against each other: a body's mass is set on the body.
    private protected const float Density = 1f;
    private const float Friction = 0.4f;

    // Below this a shape would be degenerate (a scale tween that starts at zero, say).
    private protected const float MinimumExtent = 1e-4f;

    private bool trigger;
    private Vector2 offsetValue;

    private PhysicsWorld? world;
    private Fixture? fixture;
    private Body? ownBody;
    private Vector2 builtScale;
    private Vector3 syncedPosition;
    private float syncedRotation;
    private long syncedStamp;

    internal int sequence;
    internal float queryDepth;

    /// <summary>Found by point queries, but pushes nothing.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            trigger = value;
            if (fixture is not null)
            {
                if (value && !fixture.IsSensor)
                {
                    // It carries nothing from now on.
                    world?.WakeColumnBodiesOn(fixture.Body);
                }

                fixture.IsSensor = value;
                NoteShapeChange(fixture.Body);
            }
        }
    }

    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            offsetValue = value;
            Rebuild();
        }
    }

    internal Fixture? Fixture => fixture;

    /// <summary>The body this collider is a shape of; null when it stands on its own (static).</summary>
    public Rigidbody2D? attachedRigidbody => fixture?.Body?.Tag as Rigidbody2D;

    protected override void OnEnable() => Register(PhysicsSystem.Of(Engine.Current));

    protected override void OnDisable() => Unregister();

    protected override void OnCloned(Component original)
    {
        world = null;
        fixture = null;
        ownBody = null;
        syncedStamp = 0;
    }

    /// <summary>Whether the point (world units) lies inside this collider as the simulation has it.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (fixture is null || !PhysicsWorld.InSimulation(fixture.Body))
        {
            return false;
        }

        world?.SyncTransforms();
        var p = point.ToAether();
        return fixture is not null && fixture.TestPoint(ref p);
    }

    /// <summary>Makes this collider's shape on <paramref name="body"/> from its size, offset and scale.</summary>
    private protected abstract Fixture CreateFixture(Body body, Vector2 scale, AetherVector2 offset);

    /// <summary>Makes the shape again, on the object's body if it has one (after a size or body change).</summary>
    internal void Rebuild()
    {
        if (world is null)
        {
            return;
        }

        DropFixture();
        var rb = GetComponent<Rigidbody2D>();
        Body host;
        if (rb?.body is { } rbBody)
        {
            ReleaseOwnBody();
            host = rbBody;
        }
        else
        {
            host = ownBody ??= CreateOwnBody(world);
            rb = null;
        }

        var s = transform.lossyScale;
        builtScale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        var f = CreateFixture(host, builtScale, (offsetValue * new Vector2(s.X, s.Y)).ToAether());
        f.Tag = this;
        f.IsSensor = trigger;
        f.Friction = Friction;
        fixture = f;
        NoteShapeChange(host);
        rb?.ApplyMass();
    }

    /// <summary>The body that carried this collider is going away.</summary>
    internal void LeaveBody(Body leaving)
    {
        if (fixture is null || !ReferenceEquals(fixture.Body, leaving))
        {
            return;
        }

        DropFixture();
        if (gameObject.lifecycleActive && enabledInLifecycle)
        {
            Rebuild();
        }
    }

    internal void SyncFromTransform(PhysicsWorld current)
    {
        if (world is null)
        {
            return;
        }

        if (!ReferenceEquals(PhysicsSystem.SimulationScene(gameObject), current.scene))
        {
            var system = PhysicsSystem.Of(Engine.Current);
            var keep = sequence;
            Unregister();
            Register(system);
            sequence = keep;
            return;
        }

        // Unchanged since the last look (the usual case): neither the scale nor the pose can differ.
        var t = transform;
        var now = t.WorldStamp;
        if (now == syncedStamp)
        {
            return;
        }

        syncedStamp = now;
        var s = t.lossyScale;
        if (MathF.Abs(s.X) != builtScale.X || MathF.Abs(s.Y) != builtScale.Y)
        {
            Rebuild();
        }

        if (ownBody is null)
        {
            return;
        }

        var pos = t.position;
        var rot = t.rotation;
        if (pos.X != syncedPosition.X || pos.Y != syncedPosition.Y || rot != syncedRotation)
        {
            // Column bodies that stood on it, or stand where it goes, look again.
            world.WakeColumnBodiesOn(ownBody);
            Rigidbody2D.Refilter(ownBody);
            ownBody.SetTransform(pos.ToAether2(), rot * AetherVectors.DegToRad);
            world.WakeColumnBodiesOn(ownBody);
        }

        syncedPosition = pos;
        syncedRotation = rot;
    }

    private void Register(PhysicsSystem system)
    {
        world = system.WorldFor(gameObject);
        world.colliders.Add(this);
        sequence = system.NextSequence();
        Rebuild();
    }

    private void Unregister()
    {
        if (world is null)
        {
            return;
        }

        DropFixture();
        ReleaseOwnBody();
        world.colliders.Remove(this);
        world = null;
    }

    private static void NoteShapeChange(Body b)
    {
        if (b.Tag is Rigidbody2D owner)
        {
            owner.columnCheckDue = true;
        }
    }

    private Body CreateOwnBody(PhysicsWorld into)
    {
        var pos = transform.position;
        var rot = transform.rotation;
        syncedPosition = pos;
        syncedRotation = rot;
        return into.world.CreateBody(pos.ToAether2(), rot * AetherVectors.DegToRad, BodyType.Static);
    }

    private void ReleaseOwnBody()
    {
        if (ownBody is null)
        {
            return;
        }

        world?.WakeColumnBodiesOn(ownBody);
        world?.world.Remove(ownBody);
        ownBody = null;
    }

    private void DropFixture()
    {
        if (fixture is null)
        {
            return;
        }

        var from = fixture.Body;
        if (from is not null && !fixture.IsSensor)
        {
            // While the shape is still there to say what rested on it.
            world?.WakeColumnBodiesOn(from);
        }

        from?.Remove(fixture);
        fixture = null;
        if (from is not null)
        {
            NoteShapeChange(from);
        }
    }
}
