/*
 * Draws the large scenic pictures. Background, WorldBadge and Map all go through Scene, which
 * paints a themed landscape from back to front into any rectangle; Home and Loading instead lay
 * FallingFruit over a gradient. Sizes are fractions of the picture or of the scene's width, so the
 * drawings scale with it. Random placement comes from Lcg with fixed seeds, and the order in which
 * numbers are drawn is part of the result: an added or removed call to Next moves everything
 * placed after it.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>The six world scenes (board backgrounds and carousel badges), the home, map and
/// loading backgrounds, and the logo.</summary>
internal static class SceneArt
{
    /// <summary>
    /// The order matters: the numeric value feeds the random seed and the hill phase in Scene, so
    /// reordering the members changes the scenery.
    /// </summary>
    private enum Decor { Orchard, Beach, Forest, Candy, Harvest, Snow }

    /// <summary>
    /// Hills must hold three colours, from the farthest layer to the nearest. Fruit is the kind
    /// shown on the world's badge.
    /// </summary>
    private sealed record Theme(
        SKColor SkyTop, SKColor SkyBottom, SKColor Sun, bool Moon,
        SKColor[] Hills, Decor Decor, int Fruit);

    /// <summary>
    /// Indexed by world, 0 to 5. Map also uses entry 0, so a change to the first theme shows on the
    /// map background too.
    /// </summary>
    private static readonly Theme[] Themes =
    [
        new(new(0x6C, 0xC8, 0xFF), new(0xE8, 0xF8, 0xFF), new(0xFF, 0xE2, 0x5A), false,
            [new(0xA8, 0xE0, 0x7A), new(0x78, 0xCC, 0x4C), new(0x4C, 0xAE, 0x34)], Decor.Orchard, 2),
        new(new(0x3C, 0xB8, 0xF0), new(0xC8, 0xF2, 0xFF), new(0xFF, 0xF0, 0x8A), false,
            [new(0x4C, 0xC8, 0xE8), new(0x2E, 0xA6, 0xD8), new(0xF8, 0xDC, 0x9C)], Decor.Beach, 6),
        new(new(0x2C, 0x6A, 0x6A), new(0xB8, 0xE0, 0xB0), new(0xFF, 0xF2, 0xC8), false,
            [new(0x5A, 0x9C, 0x6A), new(0x3A, 0x7C, 0x52), new(0x28, 0x5E, 0x40)], Decor.Forest, 5),
        new(new(0xFF, 0x9C, 0xC8), new(0xFF, 0xE6, 0xF2), new(0xFF, 0xFF, 0xFF), false,
            [new(0xFF, 0xC8, 0xE0), new(0xE8, 0xA8, 0xF0), new(0xB8, 0x8C, 0xF0)], Decor.Candy, 1),
        new(new(0xFF, 0x9A, 0x4A), new(0xFF, 0xE8, 0xB0), new(0xFF, 0xD0, 0x50), false,
            [new(0xF0, 0xC0, 0x60), new(0xD8, 0x8C, 0x3A), new(0xB0, 0x60, 0x2A)], Decor.Harvest, 8),
        new(new(0x1A, 0x22, 0x5A), new(0x6A, 0x5A, 0xB8), new(0xF4, 0xF4, 0xFF), true,
            [new(0xC8, 0xD8, 0xF8), new(0x98, 0xB0, 0xE8), new(0xE8, 0xF0, 0xFF)], Decor.Snow, 7),
    ];

    /// <summary>
    /// A world outside 0 to 5 throws on the table lookup.
    /// </summary>
    public static void Background(SKCanvas c, int w, int h, int world)
    {
        Scene(c, new SKRect(0, 0, w, h), Themes[world], tall: true);
        // a gentle vignette keeps the eye on the board
        using var vignette = Gfx.Radial(w / 2f, h * 0.5f, h * 0.75f, [Gfx.Black(0), Gfx.Black(0), Gfx.Black(0.22f)], [0, 0.6f, 1]);
        // Clear up to 0.6 of the radius, which is 0.45 h from the centre, then darkening to 0.22
        // black at 0.75 h. The middle of the top edge, 0.5 h away, gets only about 0.04.
        c.DrawRect(0, 0, w, h, vignette);
    }

    /// <summary>
    /// Layers a cream disc, the scene cut to a circle, a gold ring, a gloss and last the fruit,
    /// which is meant to overlap the rim.
    /// </summary>
    public static void WorldBadge(SKCanvas c, int w, int h, int world)
    {
        var theme = Themes[world];
        float r = w * 0.42f;
        var centre = new SKPoint(w / 2f, h * 0.47f);
        Gfx.Shadowed(c, w * 0.02f, w * 0.025f, 0.45f, () =>
        {
            using var rim = Gfx.Fill(Palette.CreamEdge.Darker(0.25f));
            // This darker disc sits slightly lower than the cream one, so a thin crescent shows
            // below it and gives the rim thickness.
            c.DrawCircle(centre.X, centre.Y + w * 0.015f, r + w * 0.04f, rim);
            using var cream = Gfx.Vertical(new SKRect(0, centre.Y - r, 0, centre.Y + r), Palette.Cream, Palette.CreamDeep);
            c.DrawCircle(centre.X, centre.Y, r + w * 0.04f, cream);
        });
        using var clip = Gfx.Circle(centre.X, centre.Y, r);
        c.Save();
        // Scene fills a whole rectangle, so the clip makes it round. The last argument turns on
        // antialiasing for a smooth edge.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        Scene(c, new SKRect(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r), theme, tall: false);
        // The clip has to end before the ring is drawn, or the outer half of its stroke would be
        // cut off.
        c.Restore();
        using var ring = Gfx.Stroke(Palette.Gold, w * 0.014f);
        c.DrawCircle(centre.X, centre.Y, r, ring);
        using var gloss = Gfx.Linear(0, centre.Y - r, 0, centre.Y, Gfx.White(0.35f), Gfx.White(0));
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        // The oval starts 0.05 r above the circle, so it needs the clip again to stay inside the
        // scene.
        c.DrawOval(new SKRect(centre.X - r * 0.8f, centre.Y - r * 1.05f, centre.X + r * 0.8f, centre.Y - r * 0.15f), gloss);
        c.Restore();
        float f = w * 0.36f;
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, w * 0.012f, w * 0.012f, w * 0.012f, Palette.Ink.Alpha(0.5f)) };
        // The fruit is drawn into its own layer, and the shadow is applied on Restore to the
        // finished shape, not to each part of the fruit.
        c.SaveLayer(shadow);
        FruitArt.Plain(c, theme.Fruit, new SKRect(w / 2f - f / 2, h * 0.6f, w / 2f + f / 2, h * 0.6f + f));
        c.Restore();
    }

    /// <summary>
    /// Paints sky, specks, sun or moon, clouds, three hills with props, then light spots. The tall
    /// flag picks the proportions for a full background instead of a badge. Nothing here clips to
    /// the rectangle; WorldBadge sets its own clip first.
    /// </summary>
    private static void Scene(SKCanvas c, SKRect a, Theme t, bool tall)
    {
        using (var sky = Gfx.Vertical(a, t.SkyTop, t.SkyBottom))
            c.DrawRect(a, sky);
        // One unit is a hundredth of the scene's width, so specks, clouds and props keep their
        // proportions at any size.
        float u = a.Width / 100f;
        float horizon = a.Top + a.Height * (tall ? 0.62f : 0.58f);
        // Each theme gets its own fixed seed: 977 for Orchard, 5862 for Snow. This generator is
        // also passed to Decorate and then used for the light spots.
        var rng = new Lcg((uint)(t.Decor + 1) * 977u);

        if (t.Decor == Decor.Snow || t.Decor == Decor.Forest)
        {
            int count = t.Decor == Decor.Snow ? 70 : 24;
            for (int i = 0; i < count; i++)
            {
                // Three numbers are drawn per speck, in the order x, y, size. The factor 0.9 keeps
                // their centres above the horizon.
                float x = a.Left + rng.Next() * a.Width, y = a.Top + rng.Next() * (horizon - a.Top) * 0.9f;
                float s = (0.3f + rng.Next() * 0.7f) * u * (t.Decor == Decor.Snow ? 0.8f : 1.2f);
                using var star = Gfx.Fill(Gfx.White(t.Decor == Decor.Snow ? 0.9f : 0.35f));
                c.DrawCircle(x, y, s, star);
            }
        }
        // sun or moon
        var sunAt = new SKPoint(a.Left + a.Width * 0.76f, a.Top + a.Height * (tall ? 0.13f : 0.24f));
        float sunR = a.Width * 0.1f;
        using (var halo = Gfx.Radial(sunAt.X, sunAt.Y, sunR * 3, [t.Sun.Alpha(0.55f), t.Sun.Alpha(0)]))
            c.DrawCircle(sunAt.X, sunAt.Y, sunR * 3, halo);
        if (t.Moon)
        {
            // The crescent is the disc with a bite cut out of its own layer, so the sky's gradient
            // and the halo show through where the bite is.
            c.SaveLayer();
            using (var moon = Gfx.Radial(sunAt.X - sunR * 0.3f, sunAt.Y - sunR * 0.3f, sunR * 1.4f, [SKColors.White, t.Sun]))
                c.DrawCircle(sunAt.X, sunAt.Y, sunR, moon);
            // DstOut erases by the source's alpha, so the bite must be opaque and its colour is
            // irrelevant. Drawn outside the layer, it would cut through the sky as well.
            using (var bite = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.DstOut, Color = SKColors.Black })
                c.DrawCircle(sunAt.X + sunR * 0.45f, sunAt.Y - sunR * 0.25f, sunR * 0.85f, bite);
            c.Restore();
        }
        else
        {
            using var sun = Gfx.Radial(sunAt.X - sunR * 0.3f, sunAt.Y - sunR * 0.3f, sunR * 1.4f, [SKColors.White, t.Sun]);
            c.DrawCircle(sunAt.X, sunAt.Y, sunR, sun);
        }
        // clouds drift high in the day worlds
        if (t.Decor is Decor.Orchard or Decor.Beach or Decor.Candy or Decor.Harvest)
        {
            // Clouds stand at 0.18, 0.51 and 0.84 of the width; i % 2 drops the middle one a
            // little lower.
            for (int i = 0; i < 3; i++)
                Cloud(c, a.Left + a.Width * (0.18f + 0.33f * i), a.Top + a.Height * (tall ? 0.08f + 0.07f * (i % 2) : 0.2f + 0.08f * (i % 2)), u * (tall ? 9 : 7));
        }

        for (int layer = 0; layer < 3; layer++)
        {
            // Each nearer layer starts lower, so it covers only part of the one behind: in a tall
            // scene the bases lie at 0.62, 0.69 and 0.76 of the height.
            float baseY = horizon + a.Height * (tall ? 0.07f : 0.1f) * layer;
            float amp = a.Height * (tall ? 0.025f : 0.04f) * (1.4f - layer * 0.3f);
            using var hill = new SKPath();
            hill.MoveTo(a.Left, a.Bottom);
            // Shifts the waves per layer and per theme, so the ridges neither run parallel nor
            // repeat between worlds.
            float phase = layer * 1.7f + (int)t.Decor;
            for (int i = 0; i <= 40; i++)
            {
                float x = a.Left + a.Width * i / 40f;
                float k = i / 40f * MathF.PI * 2;
                // Two sines of different frequency make an uneven ridge. Y grows downwards, so
                // subtracting raises it, by at most 1.4 times amp.
                float y = baseY - amp * (MathF.Sin(k * (1.2f + layer * 0.4f) + phase) + 0.4f * MathF.Sin(k * 3.1f + phase * 2));
                // On the beach the two far layers become low, regular ripples that look like
                // water; only the nearest keeps its dunes.
                if (t.Decor == Decor.Beach && layer < 2) y = baseY - amp * 0.15f * MathF.Sin(k * 6 + phase);
                hill.LineTo(x, y);
            }
            hill.LineTo(a.Right, a.Bottom);
            hill.Close();
            var col = t.Hills[layer];
            // The gradient begins at the highest point a crest can reach, baseY - 1.4 amp.
            using var fill = Gfx.Vertical(new SKRect(0, baseY - amp * 1.4f, 0, a.Bottom), col.Lighter(0.15f), col, col.Darker(0.12f));
            c.DrawPath(hill, fill);
            // Props go in after the middle hill, so the nearest hill, painted next, can hide their
            // feet.
            if (layer == 1) Decorate(c, a, t, baseY - amp * 0.2f, u, rng, tall);
        }
        // floating bokeh light
        for (int i = 0; i < 14; i++)
        {
            float x = a.Left + rng.Next() * a.Width, y = a.Top + rng.Next() * a.Height;
            float r = (1.5f + rng.Next() * 4) * u;
            using var b = Gfx.Radial(x, y, r, [Gfx.White(0.22f), Gfx.White(0)]);
            c.DrawCircle(x, y, r, b);
        }
    }

    /// <summary>
    /// Here s is the radius of the middle puff. The fill is translucent, so overlaps are denser:
    /// two coats of 0.85 cover about 0.98.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var cloud = Gfx.Fill(Gfx.White(0.85f));
        c.DrawCircle(x, y, s, cloud);
        c.DrawCircle(x - s * 1.1f, y + s * 0.35f, s * 0.7f, cloud);
        c.DrawCircle(x + s * 1.1f, y + s * 0.3f, s * 0.75f, cloud);
        c.DrawRoundRect(new SKRect(x - s * 1.8f, y + s * 0.2f, x + s * 1.85f, y + s * 1.05f), s * 0.4f, s * 0.4f, cloud);
    }

    private static void Decorate(SKCanvas c, SKRect a, Theme t, float ground, float u, Lcg rng, bool tall)
    {
        // The tall layout leaves a gap between 0.3 and 0.72 of the width; a badge has room for one
        // prop on each side.
        float[] xs = tall ? [0.08f, 0.3f, 0.72f, 0.92f] : [0.16f, 0.84f];
        foreach (float fx in xs)
        {
            float x = a.Left + a.Width * fx;
            // One number per prop, whatever the theme, scales it by 0.85 to 1.15. Orchard's first
            // draw is about 0.615, giving 1.03.
            float s = u * (tall ? 1.1f : 1.6f) * (0.85f + rng.Next() * 0.3f);
            // A new Decor member needs a case here, or its scene gets no props.
            switch (t.Decor)
            {
                case Decor.Orchard: Tree(c, x, ground, s, new(0x4C, 0xB0, 0x3C), Palette.Tangerine); break;
                case Decor.Harvest: Tree(c, x, ground, s, new(0xE0, 0x7A, 0x2A), new(0xC8, 0x2A, 0x2A)); break;
                case Decor.Forest: Pine(c, x, ground, s, new(0x1E, 0x5A, 0x3C)); break;
                case Decor.Snow: Pine(c, x, ground, s, new(0x5A, 0x7A, 0xB8), snowy: true); break;
                // Palms stand four units lower than the other props, nearer to the sand.
                case Decor.Beach: Palm(c, x, ground + u * 4, s); break;
                case Decor.Candy: Lollipop(c, x, ground, s); break;
            }
        }
    }

    /// <summary>
    /// In this and the other props, s is the unit length and heights are subtracted from ground.
    /// The trunk reaches 2 s below ground, so no gap shows, and its top at 14 s is hidden by the
    /// crown, which starts at 9 s.
    /// </summary>
    private static void Tree(SKCanvas c, float x, float ground, float s, SKColor crown, SKColor fruit)
    {
        using var trunk = Gfx.Fill(new SKColor(0x8A, 0x56, 0x2C));
        c.DrawRoundRect(new SKRect(x - 2.2f * s, ground - 14 * s, x + 2.2f * s, ground + 2 * s), s, s, trunk);
        using var top = Gfx.Circle(x, ground - 20 * s, 11 * s);
        Gfx.Body(c, top, crown.Lighter(0.3f), crown, crown.Darker(0.2f));
        using var dot = Gfx.Fill(fruit);
        foreach (var (dx, dy) in new[] { (-5f, -22f), (4f, -25f), (6f, -16f), (-3f, -14f) })
            c.DrawCircle(x + dx * s, ground + dy * s, 1.8f * s, dot);
    }

    private static void Pine(SKCanvas c, float x, float ground, float s, SKColor color, bool snowy = false)
    {
        using var trunk = Gfx.Fill(new SKColor(0x5A, 0x3A, 0x24));
        c.DrawRect(new SKRect(x - 1.6f * s, ground - 6 * s, x + 1.6f * s, ground + 2 * s), trunk);
        for (int i = 0; i < 3; i++)
        {
            // Tiers start at 4, 11 and 18 s above ground with half-widths of 10, 7.5 and 5 s. Each
            // is 12 s tall, so it overlaps the one below by 5 s.
            float bottom = ground - 4 * s - i * 7 * s, half = (10 - i * 2.5f) * s;
            using var tier = new SKPath();
            tier.MoveTo(x, bottom - 12 * s); tier.LineTo(x + half, bottom); tier.LineTo(x - half, bottom); tier.Close();
            using var fill = Gfx.Vertical(new SKRect(0, bottom - 12 * s, 0, bottom), color.Lighter(0.2f), color.Darker(0.15f));
            c.DrawPath(tier, fill);
            if (snowy)
            {
                using var cap = new SKPath();
                // The cap ends 5 s below the tip, where the tier's half-width is 5/12 of half; 0.4
                // keeps the snow just inside the edges.
                cap.MoveTo(x, bottom - 12 * s); cap.LineTo(x + half * 0.4f, bottom - 7 * s); cap.LineTo(x - half * 0.4f, bottom - 7 * s); cap.Close();
                using var snow = Gfx.Fill(SKColors.White);
                c.DrawPath(cap, snow);
            }
        }
    }

    private static void Palm(SKCanvas c, float x, float ground, float s)
    {
        using var trunk = Gfx.Stroke(new SKColor(0xA0, 0x6A, 0x3A), 3.2f * s);
        using var path = new SKPath();
        path.MoveTo(x, ground);
        path.QuadTo(x + 2 * s, ground - 14 * s, x + 6 * s, ground - 26 * s);
        c.DrawPath(path, trunk);
        // Must equal the end point of the trunk curve, or the leaves come loose from it.
        var top = new SKPoint(x + 6 * s, ground - 26 * s);
        for (int i = 0; i < 5; i++)
        {
            c.Save();
            c.Translate(top.X, top.Y);
            // Gives -160, -125, -90, -55 and -20 degrees, a fan opening upwards. Each leaf is
            // drawn from the origin along the x axis, and Save and Restore stop the rotations from
            // adding up.
            c.RotateDegrees(-160 + i * 35);
            using var leaf = new SKPath();
            leaf.MoveTo(0, 0);
            leaf.QuadTo(7 * s, -5 * s, 15 * s, 2 * s);
            leaf.QuadTo(7 * s, -1 * s, 0, 0);
            using var fill = Gfx.Fill(new SKColor(0x3C, 0xA8, 0x3A));
            c.DrawPath(leaf, fill);
            c.Restore();
        }
    }

    private static void Lollipop(SKCanvas c, float x, float ground, float s)
    {
        using var stick = Gfx.Stroke(SKColors.White, 2 * s);
        // The stick ends inside the candy, whose lower edge is at 12 s, and the candy painted
        // afterwards covers its tip.
        c.DrawLine(x, ground + 2 * s, x, ground - 14 * s, stick);
        using var candy = Gfx.Circle(x, ground - 20 * s, 8 * s);
        Gfx.Body(c, candy, SKColors.White, new SKColor(0xFF, 0x8A, 0xC0), new SKColor(0xE0, 0x4A, 0x9A));
        using var swirl = Gfx.Stroke(Gfx.White(0.85f), 1.6f * s);
        using var spiral = new SKPath();
        for (int i = 0; i <= 40; i++)
        {
            // Two full turns while the radius grows from 0 to 7 s. With half the stroke, 0.8 s,
            // the spiral stays within the 8 s disc.
            float k = i / 40f * MathF.PI * 4, r = i / 40f * 7 * s;
            var p = new SKPoint(x + r * MathF.Cos(k), ground - 20 * s + r * MathF.Sin(k));
            if (i == 0) spiral.MoveTo(p); else spiral.LineTo(p);
        }
        c.DrawPath(spiral, swirl);
    }

    public static void Home(SKCanvas c, int w, int h)
    {
        var centre = new SKPoint(w / 2f, h * 0.36f);
        using (var sky = Gfx.Vertical(new SKRect(0, 0, w, h), Palette.Gold.Lighter(0.3f), Palette.Tangerine, Palette.Berry))
            c.DrawRect(0, 0, w, h, sky);
        for (int i = 0; i < 20; i++)
        {
            using var ray = new SKPath();
            // Twenty rays, one every 18 degrees and each 9 degrees wide, leave gaps as wide as the
            // rays.
            float a0 = i * MathF.PI / 10, a1 = a0 + MathF.PI / 20;
            ray.MoveTo(centre);
            ray.LineTo(centre.X + h * MathF.Cos(a0), centre.Y + h * MathF.Sin(a0));
            ray.LineTo(centre.X + h * MathF.Cos(a1), centre.Y + h * MathF.Sin(a1));
            ray.Close();
            using var fill = Gfx.Fill(Gfx.White(0.1f));
            c.DrawPath(ray, fill);
        }
        using (var glow = Gfx.Radial(centre.X, centre.Y, w * 0.7f, [Gfx.White(0.55f), Gfx.White(0)]))
            c.DrawCircle(centre.X, centre.Y, w * 0.7f, glow);
        FallingFruit(c, w, h, 0.22f);
    }

    public static void Map(SKCanvas c, int w, int h)
    {
        // The with expression makes a copy, so the shared table entry is not altered.
        var t = Themes[0] with { Decor = Decor.Orchard };
        Scene(c, new SKRect(0, 0, w, h), t, tall: true);
        // a winding dotted path climbs through the map, crossing the row of page arrows and dots
        // (80 % down) in the gap between the left arrow and the first dot, so it hides neither
        using var path = new SKPath();
        // Starts below the bottom edge, so the path seems to come in from outside the picture.
        path.MoveTo(w * 0.6f, h * 1.02f);
        path.CubicTo(w * 0.05f, h * 0.97f, w * 0.3f, h * 0.72f, w * 0.5f, h * 0.55f);
        using var dash = Gfx.Stroke(Gfx.White(0.75f), w * 0.018f);
        dash.PathEffect = SKPathEffect.CreateDash([w * 0.01f, w * 0.03f], 0);
        c.DrawPath(path, dash);
        // Laid over everything, the path included, and stronger towards the bottom.
        using var tint = Gfx.Vertical(new SKRect(0, 0, w, h), Palette.Sky.Alpha(0.1f), Palette.Sky.Alpha(0.25f));
        c.DrawRect(0, 0, w, h, tint);
    }

    public static void Loading(SKCanvas c, int w, int h)
    {
        using (var bg = Gfx.Linear(0, 0, w, h, Palette.Tangerine.Lighter(0.1f), Palette.Berry))
            c.DrawRect(0, 0, w, h, bg);
        FallingFruit(c, w, h, 0.14f);
    }

    /// <summary>A loose scatter of fruits, tilted, faint, on a fixed pattern.</summary>
    private static void FallingFruit(SKCanvas c, int w, int h, float alpha)
    {
        // The seed is the same for Home and Loading, so both show the same arrangement, scaled to
        // their size and differing in strength.
        var rng = new Lcg(4242);
        using var layer = new SKPaint { Color = SKColors.White.Alpha(alpha) };
        // The alpha applies to the whole layer on Restore. Fading each fruit on its own would let
        // its overlapping parts show through one another.
        c.SaveLayer(layer);
        for (int row = 0; row < 7; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                float s = w * (0.13f + rng.Next() * 0.05f);
                // Odd rows shift by half a column, giving a brick pattern; their last fruit is
                // centred on the right edge and is cut by it.
                float x = w * (col + 0.5f * (row % 2) + 0.1f) / 3.6f, y = h * (row + 0.3f) / 6.6f;
                c.Save();
                c.RotateDegrees(rng.Next() * 60 - 30, x, y);
                // Kinds cycle through 1 to 8 over two rows: 1 to 4 in the first, 5 to 8 in the
                // next.
                FruitArt.Plain(c, 1 + (row * 4 + col) % 8, new SKRect(x - s / 2, y - s / 2, x + s / 2, y + s / 2));
                c.Restore();
            }
        }
        c.Restore();
    }

    /// <summary>
    /// Painted in order from swoosh to lettering, fruits and sparkles, each over the one before.
    /// </summary>
    public static void Logo(SKCanvas c, int w, int h)
    {
        using var text = Gfx.FittedText("Zestora", new SKRect(w * 0.18f, h * 0.18f, w * 0.82f, h * 0.76f));
        // a leafy swoosh behind the word
        using var swoosh = new SKPath();
        swoosh.MoveTo(w * 0.2f, h * 0.84f);
        swoosh.QuadTo(w * 0.5f, h * 0.64f, w * 0.84f, h * 0.8f);
        swoosh.QuadTo(w * 0.5f, h * 0.8f, w * 0.2f, h * 0.84f);
        swoosh.Close();
        Gfx.Body(c, swoosh, Palette.LeafLight, Palette.Leaf, Palette.LeafDark);
        using var leafEdge = Gfx.Stroke(Palette.Ink, h * 0.012f);
        c.DrawPath(swoosh, leafEdge);
        Gfx.Lettering(c, text, Palette.GoldLight.Lighter(0.4f), Palette.Tangerine, Palette.Ink, h * 0.035f);
        float f = h * 0.5f;
        using var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, h * 0.015f, h * 0.015f, h * 0.015f, Palette.Ink.Alpha(0.5f)) };
        // One layer holds both fruits, so a single shadow pass serves them. Of the two Restore
        // calls at the end, the first undoes the second fruit's rotation and the second draws the
        // layer with its shadow.
        c.SaveLayer(shadow);
        c.Save();
        // Rotating about the fruit's own centre tilts it without moving it.
        c.RotateDegrees(-18, w * 0.1f, h * 0.42f);
        FruitArt.Plain(c, 1, new SKRect(w * 0.1f - f / 2, h * 0.42f - f / 2, w * 0.1f + f / 2, h * 0.42f + f / 2));
        c.Restore();
        c.Save();
        c.RotateDegrees(14, w * 0.9f, h * 0.4f);
        FruitArt.Plain(c, 2, new SKRect(w * 0.9f - f / 2, h * 0.4f - f / 2, w * 0.9f + f / 2, h * 0.4f + f / 2));
        c.Restore();
        c.Restore();
        EffectArt.Sparkle(c, w * 0.24f, h * 0.2f, h * 0.05f, SKColors.White);
        EffectArt.Sparkle(c, w * 0.78f, h * 0.78f, h * 0.04f, SKColors.White);
    }

    /// <summary>A tiny fixed-seed generator: the same scene every run.</summary>
    private sealed class Lcg(uint seed)
    {
        private uint _state = seed;

        /// <summary>
        /// Returns a value from 0 up to but not including 1, and advances the state, so every call
        /// counts.
        /// </summary>
        public float Next()
        {
            // Relies on uint arithmetic wrapping at 2^32, which acts as the generator's modulus; a
            // checked context would throw instead.
            _state = _state * 1664525 + 1013904223;
            // Drops the low 8 bits, which repeat soonest in this kind of generator. The 24 bits
            // left fit a float exactly, so the division by 2^24 never rounds up to 1.
            return (_state >> 8) / 16777216f;
        }
    }
}
