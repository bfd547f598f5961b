using Zestora.Engine;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Zestora.Desktop;

/// <summary>
/// The pixels of the letterbox a draw command can touch, rounded out to whole pixels; empty for a
/// command that draws nothing. Text is laid out as <see cref="DrawListRenderer"/> lays it out, with
/// room around each line for outlines and glyphs that reach past their advance.
/// </summary>
internal static class DrawBounds
{
    public static XnaRectangle Of(in DrawCommand c, FontLibrary fonts)
    {
        if (c.Color.a <= 0f)
        {
            return XnaRectangle.Empty;
        }

        float left, top, right, bottom;
        if (c.Kind == DrawKind.Text)
        {
            if (string.IsNullOrEmpty(c.Text) || fonts.Get(c.FontSize, c.Bold) is not { } font)
            {
                return XnaRectangle.Empty;
            }

            var lineHeight = (float)font.LineHeight;
            var lines = TextLines.Count(c.Text);
            var rectLeft = -c.Origin.X * c.Size.X;
            var rectTop = -c.Origin.Y * c.Size.Y;
            top = rectTop + c.Align.Vertical() * (c.Size.Y - lines * lineHeight);
            bottom = top + lines * lineHeight;
            left = float.MaxValue;
            right = float.MinValue;
            foreach (var segment in TextLines.Of(c.Text))
            {
                var width = font.MeasureString(segment).X;
                var lineLeft = rectLeft + c.Align.Horizontal() * (c.Size.X - width);
                left = MathF.Min(left, lineLeft);
                right = MathF.Max(right, lineLeft + width);
            }

            var pad = 2f * MathF.Max(0f, MathF.Round(c.OutlineWidth)) + MathF.Ceiling(c.FontSize * 0.5f) + 1f;
            left -= pad;
            top -= pad;
            right += pad;
            bottom += pad;
        }
        else
        {
            if (c.Size.X == 0f || c.Size.Y == 0f)
            {
                return XnaRectangle.Empty;
            }

            float x0 = -c.Origin.X * c.Size.X, x1 = x0 + c.Size.X, y0 = -c.Origin.Y * c.Size.Y, y1 = y0 + c.Size.Y;
            (left, right) = (MathF.Min(x0, x1), MathF.Max(x0, x1));
            (top, bottom) = (MathF.Min(y0, y1), MathF.Max(y0, y1));
        }

        if (c.Rotation != 0f)
        {
            // Both senses of the turn: the box then holds whichever way the batch turns it.
            var (l, t, r, b) = Turned(left, top, right, bottom, c.Rotation);
            var (l2, t2, r2, b2) = Turned(left, top, right, bottom, -c.Rotation);
            (left, top, right, bottom) = (MathF.Min(l, l2), MathF.Min(t, t2), MathF.Max(r, r2), MathF.Max(b, b2));
        }

        // A pixel of room each side for rounding and filtering at the edges.
        var x = (int)MathF.Floor(c.Position.X + left) - 1;
        var y = (int)MathF.Floor(c.Position.Y + top) - 1;
        var w = (int)MathF.Ceiling(c.Position.X + right) + 1 - x;
        var h = (int)MathF.Ceiling(c.Position.Y + bottom) + 1 - y;
        return float.IsFinite(c.Position.X + left + right) && float.IsFinite(c.Position.Y + top + bottom) && w > 0 && h > 0
            ? new XnaRectangle(x, y, w, h)
            : new XnaRectangle(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2);
    }

    private static (float Left, float Top, float Right, float Bottom) Turned(float left, float top, float right, float bottom, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        float ax = left * cos, bx = right * cos, ay = top * sin, by = bottom * sin;
        float cx = left * sin, dx = right * sin, cy = top * cos, dy = bottom * cos;
        float x0 = ax - ay, x1 = bx - ay, x2 = ax - by, x3 = bx - by;
        float y0 = cx + cy, y1 = dx + cy, y2 = cx + dy, y3 = dx + dy;
        return (MathF.Min(MathF.Min(x0, x1), MathF.Min(x2, x3)), MathF.Min(MathF.Min(y0, y1), MathF.Min(y2, y3)),
            MathF.Max(MathF.Max(x0, x1), MathF.Max(x2, x3)), MathF.Max(MathF.Max(y0, y1), MathF.Max(y2, y3)));
    }
}
