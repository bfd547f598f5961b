/*
 * Stores placement relative to the parent and derives world placement on demand through the chain
 * of parents. Parent and children links mirror each other, and SetParent is the ordinary way to
 * change both. A change stamps only the transform it touches; descendants notice because
 * WorldStamp takes the highest stamp up their chain, which colliders compare to skip needless
 * work. Copying and destruction use separate methods that relink without the parent-change
 * callbacks.
 */
using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// Position, rotation about z (degrees, counter-clockwise) and scale relative to the parent, and
/// the ordered children. World values are computed by walking up the parents.
/// </summary>
public class Transform : Component
{
    // Every change to any transform takes the next value, so a transform whose chain of parents
    // holds no value above the one last seen has not moved (see WorldStamp).
    private static long changeClock;

    private Transform? parentTransform;
    internal List<Transform> children = new();
    private Vector3 localPositionValue;
    private float localRotationValue;
    private Vector3 localScaleValue = Vector3.One;
    private long stamp = Interlocked.Increment(ref changeClock);

    // How the last SetParent treated the placement, for OnParentChanged overrides.
    internal bool parentChangeKeptWorld;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Touch();
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            Touch();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Touch();
        }
    }

    /// <summary>
    /// The latest change to this transform or any of its parents: while it stays the same, so do
    /// the world position, rotation and scale, which are costly to compute again.
    /// </summary>
    internal long WorldStamp
    {
        // With an own stamp of 5 and a parent's of 9 the result is 9; moving the parent again
        // raises it, with no visit to the children.
        get
        {
            var latest = stamp;
            for (var t = parentTransform; t is not null; t = t.parentTransform)
            {
                latest = Math.Max(latest, t.stamp);
            }

            return latest;
        }
    }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null)
            {
                t = t.parentTransform;
            }

            return t;
        }
    }

    public int childCount => children.Count;

    public Vector3 localEulerAngles
    {
        get => new(0f, 0f, localRotation);
        set => localRotation = value.Z;
    }

    public Vector3 eulerAngles
    {
        get => new(0f, 0f, rotation);
        set => rotation = value.Z;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotation
    {
        // Angles are summed without wrapping: 350 under a parent at 20 reads 370.
        get => parentTransform is null ? localRotation : parentTransform.rotation + localRotation;
        set => localRotation = parentTransform is null ? value : value - parentTransform.rotation;
    }

    /// <summary>
    /// Multiplied axis by axis, with rotation left out, so under a rotated parent with uneven scale
    /// it only approximates the true extent.
    /// </summary>
    public Vector3 lossyScale => parentTransform is null ? localScale : parentTransform.lossyScale * localScale;

    public Vector3 position
    {
        get => parentTransform is null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>A point in this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var t = this;
        var p = local;
        // Starts with this transform's own placement and works outwards, one parent's space at a
        // time.
        while (t is not null)
        {
            p = t.LocalToParent(p);
            t = t.parentTransform;
        }

        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Recursion undoes the outermost parent first, the reverse of TransformPoint's order.
        var p = parentTransform is null ? world : parentTransform.InverseTransformPoint(world);
        return ParentToLocal(p);
    }

    public void Translate(Vector3 delta) => position += delta;

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform))
        {
            return;
        }

        // The walk starts at the new parent itself, so parenting to oneself is refused too. A
        // cycle would make the walks up the parents endless.
        for (var p = newParent; p is not null; p = p.parentTransform)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{name}' can't become a child of its own subtree");
            }
        }

        // Read while the old parent is still linked, since these getters compute through it.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;

        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        // The fresh stamp exceeds all earlier ones, so WorldStamp changes even when the new
        // parents hold older stamps than the old ones.
        Touch();

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            // A world scale of 2 under a parent scale of 4 becomes a local 0.5. On an axis where
            // the parent's scale is 0, Div gives 0 and the old world scale is lost.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        // Must be set before the callbacks below, which may read it.
        parentChangeKeptWorld = worldPositionStays;
        gameObject.OnParentChanged();
        OnParentChanged();
    }

    /// <summary>Called after the parent changed (RectTransform re-anchors here).</summary>
    protected internal virtual void OnParentChanged()
    {
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>A direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Descends one name per pass: "a/b" finds child "a", then looks for "b" from start 2.
        // Among children of the same name the first wins, and there is no backtracking to a later
        // one if the rest of the path fails.
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var slash = path.IndexOf('/', start);
            var end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.gameObject.name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.RootIndex;

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            gameObject.SetRootIndex(index);
            return;
        }

        var list = parentTransform.children;
        list.Remove(this);
        // Clamped after the removal, so Count is the last valid slot: of three children two
        // remain, and int.MaxValue becomes 2, an append.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// True for the transform itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A shallow copy still holds its source's children list, so it needs a new one before any
    /// child copy is added; otherwise the copies would join the source's children. Local values
    /// stay as copied.
    /// </summary>
    internal void AttachCopy(Transform? copyParent)
    {
        parentTransform = copyParent;
        children = new List<Transform>();
        copyParent?.children.Add(this);
        Touch();
    }

    /// <summary>
    /// Changes only this end of the link: neither children list is updated and no callback runs, so
    /// the caller must keep the lists in step.
    /// </summary>
    internal void ReplaceParentSilently(Transform newParent)
    {
        parentTransform = newParent;
        Touch();
    }

    /// <summary>
    /// Local values are kept, so they now read as world values.
    /// </summary>
    internal void DetachForDestroy()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
        Touch();
    }

    private void Touch() => stamp = Interlocked.Increment(ref changeClock);

    /// <summary>
    /// Scales, rotates, then moves. With scale 2, rotation 90 and position (5, 0), the point (1, 0)
    /// goes to (2, 0), (0, 2) and finally (5, 2).
    /// </summary>
    private Vector3 LocalToParent(Vector3 p)
    {
        var s = localScale;
        var x = p.X * s.X;
        var y = p.Y * s.Y;
        if (localRotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(localRotation * (MathF.PI / 180f));
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }

        return new Vector3(x + localPosition.X, y + localPosition.Y, p.Z * s.Z + localPosition.Z);
    }

    /// <summary>
    /// Takes the steps of LocalToParent backwards: (5, 2) from its example becomes (0, 2), (2, 0)
    /// and (1, 0) again. A change to one method needs its mirror in the other.
    /// </summary>
    private Vector3 ParentToLocal(Vector3 p)
    {
        var x = p.X - localPosition.X;
        var y = p.Y - localPosition.Y;
        if (localRotation != 0f)
        {
            var (sin, cos) = MathF.SinCos(-localRotation * (MathF.PI / 180f));
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }

        var s = localScale;
        return new Vector3(Div(x, s.X), Div(y, s.Y), Div(p.Z - localPosition.Z, s.Z));
    }

    /// <summary>
    /// A zero scale can't be inverted; returning 0 keeps infinity and NaN out of stored positions
    /// and scales.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
