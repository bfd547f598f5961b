using System.Numerics;
using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>Whether a frame's draw list would put anything different on the screen than the last one drawn.</summary>
internal static class FrameChange
{
    /// <summary>
    /// A picture or text moved or resized by less than this (in the list's pixels) has not moved
    /// to the eye: a slow animation, such as the home logo's breathing that grows it a quarter of
    /// a pixel a frame, is drawn when it has come this far rather than every frame. Each frame is
    /// measured against the one last drawn, so what the screen shows never lags further behind.
    /// </summary>
    public const float UnseenShift = 0.5f;

    /// <summary>
    /// Whether drawing <paramref name="next"/> where <paramref name="drawn"/> was drawn would show
    /// nothing new: the same commands, each alike but for places and sizes within <see cref="UnseenShift"/>.
    /// </summary>
    public static bool ShowsNothingNew(DrawList next, DrawList drawn)
    {
        if (next.Count != drawn.Count || next.ClearColor != drawn.ClearColor)
        {
            return false;
        }

        var x = next.Commands;
        var y = drawn.Commands;
        for (var i = 0; i < x.Length; i++)
        {
            if (!Near(x[i].Position, y[i].Position) || !Near(x[i].Size, y[i].Size) || !SameBut(in x[i], in y[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether two commands draw exactly alike (what a part drawn again must cover is found with this).</summary>
    internal static bool Same(in DrawCommand p, in DrawCommand q) => p.Position == q.Position && p.Size == q.Size && SameBut(in p, in q);

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < UnseenShift && MathF.Abs(a.Y - b.Y) < UnseenShift;

    // Everything but the place and the size.
    private static bool SameBut(in DrawCommand p, in DrawCommand q) =>
        p.Kind == q.Kind && p.Origin == q.Origin && p.Rotation == q.Rotation
        && p.Color == q.Color && p.FlipX == q.FlipX && p.FlipY == q.FlipY
        && p.SourceX == q.SourceX && p.SourceY == q.SourceY && p.SourceWidth == q.SourceWidth && p.SourceHeight == q.SourceHeight
        && string.Equals(p.Texture, q.Texture, StringComparison.Ordinal)
        && (p.Kind != DrawKind.Text || (string.Equals(p.Text, q.Text, StringComparison.Ordinal) && p.FontSize == q.FontSize
            && p.Bold == q.Bold && p.Align == q.Align && p.OutlineColor == q.OutlineColor && p.OutlineWidth == q.OutlineWidth));
}
