/*
 * Paints the pictures of the play screen's header, board, time bar and stars, each public method
 * drawing one picture onto the canvas it is given. The bars and frame take their measurements from
 * w or h, so they suit wide shapes, while the bomb, flame, sparkler and stars scale the canvas to
 * a box of 100 units and use fixed coordinates. That scale is not undone, so each picture needs
 * its own canvas or a save and restore around the call. No state is kept between calls.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>The play screen's header, digits, board frame and time bar, and the stars.</summary>
internal static class HudArt
{
    public static void Digit(SKCanvas c, int w, int h, int digit)
    {
        float pad = h * 0.08f;
        using var path = Gfx.FittedText(digit.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new SKRect(pad * 1.2f, pad, w - pad * 1.2f, h - pad * 1.3f));
        // every digit is centred in the same cell, so rows of them line up on fixed offsets
        Gfx.Lettering(c, path, SKColors.White, Palette.GoldLight, Palette.Ink, h * 0.05f);
    }

    public static void HudBar(SKCanvas c, int w, int h)
    {
        // The rectangle overshoots the canvas by half a height on the left, top and right. The
        // corner radius of 0.28h is smaller than that, so the rounding falls outside the picture
        // and only a straight lower edge shows, at 0.84h.
        var r = new SKRect(-h * 0.5f, -h * 0.5f, w + h * 0.5f, h * 0.84f);
        Gfx.Shadowed(c, h * 0.04f, h * 0.05f, 0.45f, () =>
        {
            using var body = Gfx.RoundRect(r, h * 0.28f);
            // The gradient starts at 0 and not at r.Top, otherwise part of the colour range would
            // be spent above the canvas.
            using var fill = Gfx.Vertical(new SKRect(0, 0, w, r.Bottom), Palette.Tangerine.Lighter(0.15f), Palette.Tangerine, Palette.TangerineDark);
            c.DrawPath(body, fill);
        });
        using var edge = Gfx.Stroke(Palette.GoldLight, h * 0.03f);
        c.DrawRoundRect(Gfx.Inset(r, h * 0.05f), h * 0.24f, h * 0.24f, edge);
        using var dots = Gfx.Fill(Gfx.White(0.12f));
        // Two rows fit, at 0.15h and 0.45h, since 0.75h is past the limit. The remainder term is
        // 0.5 for the first and 1.5 for the second, so the rows shift by 0.075h and 0.225h, half a
        // column apart.
        for (float x = h * 0.2f; x < w; x += h * 0.3f)
            for (float y = h * 0.15f; y < h * 0.7f; y += h * 0.3f)
                c.DrawCircle(x + (y / (h * 0.3f) % 2) * h * 0.15f, y, h * 0.04f, dots);
    }

    public static void BoardFrame(SKCanvas c, int w, int h)
    {
        // All four margins come from w, which keeps the border even whatever the height.
        var r = new SKRect(w * 0.02f, w * 0.02f, w * 0.98f, h - w * 0.02f);
        float radius = w * 0.07f;
        using var fill = Gfx.Vertical(r, Gfx.White(0.34f), Gfx.White(0.22f));
        c.DrawRoundRect(r, radius, radius, fill);
        using var edge = Gfx.Stroke(Gfx.White(0.7f), w * 0.008f);
        c.DrawRoundRect(r, radius, radius, edge);
        using var inner = Gfx.Stroke(Palette.Ink.Alpha(0.15f), w * 0.006f);
        c.DrawRoundRect(Gfx.Inset(r, w * 0.018f), radius * 0.8f, radius * 0.8f, inner);
    }

    public static void TimeBarTrack(SKCanvas c, int w, int h) => UiArt.Plate(c, w, h, Palette.Ink, 0.6f);

    /// <summary>The fuse the flame runs along: a twisted cord.</summary>
    public static void TimeBarLine(SKCanvas c, int w, int h)
    {
        var r = new SKRect(0, h * 0.2f, w, h * 0.8f);
        using var cord = Gfx.Vertical(r, new SKColor(0xF2, 0xD8, 0xA8), new SKColor(0xC8, 0x9A, 0x5A));
        c.DrawRoundRect(r, r.Height / 2, r.Height / 2, cord);
        using var twist = Gfx.Stroke(new SKColor(0x8A, 0x5A, 0x2A, 0xC0), h * 0.12f, SKStrokeCap.Butt);
        // Each strand leans 0.5h to the right and the next starts 0.7h on, so the number of
        // strands grows with the width.
        for (float x = 0; x < w; x += h * 0.7f)
            c.DrawLine(x, r.Bottom, x + h * 0.5f, r.Top, twist);
    }

    public static void Bomb(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 100f);
        Gfx.Shadowed(c, 2.5f, 2.5f, 0.4f, () =>
        {
            using var cap = Gfx.Fill(new SKColor(0x6A, 0x70, 0x80));
            c.Save();
            // Turning about (50, 56) carries the cap's centre from (50, 20) to about (68, 25),
            // beside the start of the fuse. The restore must come before the body, or the body
            // would turn too.
            c.RotateDegrees(30, 50, 56);
            c.DrawRoundRect(new SKRect(42, 14, 58, 26), 3, 3, cap);
            c.Restore();
            using var body = Gfx.Circle(48, 58, 32);
            Gfx.Body(c, body, new SKColor(0x6A, 0x6E, 0x88), new SKColor(0x34, 0x36, 0x48), new SKColor(0x14, 0x14, 0x20));
            using var line = Gfx.Stroke(new SKColor(0x0C, 0x0C, 0x14), 3);
            c.DrawCircle(48, 58, 32, line);
            Gfx.Gloss(c, body, 0.45f);
            using var fuse = Gfx.Stroke(new SKColor(0xC8, 0x9A, 0x5A), 4);
            using var path = new SKPath();
            path.MoveTo(60, 24); path.QuadTo(70, 12, 80, 16);
            c.DrawPath(path, fuse);
        });
        EffectArt.Sparkle(c, 82, 14, 9, Palette.GoldLight);
    }

    public static void Flame(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 125f);
        using var glow = Gfx.Radial(50, 78, 48, [Palette.Gold.Alpha(0.6f), Palette.Tangerine.Alpha(0)]);
        c.DrawCircle(50, 78, 48, glow);
        // Painted from back to front: each tongue is narrower and shorter than the last, with tips
        // at 12, 34 and 58, so the earlier one stays visible as a rim.
        Tongue(c, 50, 112, 34, 100, Palette.Berry, Palette.Tangerine);
        Tongue(c, 50, 110, 25, 76, Palette.Tangerine, Palette.Gold);
        Tongue(c, 50, 108, 15, 50, Palette.GoldLight, SKColors.White);
    }

    private static void Tongue(SKCanvas c, float x, float bottom, float halfWidth, float height, SKColor outer, SKColor inner)
    {
        using var path = new SKPath();
        path.MoveTo(x, bottom - height);
        path.CubicTo(x + halfWidth * 0.4f, bottom - height * 0.6f, x + halfWidth * 1.2f, bottom - height * 0.45f, x + halfWidth, bottom - height * 0.2f);
        // The control points lie on bottom but the curve only comes within 5% of the height of it:
        // the tallest tongue, with bottom 112, ends at 107.
        path.CubicTo(x + halfWidth * 0.9f, bottom, x - halfWidth * 0.9f, bottom, x - halfWidth, bottom - height * 0.2f);
        path.CubicTo(x - halfWidth * 1.1f, bottom - height * 0.45f, x - halfWidth * 0.2f, bottom - height * 0.55f, x, bottom - height);
        path.Close();
        using var fill = Gfx.Linear(0, bottom - height, 0, bottom, outer, inner);
        c.DrawPath(path, fill);
    }

    public static void Sparkler(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 100f);
        using var core = Gfx.Radial(50, 50, 22, [SKColors.White, Palette.GoldLight.Alpha(0.8f), Palette.Gold.Alpha(0)]);
        c.DrawCircle(50, 50, 22, core);
        // A fixed seed gives the same rays on every run, so the picture is repeatable.
        uint seed = 11;
        for (int i = 0; i < 22; i++)
        {
            seed = seed * 1664525 + 1013904223;
            // The jitter is at most 99/400, about 0.25 radians, below the ray spacing of about
            // 0.29, so neighbouring rays cannot cross or swap. The shift takes the high bits
            // because the low bits of such a generator repeat quickly.
            float a = i * MathF.PI * 2 / 22 + (seed >> 20) % 100 / 400f;
            seed = seed * 1664525 + 1013904223;
            float len = 24 + (seed >> 20) % 22;
            using var ray = Gfx.Linear(50, 50, 50 + len * MathF.Cos(a), 50 + len * MathF.Sin(a), SKColors.White, Palette.Gold.Alpha(0.2f));
            ray.Style = SKPaintStyle.Stroke;
            ray.StrokeWidth = 1.8f;
            ray.StrokeCap = SKStrokeCap.Round;
            c.DrawLine(50 + 6 * MathF.Cos(a), 50 + 6 * MathF.Sin(a), 50 + len * MathF.Cos(a), 50 + len * MathF.Sin(a), ray);
            if (i % 3 == 0)
                EffectArt.Sparkle(c, 50 + (len + 3) * MathF.Cos(a), 50 + (len + 3) * MathF.Sin(a), 3.2f, Palette.GoldLight);
        }
    }

    public static void Star(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 100f);
        Gfx.Shadowed(c, 2.5f, 2.5f, 0.4f, () =>
        {
            using var star = Gfx.SoftStar(50, 53, 45, 21);
            // Stroked before the body is painted, so the body covers the inner half and about 3.5
            // units remain outside.
            using (var line = Gfx.Stroke(new SKColor(0xA8, 0x50, 0x08), 7))
                c.DrawPath(star, line);
            Gfx.Body(c, star, Palette.GoldLight.Lighter(0.5f), Palette.Gold, new SKColor(0xF0, 0x8C, 0x10));
            using var inner = Gfx.SoftStar(50, 55, 28, 13);
            using var innerFill = Gfx.Fill(Palette.GoldLight.Alpha(0.55f));
            c.DrawPath(inner, innerFill);
            Gfx.Gloss(c, star, 0.7f);
        });
    }

    public static void StarSlot(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 100f);
        // Same centre and radii as in Star, so a star drawn at the same size and place covers its
        // slot. Change both together.
        using var star = Gfx.SoftStar(50, 53, 45, 21);
        using (var fill = Gfx.Vertical(new SKRect(0, 8, 0, 98), Palette.Ink.Alpha(0.55f), Palette.Ink.Alpha(0.35f)))
            c.DrawPath(star, fill);
        c.Save();
        // The clip keeps the blurred stroke inside the star, and moving down 3 units thickens it
        // under the upper edges, which makes the slot look sunken. The clip is set before the move
        // so that it stays in place.
        c.ClipPath(star, SKClipOperation.Intersect, true);
        using var inner = Gfx.Stroke(Gfx.Black(0.35f), 8);
        inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.Translate(0, 3);
        c.DrawPath(star, inner);
        c.Restore();
        using var edge = Gfx.Stroke(Gfx.White(0.6f), 2.5f);
        c.DrawPath(star, edge);
    }

    public static void StarGlow(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 100f);
        for (int i = 0; i < 12; i++)
        {
            c.Save();
            c.RotateDegrees(i * 30, 50, 50);
            using var ray = new SKPath();
            // The wedge has its point at the centre and is 10 units wide at the top; twelve turns
            // of 30 degrees complete the circle.
            ray.MoveTo(50, 50); ray.LineTo(45, 2); ray.LineTo(55, 2); ray.Close();
            using var fill = Gfx.Linear(0, 50, 0, 2, Palette.GoldLight.Alpha(0.7f), Palette.GoldLight.Alpha(0));
            c.DrawPath(ray, fill);
            c.Restore();
        }
        using var glow = Gfx.Radial(50, 50, 40, [Gfx.White(0.9f), Palette.GoldLight.Alpha(0.6f), Palette.Gold.Alpha(0)], [0, 0.35f, 1]);
        c.DrawCircle(50, 50, 40, glow);
    }
}
