using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Zestora.Engine;

/// <summary>
/// Steps the column bodies of one world: dynamic bodies held on their x with their rotation
/// frozen, whose shapes are circles on their centre (the board's fruits). Such a body can only go
/// up and down, so it needs no general solver: it falls under gravity and drag as Aether would
/// move it, and stops on what lies below it — a fixed shape (a kinematic one carries it at its
/// vertical velocity), or a body of its column. Bodies that touch move as one: one landing on a
/// resting stack stops, one landing on a falling one shares its momentum. Nothing sinks into what
/// carries it.
/// In the Aether world a column body stands as a sleeping kinematic body put where this solver
/// moves it. It enters Aether's broad phase only while a body that Aether steps could meet it (it
/// meets it as a fixed one); point queries look at column bodies themselves.
/// </summary>
internal sealed class ColumnSolver
{
    // How far into a support a body may have been pushed and still stand on it (a share of its
    // radius); anything deeper lies beside or under the support, not on it.
    private const float SupportReach = 0.25f;

    // Within this of its support a body touches it.
    private const float Touching = 1e-4f;

    // What carries a body, when it is not a member of its group.
    private const int NoSupport = -2;
    private const int FixedSupport = -1;

    private readonly List<Rigidbody2D> order = new();
    private readonly List<Support> supports = new();
    private readonly List<Support> near = new();
    private Member[] members = new Member[64];
    private int stamp;

    private struct Member
    {
        public Rigidbody2D Body;
        public float X;
        public float Y;
        public float Radius;
        public float Velocity;
        public float InverseMass;
        public int Group;
        public int Cluster;
    }

    // A fixed shape seen from above: a circle, or the box around any other shape; a kinematic one
    // rises or sinks at its vertical velocity.
    private readonly struct Support(bool circle, float x, float y, float minX, float maxX, float radius, float velocity)
    {
        public readonly bool Circle = circle;
        public readonly float X = x;
        public readonly float Y = y;
        public readonly float MinX = minX;
        public readonly float MaxX = maxX;
        public readonly float Radius = radius;
        public readonly float Velocity = velocity;
    }

    // The vertical velocity of the fixed shape that the last FindSupport found.
    private float supportVelocity;

    // Whether the group being solved stands on one x, and its body whose top is highest so far.
    private bool uniform;
    private int topIndex;

    // Per cluster of touching bodies: its mass, and whether it rests on something fixed.
    private float[] clusterMass = new float[64];
    private bool[] clusterFixed = new bool[64];

    public void Step(PhysicsWorld world, float step, float gravityY)
    {
        var count = Gather(world.bodies);
        if (count == 0)
        {
            return;
        }

        SortAndGroup(count);
        var supportsGathered = false;

        for (var start = 0; start < count;)
        {
            var end = start + 1;
            while (end < count && members[end].Group == members[start].Group)
            {
                end++;
            }

            // A column whose bodies all sleep stays as it is until something wakes one of them.
            var asleep = true;
            for (var k = start; k < end && asleep; k++)
            {
                asleep = members[k].Body.IsSleeping();
            }

            if (!asleep)
            {
                if (!supportsGathered)
                {
                    GatherSupports(world.colliders);
                    supportsGathered = true;
                }

                SolveGroup(start, end, step, gravityY);
                for (var k = start; k < end; k++)
                {
                    ref var m = ref members[k];
                    var resting = clusterFixed[m.Cluster] && MathF.Abs(m.Velocity) <= Settings.LinearSleepTolerance;
                    m.Body.FinishColumnStep(m.Y, m.Velocity, resting, step);
                }
            }

            start = end;
        }
    }

    // The column bodies in last step's order (kept so the sort has little to do), new ones at the end.
    private int Gather(List<Rigidbody2D> bodies)
    {
        stamp++;
        foreach (var b in bodies)
        {
            if (!b.inColumn || b.body is null || !b.simulated)
            {
                continue;
            }

            b.columnStamp = stamp;
            if (!ReferenceEquals(b.listedIn, this))
            {
                b.listedIn = this;
                order.Add(b);
            }
        }

        var kept = 0;
        for (var i = 0; i < order.Count; i++)
        {
            var b = order[i];
            if (!ReferenceEquals(b.listedIn, this))
            {
                continue;
            }

            if (b.columnStamp != stamp)
            {
                b.listedIn = null;
                continue;
            }

            order[kept++] = b;
        }

        order.RemoveRange(kept, order.Count - kept);
        if (members.Length < kept)
        {
            Array.Resize(ref members, Math.Max(kept, members.Length * 2));
            clusterMass = new float[members.Length];
            clusterFixed = new bool[members.Length];
        }

        for (var i = 0; i < kept; i++)
        {
            var b = order[i];
            var p = b.body!.Position;
            members[i] = new Member
            {
                Body = b,
                X = p.X,
                Y = p.Y,
                Radius = b.columnRadius,
                Velocity = b.columnVelocity,
                InverseMass = 1f / b.mass,
            };
        }

        return kept;
    }

