using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zestora.Engine;

/// <summary>
/// A body of the screen's simulation. The colliders on the same object are its shapes. After each
/// step the transform follows the body; a transform moved by code teleports the body instead.
/// A dynamic body held on x with its rotation frozen whose shapes are circles on its centre is a
/// column body: it is stepped by the world's <see cref="ColumnSolver"/>, not by Aether.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private static readonly List<Collider2D> SiblingColliders = new();

    private RigidbodyType2D type = RigidbodyType2D.Dynamic;
    private RigidbodyConstraints2D frozen;
    private Vector2 velocityValue;
    private float angularVelocityValue;
    private float gravityScaleValue = 1f;
    private float massValue = 1f;
    private float dragValue;
    private float angularDragValue = 0.05f;
    private bool simulatedValue = true;

    internal Body? body;
    private PhysicsWorld? world;

    // The pose last written to or read from the transform: any other value means code moved it.
    private Vector3 syncedPosition;
    private float syncedRotation;
    private long syncedStamp;

    // Where the frozen axes hold the body: its place when created, frozen or last teleported.
    private Vector2 frozenPosition;
    private bool awakeBeforeStep;
    private bool hasMoveTarget;
    private Vector2 moveTarget;
    private bool restoreVelocity;
    private AetherVector2 velocityBeforeMove;

    // As a column body: its state in the column solver (Aether holds it as a sleeping kinematic body).
    internal bool inColumn;
    internal float columnVelocity;
    internal float columnForce;
    internal float columnRadius;
    internal int columnStamp;
    internal ColumnSolver? listedIn;
    private float restTime;
    private bool columnMoved;

    // The vertical force added to the Aether body for its next step, which it keeps on entering column mode.
    private float pendingForceY;

    // Whether the body's type, constraints or shapes changed since it was last looked at as a column body.
    internal bool columnCheckDue = true;

    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value)
            {
                return;
            }

            type = value;
            if (body is not null)
            {
                LeaveColumn();
                columnCheckDue = true;
                body.BodyType = ToAether(value);
                ApplyMass();
                Refilter(body);
                if (value != RigidbodyType2D.Static)
                {
                    body.Awake = true;
                }
            }
        }
    }

    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public Vector2 velocity
    {
        get => body is null ? velocityValue : inColumn ? new Vector2(0f, columnVelocity) : body.LinearVelocity.ToNumerics();
        set
        {
            velocityValue = value;
            if (inColumn)
            {
                columnVelocity = value.Y;
                restTime = 0f;
            }
            else if (body is not null)
            {
                body.LinearVelocity = value.ToAether();
                WakeWhatRidesOn(body);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => body is null ? angularVelocityValue : body.AngularVelocity * AetherVectors.RadToDeg;
        set
        {
            angularVelocityValue = value;
            if (body is not null)
            {
                body.AngularVelocity = value * AetherVectors.DegToRad;
            }
        }
    }

    public float gravityScale
    {
        get => gravityScaleValue;
        set
        {
            gravityScaleValue = value;
            if (body is not null)
            {
                body.IgnoreGravity = value != 1f;
            }
        }
    }

    /// <summary>The body's mass, whatever the size of its colliders.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be positive");
            }

            massValue = value;
            ApplyMass();
        }
    }

    /// <summary>Linear damping.</summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = value;
            if (body is not null)
            {
                body.LinearDamping = value;
            }
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = value;
            if (body is not null)
            {
                body.AngularDamping = value;
            }
        }
    }

    public RigidbodyConstraints2D constraints
    {
        get => frozen;
        set
        {
            var newlyFrozen = value & ~frozen;
            frozen = value;
            if (body is null)
            {
                return;
            }

            LeaveColumn();
            columnCheckDue = true;
            var here = body.Position.ToNumerics();
            if ((newlyFrozen & RigidbodyConstraints2D.FreezePositionX) != 0)
            {
                frozenPosition.X = here.X;
            }

            if ((newlyFrozen & RigidbodyConstraints2D.FreezePositionY) != 0)
            {
                frozenPosition.Y = here.Y;
            }

            body.FixedRotation = freezeRotation;
            ApplyMass();
            Refilter(body);
        }
    }

    public bool freezeRotation
    {
        get => (frozen & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? frozen | RigidbodyConstraints2D.FreezeRotation : frozen & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>False takes the body and its colliders out of the simulation and the queries.</summary>
    public bool simulated
    {
        get => simulatedValue;
        set
        {
            var was = simulatedValue;
            simulatedValue = value;
            if (body is not null)
            {
                if (was && !value)
                {
                    world?.WakeColumnBodiesOn(body);
                }

                ApplyEnabled();
            }
        }
    }

    public Vector2 position
    {
        get => body is null ? new Vector2(transform.position.X, transform.position.Y) : body.Position.ToNumerics();
        set
        {
            var z = transform.position.Z;
            transform.position = new Vector3(value, z);
            if (world is not null)
            {
                SyncFromTransform(world);
            }
        }
    }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation
    {
        get => body is null ? transform.rotation : body.Rotation * AetherVectors.RadToDeg;
        set
        {
            transform.rotation = value;
            if (world is not null)
            {
                SyncFromTransform(world);
            }
        }
    }

    protected override void OnEnable() =>
        CreateBody(PhysicsSystem.Of(Engine.Current).WorldFor(gameObject));

    protected override void OnDisable() => RemoveBody();

    protected override void OnCloned(Component original)
    {
        body = null;
        world = null;
        hasMoveTarget = false;
        restoreVelocity = false;
    }

    public bool IsSleeping() => body is not null && (inColumn ? restTime >= Settings.TimeToSleep : !body.Awake);

    public bool IsAwake() => body is not null && (inColumn ? restTime < Settings.TimeToSleep : body.Awake);

    public void Sleep()
    {
        if (inColumn)
        {
            columnVelocity = 0f;
            restTime = Settings.TimeToSleep;
        }
        else if (body is not null)
        {
            body.Awake = false;
        }
    }

    public void WakeUp()
    {
        if (inColumn)
        {
            restTime = 0f;
        }
        else if (body is not null && type != RigidbodyType2D.Static)
        {
            body.Awake = true;
        }
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || type != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (inColumn)
        {
            if (mode == ForceMode2D.Impulse)
            {
                columnVelocity += force.Y / massValue;
            }
            else
            {
                columnForce += force.Y;
            }

            restTime = 0f;
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyLinearImpulse(force.ToAether());
        }
        else
        {
            body.ApplyForce(force.ToAether());
            pendingForceY += force.Y;
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> in the next step: a kinematic body sweeps there, others jump.</summary>
    public void MovePosition(Vector2 target)
    {
        moveTarget = target;
        hasMoveTarget = true;
    }

    // ---- the world's side ----

    internal void SyncFromTransform(PhysicsWorld current)
    {
        if (body is null)
        {
            return;
        }

        if (!ReferenceEquals(PhysicsSystem.SimulationScene(gameObject), current.scene))
        {
            // Kept across a screen change (or made to be): the body goes on in the running screen's world.
            RemoveBody();
            CreateBody(PhysicsSystem.Of(Engine.Current).WorldFor(gameObject));
            return;
        }

        // Most bodies are looked at every step and by every point query; one whose transform chain
        // has not changed since can't have been moved by code.
        var t = transform;
        var now = t.WorldStamp;
        if (now == syncedStamp)
        {
            return;
        }

        syncedStamp = now;
        var pos = t.position;
        var rot = t.rotation;
        if (pos == syncedPosition && rot == syncedRotation)
        {
            return;
        }

        var moved = pos.X != syncedPosition.X || pos.Y != syncedPosition.Y || rot != syncedRotation;
        syncedPosition = pos;
        syncedRotation = rot;
        if (moved)
        {
            Teleport(new Vector2(pos.X, pos.Y), rot * AetherVectors.DegToRad);
        }
    }

    internal void PrepareStep(float step, Vector2 gravity)
    {
        var b = body!;
        if (columnCheckDue)
        {
            columnCheckDue = false;
            UpdateColumnMode(b);
        }

        if (hasMoveTarget)
        {
            hasMoveTarget = false;
            if (type == RigidbodyType2D.Kinematic)
            {
                velocityBeforeMove = b.LinearVelocity;
                b.LinearVelocity = ((moveTarget - b.Position.ToNumerics()) / step).ToAether();
                restoreVelocity = true;
                WakeWhatRidesOn(b);
            }
            else
            {
                Teleport(moveTarget, b.Rotation);
            }
        }

        awakeBeforeStep = b.Awake;
        if (type == RigidbodyType2D.Dynamic && gravityScaleValue != 1f && gravityScaleValue != 0f && b.Awake && b.Enabled)
        {
            b.ApplyForce((gravity * (gravityScaleValue * b.Mass)).ToAether());
        }
    }

    internal void FinishStep()
    {
        var b = body!;
        pendingForceY = 0f;
        if (inColumn)
        {
            if (columnMoved)
            {
                columnMoved = false;
                FollowBody(b);
            }

            return;
        }

        if (restoreVelocity)
        {
            restoreVelocity = false;
            b.LinearVelocity = velocityBeforeMove;
        }

        if (!awakeBeforeStep && !b.Awake)
        {
            return;
        }

        if ((frozen & RigidbodyConstraints2D.FreezePosition) != 0 && b.Awake)
        {
            HoldFrozenAxes(b);
        }

        FollowBody(b);
    }

    private void FollowBody(Body b)
    {
        var p = b.Position;
        var t = transform;
        t.position = new Vector3(p.X, p.Y, syncedPosition.Z);
        syncedPosition = t.position;
        if (!b.FixedRotation)
        {
            t.rotation = b.Rotation * AetherVectors.RadToDeg;
            syncedRotation = t.rotation;
        }

        syncedStamp = t.WorldStamp;
    }

    /// <summary>The body's automatic mass comes from its colliders' areas; the set mass replaces it.</summary>
    internal void ApplyMass()
    {
        if (body is null || type != RigidbodyType2D.Dynamic || inColumn)
        {
            return;
        }

        body.ResetMassData();
        var autoMass = body.Mass;
        var autoInertia = body.Inertia;
        body.Mass = massValue;
        if (autoMass > 0f && !body.FixedRotation)
        {
            body.Inertia = autoInertia * massValue / autoMass;
        }
    }

    private void CreateBody(PhysicsWorld into)
    {
        var pos = transform.position;
        var rot = transform.rotation;
        var b = into.world.CreateBody(pos.ToAether2(), rot * AetherVectors.DegToRad, ToAether(type));
        b.Tag = this;
        b.FixedRotation = freezeRotation;
        b.LinearDamping = dragValue;
        b.AngularDamping = angularDragValue;
        b.IgnoreGravity = gravityScaleValue != 1f;
        b.LinearVelocity = velocityValue.ToAether();
        b.AngularVelocity = angularVelocityValue * AetherVectors.DegToRad;
        b.Enabled = simulatedValue;
        body = b;
        world = into;
        columnCheckDue = true;
        into.bodies.Add(this);
        syncedPosition = pos;
        syncedRotation = rot;
        syncedStamp = transform.WorldStamp;
        frozenPosition = new Vector2(pos.X, pos.Y);

        // Colliders enabled before this body stood on their own static bodies; they move onto this one.
        gameObject.GetComponents(SiblingColliders);
        try
        {
            foreach (var c in SiblingColliders)
            {
                c.Rebuild();
            }
        }
        finally
        {
            SiblingColliders.Clear();
        }

        ApplyMass();
    }

    private void RemoveBody()
    {
        if (body is null)
        {
            return;
        }

        var b = body;
        var from = world!;
        from.WakeColumnBodiesOn(b);

        // Kept so a body that comes back (re-enabled, or moved to another screen) goes on as it was.
        velocityValue = velocity;
        angularVelocityValue = inColumn ? 0f : b.AngularVelocity * AetherVectors.RadToDeg;
        pendingForceY = 0f;
        inColumn = false;
        columnMoved = false;
        body = null;
        world = null;
        from.bodies.Remove(this);

        gameObject.GetComponents(SiblingColliders);
        try
        {
            foreach (var c in SiblingColliders)
            {
                c.LeaveBody(b);
            }
        }
        finally
        {
            SiblingColliders.Clear();
        }

        from.world.Remove(b);
    }

    private void Teleport(Vector2 to, float radians)
    {
        var b = body!;
        frozenPosition = to;
        Refilter(b);

        // Column bodies resting on it (or, for a fixed body, standing where it goes) look again.
        var carries = inColumn || type != RigidbodyType2D.Dynamic;
        if (carries)
        {
            world?.WakeColumnBodiesOn(b);
        }

        b.SetTransform(to.ToAether(), radians);
        if (carries && !inColumn)
        {
            world?.WakeColumnBodiesOn(b);
        }

        if (inColumn)
        {
            restTime = 0f;
        }
        else if (type != RigidbodyType2D.Static)
        {
            b.Awake = true;
        }
    }

    // Column bodies resting on a kinematic body go with it once it moves.
    private void WakeWhatRidesOn(Body b)
    {
        if (type == RigidbodyType2D.Kinematic && b.LinearVelocity.Y != 0f)
        {
            world?.WakeColumnBodiesOn(b);
        }
    }

    // ---- as a column body ----

    // Whether the body is one the column solver can step: dynamic, held on x alone and in rotation,
    // with solid circle shapes on its centre only. Looked at again after any change of its type,
    // constraints or shapes (columnCheckDue).
    private void UpdateColumnMode(Body b)
    {
        var radius = 0f;
        var column = type == RigidbodyType2D.Dynamic
            && (frozen & RigidbodyConstraints2D.FreezePosition) == RigidbodyConstraints2D.FreezePositionX
            && freezeRotation
            && b.FixtureList.Count > 0;
        if (column)
        {
            foreach (var f in b.FixtureList)
            {
                if (f.IsSensor || f.Shape is not CircleShape circle || circle.Position != AetherVector2.Zero)
                {
                    column = false;
                    break;
                }

                radius = MathF.Max(radius, circle.Radius);
            }
        }

        if (column)
        {
            columnRadius = radius;
            if (!inColumn)
            {
                EnterColumn(b);
            }
        }
        else
        {
            LeaveColumn();
        }
    }

    private void EnterColumn(Body b)
    {
        columnVelocity = b.LinearVelocity.Y;
        columnForce = pendingForceY;
        pendingForceY = 0f;
        restTime = b.Awake ? 0f : Settings.TimeToSleep;
        inColumn = true;
        b.BodyType = BodyType.Kinematic;
        b.LinearVelocity = AetherVector2.Zero;
        b.AngularVelocity = 0f;
        if (b.Position.X != frozenPosition.X)
        {
            b.SetTransform(new AetherVector2(frozenPosition.X, b.Position.Y), b.Rotation);
            columnMoved = true;
        }

        b.Awake = false;
        ApplyEnabled();
    }

    /// <summary>
    /// In Aether's broad phase while simulated, but a column body only while its world has a body
    /// that Aether steps and so could meet it (queries find column bodies without it).
    /// </summary>
    internal void ApplyEnabled()
    {
        if (body is { } b)
        {
            var enabled = simulatedValue && (!inColumn || world is not { columnsInBroadPhase: false });
            if (b.Enabled != enabled)
            {
                b.Enabled = enabled;
            }
        }
    }

    private void LeaveColumn()
    {
        if (!inColumn || body is not { } b)
        {
            inColumn = false;
            return;
        }

        inColumn = false;
        var resting = restTime >= Settings.TimeToSleep;
        b.BodyType = ToAether(type);
        ApplyMass();
        b.LinearVelocity = new AetherVector2(0f, columnVelocity);
        b.Awake = !resting || columnVelocity != 0f || columnForce != 0f;
        if (columnForce != 0f)
        {
            b.ApplyForce(new AetherVector2(0f, columnForce));
            pendingForceY = columnForce;
            columnForce = 0f;
        }

        ApplyEnabled();
        Refilter(b);
    }

    /// <summary>Takes the place and velocity that the column solver gave the body for this step, and whether it rests.</summary>
    internal void FinishColumnStep(float y, float vy, bool resting, float step)
    {
        var b = body!;
        columnVelocity = vy;
        columnForce = 0f;
        restTime = resting ? restTime + step : 0f;
        if (restTime >= Settings.TimeToSleep)
        {
            // As Aether stops a body it puts to sleep.
            columnVelocity = 0f;
        }

        var p = b.Position;
        if (y != p.Y)
        {
            var to = new AetherVector2(p.X, y);
            b.SetTransformIgnoreContacts(ref to, b.Rotation);
            columnMoved = true;
        }
    }

    // Frozen axes are held by putting the body back after the step, which keeps a stack of
    // bodies in a column far steadier (and cheaper) than a joint would.
    private void HoldFrozenAxes(Body b)
    {
        var p = b.Position;
        var v = b.LinearVelocity;
        var place = p;
        if ((frozen & RigidbodyConstraints2D.FreezePositionX) != 0)
        {
            place.X = frozenPosition.X;
            v.X = 0f;
        }

        if ((frozen & RigidbodyConstraints2D.FreezePositionY) != 0)
        {
            place.Y = frozenPosition.Y;
            v.Y = 0f;
        }

        if (place != p)
        {
            b.SetTransform(place, b.Rotation);
        }

        if (v != b.LinearVelocity)
        {
            b.LinearVelocity = v;
        }
    }

    /// <summary>Has the world ask again which shapes this body's shapes can meet (it moved, or how it is held changed).</summary>
    internal static void Refilter(Body b)
    {
        if (!b.Enabled || b.World is not { } w)
        {
            return;
        }

        var broadPhase = w.ContactManager.BroadPhase;
        foreach (var f in b.FixtureList)
        {
            for (var i = 0; i < f.ProxyCount; i++)
            {
                broadPhase.TouchProxy(f.Proxies[i].ProxyId);
            }
        }
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
