/*
 * Paints a fruit, chosen by a kind number, as layered vector shapes on a Skia canvas. The public
 * entry points differ only in placement and effects: two record the body into a picture and replay
 * it through an image filter, while the third draws it straight into a given box. All of them
 * reach the same switch, which picks the painter for the kind. Painters work in fixed 100-unit
 * coordinates and rely on the caller's transform for size. Within a painter, paint order decides
 * what overlaps, and clips are restored before parts that stick out of the body are drawn.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>The eight fruit kinds. Each has its own silhouette as well as its own colour, so
/// kinds stay apart for colour-blind players. Bodies are drawn in a 100 × 100 box.</summary>
internal static class FruitArt
{
    /// <summary>
    /// Replays the recorded body with a filter on the paint, so the shadow is cast by the finished
    /// silhouette and not by each leaf, seed or stroke inside it. Offset and blur follow the width
    /// alone: at w = 200 the shadow drops 6 pixels with a sigma of 4.4.
    /// </summary>
    public static void Normal(SKCanvas c, int w, int h, int kind)
    {
        using var body = Record(w, h, kind);
        using var paint = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadow(0, w * 0.03f, w * 0.022f, w * 0.022f, Palette.Ink.Alpha(0.45f)),
        };
        c.DrawPicture(body, paint);
    }

    /// <summary>The selected look: a white outline and a golden glow around the silhouette.</summary>
    public static void Outlined(SKCanvas c, int w, int h, int kind)
    {
        using var body = Record(w, h, kind);
        // SrcIn keeps the alpha of what it filters and replaces the colour, which turns the whole
        // fruit into a flat white or gold silhouette.
        using var white = SKColorFilter.CreateBlendMode(SKColors.White, SKBlendMode.SrcIn);
        using var gold = SKColorFilter.CreateBlendMode(Palette.Gold, SKBlendMode.SrcIn);
        // Dilating first and colouring second gives a silhouette grown by 3.5 % of the width, 7
        // pixels at w = 200. Only its margin shows once the fruit lies on top.
        using var ring = SKImageFilter.CreateColorFilter(white, SKImageFilter.CreateDilate(w * 0.035f, w * 0.035f));
        // The gold silhouette grows further than the white one, 9 pixels against 7 at w = 200, and
        // is then blurred, so it still shows beyond the ring.
        using var glow = SKImageFilter.CreateBlur(w * 0.018f, w * 0.018f,
            SKImageFilter.CreateColorFilter(gold, SKImageFilter.CreateDilate(w * 0.045f, w * 0.045f)));
        // Merge stacks its inputs from bottom to top. The glow is listed twice to make its soft
        // edge denser, the ring covers its middle, and the zero offset passes the unfiltered fruit
        // through as the top layer. Moving that last entry would hide the fruit under flat colour.
        using var paint = new SKPaint { ImageFilter = SKImageFilter.CreateMerge([glow, glow, ring, SKImageFilter.CreateOffset(0, 0)]) };
        c.DrawPicture(body, paint);
    }

    /// <summary>The fruit alone, without shadow, at any size inside a square box.</summary>
    public static void Plain(SKCanvas c, int kind, SKRect box)
    {
        c.Save();
        c.Translate(box.Left, box.Top);
        // Both axes scale on their own, so a box that is not square stretches the fruit.
        c.Scale(box.Width / 100f, box.Height / 100f);
        DrawBody(c, kind);
        c.Restore();
    }

    /// <summary>
    /// Captures the body as drawing commands at the target size, so that callers can apply one
    /// filter to the whole. The caller owns the returned picture and must dispose it.
    /// </summary>
    private static SKPicture Record(int w, int h, int kind)
    {
        using var recorder = new SKPictureRecorder();
        var c = recorder.BeginRecording(new SKRect(0, 0, w, h));
        // the body fills 84 % of the box, leaving room for the outline, glow and shadow
        c.Translate(w * 0.08f, h * 0.07f);
        // With the translation above, x = 50 lands on the exact middle (0.08 + 0.42 = 0.5 of the
        // width), while y = 50 lands at 0.49 of the height. That leaves 7 % free above and 9 %
        // below, where the shadow falls.
        c.Scale(w * 0.84f / 100f, h * 0.84f / 100f);
        DrawBody(c, kind);
        return recorder.EndRecording();
    }

    /// <summary>
    /// Kinds count from 1, so 0 and 9 both throw. A new fruit needs a case here and a changed range
    /// in the message.
    /// </summary>
    private static void DrawBody(SKCanvas c, int kind)
    {
        switch (kind)
        {
            case 1: Strawberry(c); break;
            case 2: Orange(c); break;
            case 3: Banana(c); break;
            case 4: Pear(c); break;
            case 5: Grapes(c); break;
            case 6: Watermelon(c); break;
            case 7: Blueberries(c); break;
            case 8: Pineapple(c); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "fruit kinds are 1..8");
        }
    }

    /// <summary>
    /// Line width in the units of the 100-unit box, so it scales with the fruit: at w = 200 it
    /// comes to 2.6 × 1.68, about 4.4 pixels.
    /// </summary>
    private const float Outline = 2.6f;

    /// <summary>
    /// Shades the path, then strokes the same path. The stroke is centred on the edge, so 1.3 units
    /// lie outside the shape and the inner half must come after the fill to stay visible. Unlike
    /// the public overload, this one draws a single part of a fruit.
    /// </summary>
    private static void Outlined(SKCanvas c, SKPath path, SKColor light, SKColor mid, SKColor dark, SKColor line)
    {
        Gfx.Body(c, path, light, mid, dark);
        using var stroke = Gfx.Stroke(line, Outline);
        c.DrawPath(path, stroke);
    }

    /// <summary>
    /// Builds the leaf along the positive x axis with its base at the origin, then turns it about
    /// that base. As y grows downwards, an angle of -90 points straight up and -28 up to the right.
    /// The leaf spreads about 0.32 of its length to each side.
    /// </summary>
    private static void Leaf(SKCanvas c, float x, float y, float length, float angle)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var leaf = new SKPath();
        leaf.MoveTo(0, 0);
        leaf.CubicTo(length * 0.3f, -length * 0.45f, length * 0.8f, -length * 0.4f, length, 0);
        leaf.CubicTo(length * 0.8f, length * 0.4f, length * 0.3f, length * 0.45f, 0, 0);
        leaf.Close();
        Outlined(c, leaf, Palette.LeafLight, Palette.Leaf, Palette.LeafDark, Palette.LeafDark.Darker(0.35f));
        using var vein = Gfx.Stroke(Palette.LeafDark.Alpha(0.6f), 1.2f);
        c.DrawLine(length * 0.1f, 0, length * 0.85f, 0, vein);
        c.Restore();
    }

    /// <summary>
    /// The bend moves the control point sideways, and the middle of the curve follows by half of
    /// it. A bend of 0 gives a straight stem.
    /// </summary>
    private static void Stem(SKCanvas c, float x0, float y0, float x1, float y1, float bend)
    {
        using var stem = new SKPath();
        stem.MoveTo(x0, y0);
        stem.QuadTo((x0 + x1) / 2 + bend, (y0 + y1) / 2, x1, y1);
        // Both strokes follow one path. The wide dark one goes first and shows as a border of 1.45
        // units on each side of the light one.
        using var dark = Gfx.Stroke(new SKColor(0x5A, 0x34, 0x1C), 5.5f);
        using var light = Gfx.Stroke(new SKColor(0x9A, 0x64, 0x34), 2.6f);
        c.DrawPath(stem, dark);
        c.DrawPath(stem, light);
    }

    private static void Strawberry(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(50, 27);
        body.CubicTo(68, 17, 93, 25, 89, 46);
        body.CubicTo(86, 65, 65, 86, 50, 95);
        body.CubicTo(35, 86, 14, 65, 11, 46);
        body.CubicTo(7, 25, 32, 17, 50, 27);
        body.Close();
        var red = new SKColor(0xE8, 0x26, 0x3A);
        Outlined(c, body, new SKColor(0xFF, 0x70, 0x70), red, new SKColor(0xA0, 0x10, 0x24), new SKColor(0x7A, 0x0C, 0x1C));
        c.Save();
        // Keeps the seeds and their shades from spilling over the edge. The clip is lifted before
        // the crown, whose leaves reach past the body.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var seed = Gfx.Fill(new SKColor(0xFF, 0xE2, 0x6A));
        using var seedShade = Gfx.Fill(new SKColor(0xB0, 0x30, 0x20, 0x90));
        for (int row = 0; row < 5; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                // Odd rows shift by 5.7, about half the column step of 11.5, so the seeds are
                // staggered.
                float x = 22 + col * 11.5f + (row % 2) * 5.7f;
                float y = 40 + row * 10.5f;
                // Narrows the rows as the berry tapers. Row 0 allows 36 units either side of the
                // middle and keeps all six seeds; row 4 allows 14 and keeps only those at x = 45
                // and 56.5.
                if (MathF.Abs(x - 50) > 36 - row * 5.5f) continue;
                // The shade sits 1.4 units lower than the seed and is drawn first, so only its
                // lower rim shows.
                c.DrawOval(new SKRect(x - 1.9f, y - 1.2f, x + 1.9f, y + 3.8f), seedShade);
                c.DrawOval(new SKRect(x - 1.6f, y - 2.6f, x + 1.6f, y + 2.4f), seed);
            }
        }
        c.Restore();
        Gfx.Gloss(c, body, 0.65f);
        // the leafy crown
        for (int i = 0; i < 5; i++)
            Leaf(c, 50, 27, 20, -170 + i * 40);
        // The crown's leaves fan from -170 to -10 degrees in steps of 40, all from one point. The
        // stem comes last and covers the spot where they meet.
        Stem(c, 50, 25, 53, 11, 3);
    }

    private static void Orange(SKCanvas c)
    {
        using var body = Gfx.Circle(50, 56, 39);
        Outlined(c, body, new SKColor(0xFF, 0xC2, 0x5A), new SKColor(0xFF, 0x8A, 0x1C), new SKColor(0xD0, 0x55, 0x08), new SKColor(0x9A, 0x3A, 0x04));
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var pore = Gfx.Fill(new SKColor(0xC8, 0x56, 0x08, 0x55));
        // A fixed starting value puts the pores in the same places on each run, so the picture is
        // repeatable. Changing it, or the number of draws per pore, moves the whole pattern.
        uint seed = 7;
        for (int i = 0; i < 70; i++)
        {
            seed = seed * 1664525 + 1013904223;
            // The shift drops the low eight bits, which vary least in this kind of generator. The
            // remainder is an angle in tenths of a degree, turned into radians.
            float a = (seed >> 8) % 3600 / 10f * MathF.PI / 180f;
            seed = seed * 1664525 + 1013904223;
            // The square root spreads pores evenly over the area; without it they would crowd the
            // centre. A sample of 0.25 gives 18.5, half the radius, and a quarter of the disc lies
            // within that. The limit of 37 plus the pore's 1.1 stays inside the body's 39.
            float r = MathF.Sqrt((seed >> 8) % 1000 / 1000f) * 37;
            c.DrawCircle(50 + r * MathF.Cos(a), 56 + r * MathF.Sin(a), 1.1f, pore);
        }
        c.Restore();
        Gfx.Gloss(c, body, 0.7f);
        using var navel = Gfx.Fill(new SKColor(0x9A, 0x50, 0x10));
        c.DrawCircle(50, 19.5f, 2.6f, navel);
        Leaf(c, 52, 19, 25, -28);
        Stem(c, 50, 20, 47, 9, -2);
    }

    private static void Banana(SKCanvas c)
    {
        // two bananas: the back one darker, so the bunch reads as one crescent
        for (int i = 0; i < 2; i++)
        {
            c.Save();
            // Only the first pass is moved, turned about the box centre and then shifted right and
            // up. The second pass draws in plain coordinates over it, so the front banana hides
            // part of the back one.
            if (i == 0) { c.Translate(9, -7); c.RotateDegrees(-8, 50, 50); }
            using var body = new SKPath();
            body.MoveTo(20, 22);
            body.CubicTo(12, 62, 42, 94, 88, 74);
            body.CubicTo(92, 72, 92, 66, 87, 66);
            body.CubicTo(52, 72, 33, 52, 32, 21);
            body.Close();
            var light = i == 0 ? new SKColor(0xF8, 0xD8, 0x40) : new SKColor(0xFF, 0xF2, 0x80);
            var mid = i == 0 ? new SKColor(0xE8, 0xBC, 0x1C) : new SKColor(0xFF, 0xD8, 0x2A);
            Outlined(c, body, light, mid, new SKColor(0xD0, 0x98, 0x08), new SKColor(0x9A, 0x6A, 0x08));
            using var ridge = new SKPath();
            ridge.MoveTo(25, 28);
            ridge.CubicTo(24, 58, 48, 80, 82, 70);
            using var ridgePaint = Gfx.Stroke(new SKColor(0xC8, 0x92, 0x10, 0x90), 1.8f);
            c.DrawPath(ridge, ridgePaint);
            Gfx.Gloss(c, body, 0.55f);
            using var tip = Gfx.Fill(new SKColor(0x5A, 0x3A, 0x1C));
            c.DrawRoundRect(new SKRect(19.5f, 13, 31.5f, 24), 2.5f, 2.5f, tip);
            c.DrawCircle(89.5f, 69.5f, 3, tip);
            c.Restore();
        }
    }

    private static void Pear(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(50, 20);
        body.CubicTo(61, 20, 63, 32, 64, 40);
        body.CubicTo(65, 49, 86, 56, 84, 75);
        body.CubicTo(82, 92, 65, 96, 50, 96);
        body.CubicTo(35, 96, 18, 92, 16, 75);
        body.CubicTo(14, 56, 35, 49, 36, 40);
        body.CubicTo(37, 32, 39, 20, 50, 20);
        body.Close();
        Outlined(c, body, new SKColor(0xD8, 0xF5, 0x78), new SKColor(0x8C, 0xCF, 0x2E), new SKColor(0x52, 0x96, 0x10), new SKColor(0x36, 0x6E, 0x0C));
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // The gradient fades to zero alpha at the same radius as the circle, so the blush has no
        // visible edge. It reaches x = 90, past the pear's side, and therefore needs the clip.
        using var blush = Gfx.Radial(70, 78, 20, [new SKColor(0xFF, 0x9A, 0x40, 0x70), new SKColor(0xFF, 0x9A, 0x40, 0)]);
        c.DrawCircle(70, 78, 20, blush);
        using var fleck = Gfx.Fill(new SKColor(0x4A, 0x80, 0x10, 0x70));
        foreach (var (x, y) in new[] { (30f, 70f), (40f, 84f), (58f, 62f), (66f, 86f), (45f, 52f), (26f, 82f), (55f, 76f) })
            c.DrawCircle(x, y, 1.1f, fleck);
        c.Restore();
        Gfx.Gloss(c, body, 0.6f, 0.9f);
        Stem(c, 50, 22, 56, 7, -4);
        Leaf(c, 54, 14, 22, -20);
    }

    private static void Grapes(SKCanvas c)
    {
        // Stem and leaf go first here, so the top row of grapes overlaps their lower ends.
        Stem(c, 50, 30, 52, 9, 3);
        Leaf(c, 52, 20, 24, -35);
        var centres = new List<(float X, float Y)>();
        float r = 10.2f;
        float[] rowY = [36, 52, 68, 84];
        int[] counts = [4, 3, 2, 1];
        // Each row is centred on x = 50. Four grapes get offsets of -1.5 to 1.5 steps, so x runs
        // from 23.6 to 76.4; the single one in the last row sits at 50. A step of 17.6 is less
        // than the diameter of 20.4, so neighbours overlap.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < counts[row]; i++)
                centres.Add((50 + (i - (counts[row] - 1) / 2f) * 17.6f, rowY[row]));
        foreach (var (x, y) in centres)
        {
            using var grape = Gfx.Circle(x, y, r);
            Outlined(c, grape, new SKColor(0xCE, 0x8E, 0xFF), new SKColor(0x8E, 0x44, 0xD6), new SKColor(0x52, 0x1C, 0x92), new SKColor(0x3C, 0x10, 0x6E));
            Gfx.Spot(c, x - r * 0.38f, y - r * 0.4f, r * 0.45f, 0.85f);
        }
    }

    private static void Watermelon(SKCanvas c)
    {
        c.Save();
        // Tilts the whole slice; everything below uses untilted coordinates until the final
        // restore.
        c.RotateDegrees(-8, 50, 52);
        var centre = new SKPoint(50, 34);
        SKPath Slice(float r)
        {
            // a little more than half a disc, so the slice looks thick
            var p = new SKPath();
            // The arc starts 12 degrees above the horizontal on the right and sweeps 204 degrees
            // through the bottom. Closing it adds the flat top, r × sin 12° above the centre:
            // about 9.6 units for the rind and 7.6 for the flesh. The caller disposes the path.
            p.AddArc(new SKRect(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r), -12, 204);
            p.Close();
            return p;
        }
        using var rind = Slice(46);
        Outlined(c, rind, new SKColor(0x8A, 0xE0, 0x5A), new SKColor(0x3C, 0xA8, 0x30), new SKColor(0x1E, 0x70, 0x1C), new SKColor(0x14, 0x50, 0x14));
        // All slices share one centre, so the radii set the bands: 6 units of rind, then 3.5 of
        // pith around the flesh.
        using var pith = Slice(40);
        using (var pithPaint = Gfx.Fill(new SKColor(0xEC, 0xFF, 0xD0)))
            c.DrawPath(pith, pithPaint);
        using var flesh = Slice(36.5f);
        Gfx.Body(c, flesh, new SKColor(0xFF, 0x9A, 0xB0), new SKColor(0xFF, 0x4A, 0x72), new SKColor(0xD8, 0x20, 0x48));
        using var seed = Gfx.Fill(new SKColor(0x3A, 0x1A, 0x1A));
        foreach (var (x, y, a) in new[] { (32f, 42f, 20f), (50f, 48f, 0f), (68f, 42f, -20f), (40f, 58f, 12f), (60f, 58f, -12f), (50f, 36f, 0f), (50f, 64f, 0f) })
        {
            c.Save();
            // Turns the seed about its own centre, so the angle tilts it without moving it.
            c.RotateDegrees(a, x, y);
            c.DrawOval(new SKRect(x - 2, y - 3.2f, x + 2, y + 3.2f), seed);
            c.Restore();
        }
        using var top = Gfx.Stroke(new SKColor(0xFF, 0xC8, 0xD4, 0xC0), 2.6f);
        c.DrawLine(centre.X - 37, centre.Y - 5.5f, centre.X + 37, centre.Y - 5.5f, top);
        // Repeats the colour and width of the rind's first outline above the layers painted since.
        // Change the two together.
        using var edge = Gfx.Stroke(new SKColor(0x14, 0x50, 0x14), Outline);
        c.DrawPath(rind, edge);
        Gfx.Gloss(c, flesh, 0.35f);
        c.Restore();
    }

    private static void Blueberries(SKCanvas c)
    {
        // The leaves mirror each other about the vertical and share a base that the first berry
        // covers. The larger berry is drawn last and overlaps the smaller.
        Leaf(c, 50, 36, 22, -60);
        Leaf(c, 50, 36, 22, -120);
        Berry(c, 63, 44, 25);
        Berry(c, 38, 64, 28);
    }

    /// <summary>
    /// The crown's place and size are fractions of r, so it keeps its proportions on both berries.
    /// It sits above the middle and slightly right.
    /// </summary>
    private static void Berry(SKCanvas c, float x, float y, float r)
    {
        using var body = Gfx.Circle(x, y, r);
        Outlined(c, body, new SKColor(0x9C, 0xC4, 0xFF), new SKColor(0x3C, 0x6C, 0xE8), new SKColor(0x1C, 0x34, 0x9A), new SKColor(0x12, 0x22, 0x6E));
        Gfx.Gloss(c, body, 0.5f);
        // the five-pointed crown that makes a blueberry a blueberry
        using var crown = Gfx.Star(x + r * 0.12f, y - r * 0.38f, r * 0.34f, r * 0.14f);
        using var crownPaint = Gfx.Fill(new SKColor(0x1A, 0x24, 0x6A));
        c.DrawPath(crown, crownPaint);
        using var crownLight = Gfx.Stroke(new SKColor(0x7A, 0x9C, 0xF0), 1.2f);
        c.DrawPath(crown, crownLight);
    }

    private static void Pineapple(SKCanvas c)
    {
        // the crown first, so the body overlaps its base
        var greens = new[] { Palette.LeafDark, Palette.Leaf, Palette.LeafLight };
        float[] angles = [-40, -20, 0, 20, 40];
        // Pairs with the angles by index, so both arrays need the same length. The values mirror
        // around the upright middle blade, the longest.
        float[] lengths = [26, 33, 38, 33, 26];
        for (int i = 0; i < angles.Length; i++)
        {
            c.Save();
            c.Translate(50, 38);
            c.RotateDegrees(angles[i]);
            using var blade = new SKPath();
            blade.MoveTo(-6, 0);
            blade.QuadTo(-5, -lengths[i] * 0.6f, 0, -lengths[i]);
            blade.QuadTo(5, -lengths[i] * 0.6f, 6, 0);
            blade.Close();
            // The index wraps, giving dark, mid, light, dark, mid from left to right, so
            // neighbouring blades always differ.
            var g = greens[i % 3];
            Outlined(c, blade, g.Lighter(0.3f), g, g.Darker(0.3f), Palette.LeafDark.Darker(0.35f));
            c.Restore();
        }
        using var body = new SKPath();
        body.AddOval(new SKRect(18, 35, 82, 97));
        Outlined(c, body, new SKColor(0xFF, 0xDA, 0x6A), new SKColor(0xF0, 0xA8, 0x24), new SKColor(0xB8, 0x6A, 0x0C), new SKColor(0x86, 0x46, 0x08));
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var hatch = Gfx.Stroke(new SKColor(0xA0, 0x5A, 0x08, 0xB0), 1.8f);
        // Each step draws one diagonal in each direction, 17 of each, with d running from -60 to
        // 116. The lines satisfy x - y = d - 30 and x + y = d + 100, which the dots below depend
        // on.
        for (float d = -60; d <= 120; d += 11)
        {
            c.DrawLine(d, 30, d + 70, 100, hatch);
            c.DrawLine(d + 70, 30, d, 100, hatch);
        }
        using var dot = Gfx.Fill(new SKColor(0xFF, 0xEE, 0xA0, 0xC0));
        // an eye in the middle of each diamond of the hatch
        for (int k = 0; k < 17; k++)
        {
            for (int m = 0; m < 17; m++)
            {
                // Here a is x - y and b is x + y, each halfway between two hatch lines: -84.5 is
                // 5.5 past -90, and 45.5 is 5.5 past 40. Solving the pair gives the centre, for
                // example k = 8, m = 8 gives (68.5, 65). A new spacing or start for the hatch must
                // be carried over here. The clip drops dots outside the body.
                float a = -84.5f + 11 * k, b = 45.5f + 11 * m;
                c.DrawCircle((a + b) / 2, (b - a) / 2, 1.4f, dot);
            }
        }
        c.Restore();
        Gfx.Gloss(c, body, 0.5f, 0.85f);
    }
}