    private void GatherSupports(List<Collider2D> colliders)
    {
        supports.Clear();
        foreach (var c in colliders)
        {
            if (c.Fixture is not { IsSensor: false } f || f.Body is not { Enabled: true } host || !IsFixed(host))
            {
                continue;
            }

            host.GetTransform(out AetherTransform xf);
            var vy = host.BodyType == BodyType.Kinematic ? host.LinearVelocity.Y : 0f;
            if (f.Shape is CircleShape circle)
            {
                var at = AetherTransform.Multiply(circle.Position, ref xf);
                supports.Add(new Support(true, at.X, at.Y, 0f, 0f, circle.Radius, vy));
            }
            else
            {
                // The box around the shape itself, without the skin that Aether gives polygons.
                f.Shape.ComputeAABB(out AABB box, ref xf, 0);
                var skin = f.Shape.Radius;
                supports.Add(new Support(false, 0f, box.UpperBound.Y - skin, box.LowerBound.X + skin, box.UpperBound.X - skin, 0f, vy));
            }
        }
    }

    private static bool IsFixed(Body b) =>
        b.BodyType == BodyType.Static || (b.BodyType == BodyType.Kinematic && b.Tag is not Rigidbody2D { inColumn: true });

    // By x, then bodies whose circles overlap on x (a column) into one group, bottom to top.
    private void SortAndGroup(int count)
    {
        var reordered = false;
        for (var i = 1; i < count; i++)
        {
            if (!After(members[i - 1], members[i]))
            {
                continue;
            }

            reordered = true;
            var m = members[i];
            var j = i - 1;
            while (j >= 0 && After(members[j], m))
            {
                members[j + 1] = members[j];
                j--;
            }

            members[j + 1] = m;
        }

        var group = 0;
        var right = float.NegativeInfinity;
        var mixed = false;
        var groupStart = 0;
        for (var i = 0; i < count; i++)
        {
            if (members[i].X - members[i].Radius >= right)
            {
                if (mixed)
                {
                    SortByHeight(groupStart, i);
                }

                group++;
                groupStart = i;
                mixed = false;
                right = float.NegativeInfinity;
            }
            else if (members[i].X != members[i - 1].X)
            {
                mixed = true;
            }

            members[i].Group = group;
            right = MathF.Max(right, members[i].X + members[i].Radius);
        }

        if (mixed)
        {
            SortByHeight(groupStart, count);
            reordered = true;
        }

        if (reordered)
        {
            for (var i = 0; i < count; i++)
            {
                order[i] = members[i].Body;
            }
        }
    }

    private static bool After(in Member a, in Member b) => a.X > b.X || (a.X == b.X && a.Y > b.Y);

    private void SortByHeight(int start, int end)
    {
        for (var i = start + 1; i < end; i++)
        {
            var m = members[i];
            var j = i - 1;
            while (j >= start && members[j].Y > m.Y)
            {
                members[j + 1] = members[j];
                j--;
            }

            members[j + 1] = m;
        }
    }

