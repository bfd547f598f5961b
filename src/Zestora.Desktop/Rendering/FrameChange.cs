using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>Whether a frame's draw list would put anything different on the screen than the last one drawn.</summary>
internal static class FrameChange
{
    public static bool Same(DrawList a, DrawList b)
    {
        if (a.Count != b.Count || a.ClearColor != b.ClearColor)
        {
            return false;
        }

        var x = a.Commands;
        var y = b.Commands;
        for (var i = 0; i < x.Length; i++)
        {
            if (!Same(in x[i], in y[i]))
            {
                return false;
            }
        }

        return true;
    }

    internal static bool Same(in DrawCommand p, in DrawCommand q) =>
        p.Kind == q.Kind && p.Position == q.Position && p.Size == q.Size && p.Origin == q.Origin && p.Rotation == q.Rotation
        && p.Color == q.Color && p.FlipX == q.FlipX && p.FlipY == q.FlipY
        && p.SourceX == q.SourceX && p.SourceY == q.SourceY && p.SourceWidth == q.SourceWidth && p.SourceHeight == q.SourceHeight
        && string.Equals(p.Texture, q.Texture, StringComparison.Ordinal)
        && (p.Kind != DrawKind.Text || (string.Equals(p.Text, q.Text, StringComparison.Ordinal) && p.FontSize == q.FontSize
            && p.Bold == q.Bold && p.Align == q.Align && p.OutlineColor == q.OutlineColor && p.OutlineWidth == q.OutlineWidth));
}
