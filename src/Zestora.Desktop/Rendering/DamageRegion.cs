using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Zestora.Desktop;

/// <summary>
/// The parts of the letterbox a frame has to draw again: a few rectangles, none overlapping
/// another. A rectangle that meets one already there merges with it; past <see cref="MostRects"/>
/// the two whose union wastes least merge.
/// </summary>
internal sealed class DamageRegion
{
    public const int MostRects = 4;

    private readonly List<XnaRectangle> rects = new(MostRects + 1);

    public IReadOnlyList<XnaRectangle> Rects => rects;

    public bool IsEmpty => rects.Count == 0;

    public long Area
    {
        get
        {
            long area = 0;
            foreach (var r in rects)
            {
                area += (long)r.Width * r.Height;
            }

            return area;
        }
    }

    public void Clear() => rects.Clear();

    /// <summary>Adds the part of <paramref name="r"/> inside <paramref name="bounds"/>.</summary>
    public void Add(XnaRectangle r, XnaRectangle bounds)
    {
        r = XnaRectangle.Intersect(r, bounds);
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        for (var i = rects.Count - 1; i >= 0; i--)
        {
            if (rects[i].Contains(r))
            {
                return;
            }
        }

        // Merging grows a rectangle, so it may now meet others: merge until it meets none.
        for (var merged = true; merged;)
        {
            merged = false;
            for (var i = rects.Count - 1; i >= 0; i--)
            {
                if (rects[i].Intersects(r))
                {
                    r = XnaRectangle.Union(rects[i], r);
                    rects.RemoveAt(i);
                    merged = true;
                }
            }
        }

        rects.Add(r);
        if (rects.Count > MostRects)
        {
            MergeCheapestPair(bounds);
        }
    }

    private void MergeCheapestPair(XnaRectangle bounds)
    {
        var (a, b, waste) = (0, 1, long.MaxValue);
        for (var i = 0; i < rects.Count; i++)
        {
            for (var j = i + 1; j < rects.Count; j++)
            {
                var u = XnaRectangle.Union(rects[i], rects[j]);
                var w = (long)u.Width * u.Height - (long)rects[i].Width * rects[i].Height - (long)rects[j].Width * rects[j].Height;
                if (w < waste)
                {
                    (a, b, waste) = (i, j, w);
                }
            }
        }

        var union = XnaRectangle.Union(rects[a], rects[b]);
        rects.RemoveAt(b);
        rects.RemoveAt(a);
        Add(union, bounds);
    }
}
