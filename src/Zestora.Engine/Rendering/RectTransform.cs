using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// A transform placed by anchors within its parent's rectangle. <c>localPosition</c> stays the
/// truth (animations, tweens and game code write it); <see cref="anchoredPosition"/> is read off
/// it against the anchor reference point. Whenever a rectangle changes, the children are moved
/// by the shift of their reference point, so they keep their anchored positions.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);

    // The reference point localPosition was last placed against; compared with a fresh one to re-anchor.
    private Vector2 placedReference;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set
        {
            var kept = anchoredPosition;
            anchorMinValue = value;
            PlaceAt(kept);
        }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set
        {
            var kept = anchoredPosition;
            anchorMaxValue = value;
            PlaceAt(kept);
        }
    }

    /// <summary>0..1 within the own rectangle, from the lower-left: the point localPosition names.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set
        {
            var kept = anchoredPosition;
            pivotValue = value;
            PlaceAt(kept);
        }
    }

    /// <summary>The size beyond the span of the anchors (the whole size when both anchors meet).</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set
        {
            sizeDeltaValue = value;
            RefreshChildren();
        }
    }

    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => new Vector2(localPosition.X, localPosition.Y) - Reference();
        set => PlaceAt(value);
    }

    /// <summary>The own rectangle in local units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size(ParentRect());
            return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            SetSizeAndPosition(sizeDeltaValue - offset, anchoredPosition + offset * (Vector2.One - pivotValue));
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            SetSizeAndPosition(sizeDeltaValue + offset, anchoredPosition + offset * pivotValue);
        }
    }

    /// <summary>Fills anchors to the parent's edges with no margin.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed", nameof(corners));
        }

        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0f));
    }

    protected internal override void OnParentChanged()
    {
        var fresh = Reference();
        if (!parentChangeKeptWorld)
        {
            // Re-parented keeping local values: keep the anchored position, as a layout expects.
            localPosition += new Vector3(fresh - placedReference, 0f);
        }

        placedReference = fresh;
        RefreshChildren();
    }

    // A copy left without a parent is placed against the origin from now on.
    protected override void OnCloned(Component original) => placedReference = Reference();

    internal Vector2 Reference() => Reference(ParentRect());

    private Vector2 Reference(Rect parentRect) => new(
        parentRect.x + parentRect.width * (anchorMinValue.X + (anchorMaxValue.X - anchorMinValue.X) * pivotValue.X),
        parentRect.y + parentRect.height * (anchorMinValue.Y + (anchorMaxValue.Y - anchorMinValue.Y) * pivotValue.Y));

    private Vector2 Size(Rect parentRect) => new(
        parentRect.width * (anchorMaxValue.X - anchorMinValue.X) + sizeDeltaValue.X,
        parentRect.height * (anchorMaxValue.Y - anchorMinValue.Y) + sizeDeltaValue.Y);

    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private void SetSizeAndPosition(Vector2 size, Vector2 position)
    {
        sizeDeltaValue = size;
        PlaceAt(position);
    }

    private void PlaceAt(Vector2 anchored)
    {
        var reference = Reference();
        localPosition = new Vector3(reference + anchored, localPosition.Z);
        placedReference = reference;
        RefreshChildren();
    }

    private void RefreshChildren()
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child)
            {
                continue;
            }

            var fresh = child.Reference();
            var shift = fresh - child.placedReference;
            if (shift != Vector2.Zero)
            {
                child.localPosition += new Vector3(shift, 0f);
            }

            child.placedReference = fresh;
            if (child.anchorMinValue != child.anchorMaxValue)
            {
                child.RefreshChildren(); // stretched: its own rectangle followed ours
            }
        }
    }
}
