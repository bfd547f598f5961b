using Zestora.Engine;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Zestora.Desktop;

/// <summary>
/// Where two frames' pictures can differ. Commands equal in both lists are paired in order: the
/// common head, the common tail, and between them those equal at the same place. A pixel that no
/// unpaired command touches is made by the same commands in the same order in both frames, so it
/// comes out the same; the damage is therefore every unpaired command's bounds, in either frame.
/// </summary>
internal static class FrameDamage
{
    public static void Between(DrawList next, DrawList shown, FontLibrary fonts, XnaRectangle box, DamageRegion damage)
    {
        damage.Clear();
        if (next.ClearColor != shown.ClearColor)
        {
            damage.Add(box, box);
            return;
        }

        var a = next.Commands;
        var b = shown.Commands;
        var head = 0;
        while (head < a.Length && head < b.Length && FrameChange.Same(in a[head], in b[head]))
        {
            head++;
        }

        var tail = 0;
        while (tail < a.Length - head && tail < b.Length - head && FrameChange.Same(in a[^(tail + 1)], in b[^(tail + 1)]))
        {
            tail++;
        }

        var middle = Math.Max(a.Length, b.Length) - head - tail;
        for (var k = 0; k < middle; k++)
        {
            var inA = head + k < a.Length - tail;
            var inB = head + k < b.Length - tail;
            if (inA && inB && FrameChange.Same(in a[head + k], in b[head + k]))
            {
                continue;
            }

            if (inA)
            {
                damage.Add(DrawBounds.Of(in a[head + k], fonts), box);
            }

            if (inB)
            {
                damage.Add(DrawBounds.Of(in b[head + k], fonts), box);
            }
        }
    }
}