    private void SolveGroup(int start, int end, float h, float gravityY)
    {
        // The fixed shapes under the group's width; whether its bodies all share one x (then the
        // highest body below is the top of the ones before).
        var left = float.PositiveInfinity;
        var right = float.NegativeInfinity;
        uniform = true;
        for (var k = start; k < end; k++)
        {
            left = MathF.Min(left, members[k].X - members[k].Radius);
            right = MathF.Max(right, members[k].X + members[k].Radius);
            uniform &= members[k].X == members[start].X;
        }

        near.Clear();
        foreach (var s in supports)
        {
            var (min, max) = s.Circle ? (s.X - s.Radius, s.X + s.Radius) : (s.MinX, s.MaxX);
            if (max > left && min < right)
            {
                near.Add(s);
            }
        }

        topIndex = NoSupport;
        // Velocities: free motion as Aether integrates it, then from the bottom up each body meets
        // what carries it; a body that lands on a cluster joins it.
        for (var k = start; k < end; k++)
        {
            ref var m = ref members[k];
            var b = m.Body;
            var v = m.Velocity + h * (gravityY * b.gravityScale + m.InverseMass * b.columnForce);
            v *= Math.Clamp(1f - h * b.drag, 0f, 1f);

            m.Cluster = k;
            clusterMass[k] = b.mass;
            clusterFixed[k] = false;
            var below = FindSupport(start, k, 0f, out var level);
            if (below != NoSupport)
            {
                var carrier = below == FixedSupport ? supportVelocity : members[below].Velocity;
                var gap = m.Y - level;
                var closing = MathF.Max(gap, 0f) / h;
                if (v - carrier < -closing)
                {
                    if (below == FixedSupport || clusterFixed[members[below].Cluster])
                    {
                        v = carrier - closing;
                    }
                    else
                    {
                        // Momentum shared with the falling cluster below, so that the two close the gap and go on together.
                        var cluster = members[below].Cluster;
                        var impulse = (carrier - closing - v) / (m.InverseMass + 1f / clusterMass[cluster]);
                        v += impulse * m.InverseMass;
                        var change = -impulse / clusterMass[cluster];
                        for (var j = start; j < k; j++)
                        {
                            if (members[j].Cluster == cluster)
                            {
                                members[j].Velocity += change;
                            }
                        }
                    }

                    Join(k, below);
                }
                else if (gap <= Touching && v - carrier <= Touching)
                {
                    Join(k, below);
                }
            }

            var translation = h * v;
            if (translation * translation > Settings.MaxTranslationSquared)
            {
                v *= Settings.MaxTranslation / MathF.Abs(translation);
            }

            m.Velocity = v;
            NoteTop(k);
        }

        for (var k = start; k < end; k++)
        {
            members[k].Y += h * members[k].Velocity;
        }

        topIndex = NoSupport;

        // Positions: nothing ends the step inside what carries it.
        for (var k = start; k < end; k++)
        {
            ref var m = ref members[k];
            var below = FindSupport(start, k, h, out var level);
            if (below == NoSupport || m.Y >= level)
            {
                NoteTop(k);
                continue;
            }

            m.Y = level;
            var carrier = below == FixedSupport ? supportVelocity : members[below].Velocity;
            if (m.Velocity < carrier)
            {
                m.Velocity = carrier;
            }

            NoteTop(k);
        }
    }

    private void Join(int k, int below)
    {
        if (below == FixedSupport)
        {
            clusterFixed[k] = true;
            return;
        }

        var cluster = members[below].Cluster;
        members[k].Cluster = cluster;
        clusterMass[cluster] += members[k].Body.mass;
    }

    // In a group on one x, the body below whose top is highest so far.
    private void NoteTop(int k)
    {
        if (uniform && (topIndex == NoSupport || members[k].Y + members[k].Radius > members[topIndex].Y + members[topIndex].Radius))
        {
            topIndex = k;
        }
    }

    // The highest place that body k's centre can rest at on what lies below it: a fixed shape, or a
    // lower body of its group (bodies of a column never pass each other, so however deep they
    // overlap, the lower carries the upper). Answers which (a member, FixedSupport or NoSupport).
    // At <paramref name="after"/> seconds into the step, a kinematic shape has moved on at its velocity (as Aether's step moves it).
    private int FindSupport(int start, int k, float after, out float level)
    {
        ref var m = ref members[k];
        var reach = m.Y + SupportReach * m.Radius;
        var found = NoSupport;
        level = float.NegativeInfinity;
        foreach (var s in near)
        {
            var at = (s.Circle ? Above(s.X, s.Radius + m.Radius, m.X, s.Y) : AboveBox(s, m.X, m.Radius)) + after * s.Velocity;

            if (at <= reach && at > level)
            {
                level = at;
                found = FixedSupport;
                supportVelocity = s.Velocity;
            }
        }

        if (uniform)
        {
            if (topIndex != NoSupport && members[topIndex].Y + members[topIndex].Radius + m.Radius > level)
            {
                level = members[topIndex].Y + members[topIndex].Radius + m.Radius;
                found = topIndex;
            }

            return found;
        }

        for (var j = start; j < k; j++)
        {
            var at = Above(members[j].X, members[j].Radius + m.Radius, m.X, members[j].Y);
            if (at > level)
            {
                level = at;
                found = j;
            }
        }

        return found;
    }

    // Where a centre at x rests on a circle at (cx, cy) when the two radii add up to reach.
    private static float Above(float cx, float reach, float x, float cy)
    {
        var dx = x - cx;
        if (dx == 0f)
        {
            return cy + reach;
        }

        var d2 = reach * reach - dx * dx;
        return d2 > 0f ? cy + MathF.Sqrt(d2) : float.NegativeInfinity;
    }

    private static float AboveBox(in Support s, float x, float radius)
    {
        var dx = x < s.MinX ? s.MinX - x : x > s.MaxX ? x - s.MaxX : 0f;
        if (dx == 0f)
        {
            return s.Y + radius;
        }

        var d2 = radius * radius - dx * dx;
        return d2 > 0f ? s.Y + MathF.Sqrt(d2) : float.NegativeInfinity;
    }
}
