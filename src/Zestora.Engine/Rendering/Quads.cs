using System.Numerics;

namespace Zestora.Engine;

/// <summary>Placing quads: transforms as matrices, and a local rectangle under a matrix as a draw command.</summary>
internal static class Quads
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>
    /// Adds a quad for <paramref name="rect"/> (local units, y up) under <paramref name="m"/>:
    /// Position is the point at <paramref name="anchor"/> within the rectangle, in window pixels.
    /// A mirroring transform is drawn as a vertical flip of the unmirrored frame.
    /// </summary>
    public static ref DrawCommand Emit(DrawList list, DrawKind kind, in Matrix3x2 m, Rect rect, Vector2 anchor, in ScreenMap map, bool flipX, bool flipY)
    {
        var axisX = new Vector2(m.M11, m.M12);
        var axisY = new Vector2(m.M21, m.M22);
        if (axisX.X * axisY.Y - axisX.Y * axisY.X < 0f)
        {
            axisY = -axisY;
            rect = rect with { y = -rect.yMax };
            anchor.Y = 1f - anchor.Y;
            flipY = !flipY;
        }

        var local = new Vector2(rect.x + anchor.X * rect.width, rect.y + anchor.Y * rect.height);
        var world = local.X * axisX + local.Y * axisY + new Vector2(m.M31, m.M32);
        ref var c = ref list.Add();
        c.Kind = kind;
        c.Position = map.ToScreen(world);
        c.Size = new Vector2(rect.width * axisX.Length(), rect.height * axisY.Length()) * map.Scale;
        c.Origin = new Vector2(anchor.X, 1f - anchor.Y);
        c.Rotation = -MathF.Atan2(axisX.Y, axisX.X);
        c.FlipX = flipX;
        c.FlipY = flipY;
        return ref c;
    }

    public static void SetSource(ref DrawCommand c, Sprite s, int x, int y, int width, int height)
    {
        c.Texture = s.texture;
        c.SourceX = x;
        c.SourceY = y;
        c.SourceWidth = width;
        c.SourceHeight = height;
    }

    public static void SetText(ref DrawCommand c, string text, float size, bool bold, TextAlign align, Color color, Color outline, float outlineWidth)
    {
        c.Text = text;
        c.FontSize = size;
        c.Bold = bold;
        c.Align = align;
        c.Color = color;
        c.OutlineColor = outline;
        c.OutlineWidth = outlineWidth;
    }

    public static Color Tint(Color c, float alpha) => c with { a = c.a * alpha };

    public static (float X, float Y) AxisScales(in Matrix3x2 m) =>
        (new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());

    /// <summary>The transform's own placement relative to its parent, as Transform.TransformPoint applies it.</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.localPosition;
        var s = t.localScale;
        var (sin, cos) = t.localRotation == 0f ? (0f, 1f) : MathF.SinCos(t.localRotation * DegreesToRadians);
        return new Matrix3x2(s.X * cos, s.X * sin, -s.Y * sin, s.Y * cos, p.X, p.Y);
    }

    public static Matrix3x2 WorldMatrix(Transform t)
    {
        var m = LocalMatrix(t);
        for (var p = t.parent; p is not null; p = p.parent)
        {
            m *= LocalMatrix(p);
        }

        return m;
    }

    public static Matrix3x2 ParentMatrix(Transform t) => t.parent is { } p ? WorldMatrix(p) : Matrix3x2.Identity;
}
