/*
 * Paints the effect pictures from vector shapes on a canvas the caller supplies. Most methods
 * first call Units and then draw in 0 to 100 coordinates; the link line, lettering, swipe trail
 * and speech bubble measure in pixels from w and h, so their rounding holds on pictures that
 * aren't square. Ring, Sparkle and Shard are shared pieces that draw under whatever transform is
 * in force. Later shapes cover earlier ones, so the order of glow, fill, highlight and edge
 * matters. Nothing is kept between calls, but the scale set by Units stays on the canvas, so each
 * picture needs a fresh or restored one.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>Board effects: ice, powers, thaw, burst, particles, link line, pop-ups, praise and
/// the tutorial's hints. Square pictures are drawn in a 100 × 100 box.</summary>
internal static class EffectArt
{
    /// <summary>
    /// Width and height scale separately: at 300 × 300 a unit is 3 pixels both ways, while a canvas
    /// that isn't square stretches the picture.
    /// </summary>
    private static void Units(SKCanvas c, int w, int h) => c.Scale(w / 100f, h / 100f);

    public static void IceCover(SKCanvas c, int w, int h, bool selected)
    {
        Units(c, w, h);
        var box = new SKRect(9, 9, 91, 91);
        using var cube = Gfx.RoundRect(box, 18);
        // The selection glow goes down first, so the ice and the rim cover the inner half of its
        // 6-unit ring and the gold shows mostly outside the cube.
        if (selected)
        {
            using var glow = Gfx.Blurred(Palette.Gold.Alpha(0.9f), 3.5f);
            using var glowRing = Gfx.Stroke(Palette.Gold, 6);
            glowRing.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawPath(cube, glowRing);
        }
        // A selected cube is more transparent (0.45 falling to 0.32, against 0.62 to 0.48), so
        // what lies beneath shows better.
        using (var fill = Gfx.Linear(box.Left, box.Top, box.Right, box.Bottom,
            Palette.Ice.Alpha(selected ? 0.45f : 0.62f), Palette.IceDeep.Alpha(selected ? 0.32f : 0.48f)))
            c.DrawPath(cube, fill);
        // The clip keeps frost, glints and cracks inside the rounded corners. It is lifted again
        // before the rim, because half of the rim's 3.2-unit stroke lies outside the path and
        // would be cut off.
        c.Save();
        c.ClipPath(cube, SKClipOperation.Intersect, true);
        // frost gathers at the rim, the centre stays clear enough to see the fruit
        using (var frost = Gfx.Radial(50, 50, 58, [Gfx.White(0), Gfx.White(0), Gfx.White(0.55f)], [0, 0.55f, 1]))
            c.DrawPath(cube, frost);
        using (var glint = Gfx.Fill(Gfx.White(0.5f)))
        {
            using var bar = new SKPath();
            bar.MoveTo(14, 40); bar.LineTo(40, 14); bar.LineTo(50, 14); bar.LineTo(14, 50); bar.Close();
            c.DrawPath(bar, glint);
            using var thin = new SKPath();
            thin.MoveTo(14, 58); thin.LineTo(58, 14); thin.LineTo(62, 14); thin.LineTo(14, 62); thin.Close();
            c.DrawPath(thin, glint);
            using var low = new SKPath();
            low.MoveTo(62, 86); low.LineTo(86, 62); low.LineTo(86, 70); low.LineTo(70, 86); low.Close();
            c.DrawPath(low, glint);
        }
        using (var crack = Gfx.Stroke(Gfx.White(0.7f), 0.9f))
        {
            using var lines = new SKPath();
            // Each MoveTo begins a separate line in the same path; the second starts at (64, 32),
            // a point on the first, and so reads as a branch.
            lines.MoveTo(70, 20); lines.LineTo(64, 32); lines.LineTo(72, 40); lines.LineTo(66, 50);
            lines.MoveTo(64, 32); lines.LineTo(56, 34);
            lines.MoveTo(26, 74); lines.LineTo(36, 70); lines.LineTo(40, 80);
            c.DrawPath(lines, crack);
        }
        c.Restore();
        using (var rim = Gfx.Stroke(selected ? Palette.GoldLight : Gfx.White(0.95f), 3.2f))
            c.DrawPath(cube, rim);
        using (var edge = Gfx.Stroke(selected ? Palette.GoldDark : Palette.IceDeep.Darker(0.2f), 1.2f))
            c.DrawRoundRect(Gfx.Inset(box, -1.8f), 19.5f, 19.5f, edge);
        Sparkle(c, 80, 18, 6, SKColors.White);
        Sparkle(c, 20, 82, 4, SKColors.White);
    }

    /// <summary>A four-pointed sparkle with a soft halo.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The halo reaches 30% past the points, so a sparkle needs more room than r: with r = 6 it
        // extends 7.8 units.
        using (var halo = Gfx.Radial(x, y, r * 1.3f, [color.Alpha(0.6f), color.Alpha(0)]))
            c.DrawCircle(x, y, r * 1.3f, halo);
        using var star = Gfx.Star(x, y, r, r * 0.22f, 4);
        using var fill = Gfx.Fill(color);
        c.DrawPath(star, fill);
    }

    /// <summary>
    /// A soft band, clear out to the inner radius, strongest midway and clear again at the outer
    /// one. The gradient's stops are fractions of the outer radius: 30 and 50 give 0.6 and 0.8.
    /// Inner must be less than outer, or the stops would not ascend.
    /// </summary>
    private static void Ring(SKCanvas c, SKColor color, float inner, float outer, float alpha)
    {
        using var ring = Gfx.Radial(50, 50, outer,
            [color.Alpha(0), color.Alpha(0), color.Alpha(alpha), color.Alpha(0)],
            [0, inner / outer, (inner + outer) / 2 / outer, 1]);
        c.DrawCircle(50, 50, outer, ring);
    }

    /// <summary>
    /// Values 1 and 2 have their own pictures, and any other number gets the cross. All three keep
    /// to the outer part of the box and leave the middle open for the fruit.
    /// </summary>
    public static void Power(SKCanvas c, int w, int h, int power)
    {
        Units(c, w, h);
        switch (power)
        {
            case 1:
            {
                // a blast around the fruit: hot ring, dashed fuse circle, sparks
                Ring(c, Palette.Tangerine, 30, 50, 0.95f);
                using var dash = Gfx.Stroke(Palette.GoldLight, 2.4f);
                // A dash and its gap take 12 units, and the circle is 2π × 42 ≈ 264 round, so 22
                // dashes fit and the pattern closes without a visible seam. A new radius needs new
                // dash lengths.
                dash.PathEffect = SKPathEffect.CreateDash([7, 5], 0);
                c.DrawCircle(50, 50, 42, dash);
                for (int i = 0; i < 8; i++)
                {
                    // The extra π/8 turns the eight sparks by 22.5 degrees, so none sits on an
                    // axis; large and small alternate.
                    float a = i * MathF.PI / 4 + MathF.PI / 8;
                    Sparkle(c, 50 + 42 * MathF.Cos(a), 50 + 42 * MathF.Sin(a), i % 2 == 0 ? 6.5f : 4.5f, Palette.GoldLight);
                }
                break;
            }
            case 2:
            {
                // a line: arrows out along both axes
                Ring(c, Palette.Sky, 34, 50, 0.8f);
                for (int i = 0; i < 4; i++)
                {
                    // One upward arrow is turned by 0, 90, 180 and 270 degrees about the centre.
                    // Without the save and restore the turns would add up.
                    c.Save();
                    c.RotateDegrees(i * 90, 50, 50);
                    using var arrow = new SKPath();
                    arrow.MoveTo(50, 1.5f); arrow.LineTo(61, 13); arrow.LineTo(55, 13); arrow.LineTo(55, 19);
                    arrow.LineTo(45, 19); arrow.LineTo(45, 13); arrow.LineTo(39, 13); arrow.Close();
                    using (var glow = Gfx.Blurred(Palette.SkyLight, 2.2f))
                        c.DrawPath(arrow, glow);
                    using (var fill = Gfx.Linear(0, 1, 0, 19, SKColors.White, Palette.SkyLight))
                        c.DrawPath(arrow, fill);
                    using (var edge = Gfx.Stroke(Palette.SkyDark, 1.4f))
                        c.DrawPath(arrow, edge);
                    c.Restore();
                }
                break;
            }
            default:
            {
                // a cross: a star of rays in gold and berry
                Ring(c, Palette.Berry, 32, 50, 0.85f);
                for (int i = 0; i < 16; i++)
                {
                    c.Save();
                    c.RotateDegrees(i * 22.5f, 50, 50);
                    using var ray = new SKPath();
                    // Even rays, at multiples of 45 degrees, reach 49 units from the centre and
                    // the ones between them 44; all start at 34.
                    float len = i % 2 == 0 ? 49 : 44;
                    ray.MoveTo(47.6f, 50 - 34); ray.LineTo(50, 50 - len); ray.LineTo(52.4f, 50 - 34); ray.Close();
                    using var fill = Gfx.Fill(i % 2 == 0 ? Palette.GoldLight : Palette.BerryLight);
                    c.DrawPath(ray, fill);
                    c.Restore();
                }
                using var circle = Gfx.Stroke(Palette.GoldLight, 2);
                c.DrawCircle(50, 50, 38, circle);
                foreach (var (x, y) in new[] { (18f, 18f), (82f, 18f), (18f, 82f), (82f, 82f) })
                    Sparkle(c, x, y, 7, SKColors.White);
                break;
            }
        }
    }

    public static void Thaw(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        Ring(c, Palette.Ice, 24, 46, 0.9f);
        for (int i = 0; i < 8; i++)
        {
            c.Save();
            c.RotateDegrees(i * 45 + 10, 50, 50);
            // The shard is scaled first, then moved to the top, then turned with the rotation
            // above. Even shards sit 36 units from the centre at full size, odd ones 31 units out
            // at three quarters.
            c.Translate(50, 14 + (i % 2) * 5);
            c.Scale(i % 2 == 0 ? 1f : 0.75f);
            Shard(c);
            c.Restore();
        }
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5 + 0.3f;
            using var flake = Gfx.Fill(Gfx.White(0.9f));
            c.DrawCircle(50 + 30 * MathF.Cos(a), 50 + 30 * MathF.Sin(a), 1.6f, flake);
        }
    }

    /// <summary>One ice shard pointing up, centred on the origin, about 20 units long.</summary>
    private static void Shard(SKCanvas c)
    {
        using var shard = new SKPath();
        shard.MoveTo(0, -10); shard.LineTo(5, -2); shard.LineTo(2.5f, 10); shard.LineTo(-3, 8); shard.LineTo(-5, -1);
        shard.Close();
        // The gradient is set in the shard's own coordinates, so the light side turns and scales
        // with it for both Thaw and IceShard.
        using (var fill = Gfx.Linear(-5, -10, 5, 10, SKColors.White, Palette.Ice, Palette.IceDeep))
            c.DrawPath(shard, fill);
        using var facet = new SKPath();
        facet.MoveTo(0, -10); facet.LineTo(5, -2); facet.LineTo(0, 2); facet.Close();
        using (var light = Gfx.Fill(Gfx.White(0.7f)))
            c.DrawPath(facet, light);
        using var edge = Gfx.Stroke(Palette.IceDeep.Darker(0.25f), 1);
        c.DrawPath(shard, edge);
    }

    public static void IceShard(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        // Shard draws around the origin, so the origin moves to the middle before the turn and the
        // scale. At 4.2 the 20-unit shard is 84 long, and its 1-unit edge thickens to 4.2.
        c.Translate(50, 50);
        c.RotateDegrees(20);
        c.Scale(4.2f);
        Shard(c);
    }

    public static void Burst(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        Ring(c, Palette.GoldLight, 22, 44, 1f);
        using var streak = Gfx.Stroke(Gfx.White(0.95f), 2.6f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            // Both lengths are centred on radius 38: even streaks run from 30 to 46, odd ones from
            // 34 to 42.
            float r0 = i % 2 == 0 ? 30 : 34, r1 = i % 2 == 0 ? 46 : 42;
            c.DrawLine(50 + r0 * MathF.Cos(a), 50 + r0 * MathF.Sin(a), 50 + r1 * MathF.Cos(a), 50 + r1 * MathF.Sin(a), streak);
        }
        for (int i = 0; i < 12; i++)
        {
            // Half a step (15 degrees) further round, which puts the dots in the gaps between the
            // streaks.
            float a = i * MathF.PI / 6 + MathF.PI / 12;
            using var dot = Gfx.Fill(i % 3 == 0 ? Palette.GoldLight : SKColors.White);
            c.DrawCircle(50 + 40 * MathF.Cos(a), 50 + 40 * MathF.Sin(a), i % 2 == 0 ? 2.6f : 1.8f, dot);
        }
    }

    /// <summary>
    /// The gradient's centre, (42, 38), is up and left of the ball's, so the grey gathers at the
    /// lower right.
    /// </summary>
    public static void ParticleDrop(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        // white so a tint gives each kind its own juice colour
        using (var body = Gfx.Radial(42, 38, 46, [SKColors.White, new SKColor(0xF0, 0xF0, 0xF0), new SKColor(0xC8, 0xC8, 0xC8)], [0, 0.6f, 1]))
            c.DrawCircle(50, 50, 40, body);
        Gfx.Spot(c, 37, 34, 14, 1);
    }

    public static void ParticleSparkle(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        Sparkle(c, 50, 50, 44, SKColors.White);
    }

    public static void LinkLine(SKCanvas c, int w, int h)
    {
        // The corner radius is half the core's width of 0.6w, which makes a capsule with round
        // ends. The 1.4r left free above and below gives the glow room. The shine between the ends
        // is h - 1.44w long, so the picture has to be taller than that.
        float r = w * 0.3f;
        var core = new SKRect(w / 2f - r, r * 1.4f, w / 2f + r, h - r * 1.4f);
        using (var glow = Gfx.Blurred(Palette.Gold.Alpha(0.9f), w * 0.12f))
            c.DrawRoundRect(core, r, r, glow);
        // The colours mirror each other from side to side, which makes the flat shape look like a
        // lit tube.
        using (var body = Gfx.Linear(core.Left, 0, core.Right, 0, Palette.GoldDark, Palette.GoldLight, SKColors.White, Palette.GoldLight, Palette.GoldDark))
            c.DrawRoundRect(core, r, r, body);
        using var shine = Gfx.Stroke(Gfx.White(0.9f), w * 0.08f);
        c.DrawLine(w / 2f - r * 0.25f, core.Top + r, w / 2f - r * 0.25f, core.Bottom - r, shine);
    }

    public static void Number(SKCanvas c, int w, int h, string text, SKColor top, SKColor bottom, SKColor outline)
    {
        // The margin leaves room for the outline: at h = 100 it is 14 pixels against an outline
        // width of 4.5.
        float pad = h * 0.14f;
        using var path = Gfx.FittedText(text, new SKRect(pad, pad, w - pad, h - pad));
        Gfx.Lettering(c, path, top, bottom, outline, h * 0.045f);
    }

    public static void Praise(SKCanvas c, int w, int h, string text, SKColor top, SKColor bottom, SKColor outline)
    {
        float pad = h * 0.16f;
        using var path = Gfx.FittedText(text, new SKRect(pad * 1.6f, pad, w - pad * 1.6f, h - pad));
        Gfx.Lettering(c, path, top, bottom, outline, h * 0.035f);
        // Sparkles are placed from the lettering's real bounds, not from the box it was fitted to,
        // so they stay beside a short word. The wider side margin, 0.256h, holds them: the left
        // one reaches about 0.14h past the text.
        var b = path.Bounds;
        Sparkle(c, b.Left - h * 0.02f, b.Top + h * 0.06f, h * 0.09f, SKColors.White);
        Sparkle(c, b.Right + h * 0.03f, b.Bottom - h * 0.12f, h * 0.07f, Palette.GoldLight);
        Sparkle(c, b.MidX + b.Width * 0.28f, b.Top - h * 0.02f, h * 0.05f, SKColors.White);
    }

    public static void TutorialHand(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        // the fingertip is near the top left, where the layout puts the touch point
        Gfx.Shadowed(c, 2.5f, 2.5f, 0.4f, () =>
        {
            // Six overlapping rounded rectangles: the pointing finger, the palm, three folded
            // fingers and the thumb.
            using var hand = new SKPath();
            hand.AddRoundRect(new SKRect(22, 8, 40, 62), 9, 9);
            hand.AddRoundRect(new SKRect(24, 44, 80, 88), 18, 18);
            hand.AddRoundRect(new SKRect(38, 38, 54, 60), 8, 8);
            hand.AddRoundRect(new SKRect(52, 41, 67, 62), 7.5f, 7.5f);
            hand.AddRoundRect(new SKRect(65, 45, 79, 64), 7, 7);
            hand.AddRoundRect(new SKRect(8, 50, 30, 66), 8, 8);
            // Merges the rectangles into one outline; if that yields null, a plain copy is used.
            using var simple = hand.Simplify() ?? new SKPath(hand);
            // The fill goes over the inner half of this 7-unit line, so 3.5 units show around the
            // hand.
            using (var line = Gfx.Stroke(Palette.Ink, 7))
                c.DrawPath(simple, line);
            using (var fill = Gfx.Linear(20, 8, 80, 90, SKColors.White, new SKColor(0xF2, 0xEA, 0xE4)))
                c.DrawPath(simple, fill);
            using var crease = Gfx.Stroke(new SKColor(0xC8, 0xB8, 0xB0), 1.6f);
            c.DrawLine(46, 52, 46, 60, crease);
            c.DrawLine(60, 54, 60, 62, crease);
            c.DrawLine(72, 56, 72, 63, crease);
            // Drawn after the hand to cover its lower edge: the cuff starts at 84 and the palm
            // ends at 88.
            using var cuff = Gfx.RoundRect(new SKRect(34, 84, 76, 96), 5);
            using (var cuffFill = Gfx.Vertical(new SKRect(0, 84, 0, 96), Palette.SkyLight, Palette.Sky))
                c.DrawPath(cuff, cuffFill);
            using (var cuffLine = Gfx.Stroke(Palette.Ink, 3))
                c.DrawPath(cuff, cuffLine);
        });
        Gfx.Spot(c, 28, 16, 5, 0.9f);
    }

    public static void TutorialSwipe(SKCanvas c, int w, int h)
    {
        float y = h / 2f;
        float r = h * 0.09f;
        int dots = 14;
        // The trail ends where the arrowhead's base begins, and the head, drawn later, covers half
        // of the last dot.
        float end = w - h * 0.55f;
        for (int i = 0; i < dots; i++)
        {
            // Dividing by dots - 1 puts the first dot at the start and the last exactly at the
            // end, so there must be at least two. With w = 400 and h = 100 they run from 30 to
            // 345, about 24 pixels apart, growing in size and opacity.
            float x = h * 0.3f + (end - h * 0.3f) * i / (dots - 1);
            float a = 0.35f + 0.65f * i / (dots - 1);
            using var glow = Gfx.Blurred(Palette.Gold.Alpha(a), r * 0.6f);
            c.DrawCircle(x, y, r * 1.1f, glow);
            using var dot = Gfx.Fill(Gfx.White(a));
            c.DrawCircle(x, y, r * (0.7f + 0.3f * i / (dots - 1)), dot);
        }
        using var head = new SKPath();
        head.MoveTo(w - h * 0.12f, y);
        head.LineTo(w - h * 0.55f, y - h * 0.32f);
        head.LineTo(w - h * 0.55f, y + h * 0.32f);
        head.Close();
        using (var glow = Gfx.Blurred(Palette.Gold, r * 0.8f))
            c.DrawPath(head, glow);
        using (var fill = Gfx.Fill(SKColors.White))
            c.DrawPath(head, fill);
        using var edge = Gfx.Stroke(Palette.GoldDark, h * 0.025f);
        c.DrawPath(head, edge);
    }

    public static void Bubble(SKCanvas c, int w, int h)
    {
        float radius = h * 0.22f;
        // The body stops at 0.78h to leave space for the tail, whose tip is at 0.96h.
        var body = new SKRect(h * 0.06f, h * 0.05f, w - h * 0.06f, h * 0.78f);
        Gfx.Shadowed(c, h * 0.03f, h * 0.03f, 0.4f, () =>
        {
            using var path = Gfx.RoundRect(body, radius);
            using var tail = new SKPath();
            // Starting 2 pixels inside the body makes the two shapes overlap, so the union joins
            // them without a gap.
            tail.MoveTo(w * 0.22f, body.Bottom - 2);
            tail.LineTo(w * 0.2f, h * 0.96f);
            tail.LineTo(w * 0.32f, body.Bottom - 2);
            tail.Close();
            // One merged shape lets line and fill run round body and tail together. If the union
            // yields null, the bubble is drawn without its tail.
            using var shape = path.Op(tail, SKPathOp.Union) ?? new SKPath(path);
            using (var line = Gfx.Stroke(Palette.Ink, h * 0.04f))
                c.DrawPath(shape, line);
            using (var fill = Gfx.Vertical(body, SKColors.White, Palette.Cream))
                c.DrawPath(shape, fill);
        });
    }
}
