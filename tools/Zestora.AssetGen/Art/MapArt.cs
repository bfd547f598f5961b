using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>Level markers, page indicators and the world carousel's bottom buttons.</summary>
internal static class MapArt
{
    /// <summary>A level marker: a raised disc whose cream centre holds the level's digits, with
    /// its stars on the lower rim; a locked marker is grey with a padlock and no number.</summary>
    public static void Marker(SKCanvas c, int w, int h, int stars, bool locked)
    {
        c.Scale(w / 100f, h / 100f);
        var color = locked ? UiArt.Grey : Palette.Tangerine;
        Gfx.Shadowed(c, 2.5f, 2.5f, 0.4f, () =>
        {
            using var basePaint = Gfx.Fill(color.Darker(0.38f));
            c.DrawCircle(50, 48, 38, basePaint);
            using var face = Gfx.Circle(50, 44, 38);
            Gfx.Body(c, face, color.Lighter(0.35f), color, color.Darker(0.12f));
            using var centre = Gfx.Circle(50, 42, 27);
            using var centreFill = Gfx.Vertical(new SKRect(0, 15, 0, 69), Palette.Cream, Palette.CreamDeep);
            c.DrawPath(centre, centreFill);
            using var centreEdge = Gfx.Stroke(color.Darker(0.3f), 2.5f);
            c.DrawPath(centre, centreEdge);
            Gfx.Gloss(c, face, 0.45f);
        });
        if (locked)
        {
            using var shackle = Gfx.Stroke(UiArt.Grey.Darker(0.35f), 5);
            c.DrawArc(new SKRect(40, 26, 60, 48), 180, 180, false, shackle);
            c.DrawLine(40, 37, 40, 42, shackle);
            c.DrawLine(60, 37, 60, 42, shackle);
            using var body = Gfx.RoundRect(new SKRect(35, 38, 65, 60), 5);
            Gfx.Body(c, body, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
            using var line = Gfx.Stroke(Palette.Ink, 2.5f);
            c.DrawPath(body, line);
            using var hole = Gfx.Fill(Palette.Ink);
            c.DrawCircle(50, 47, 3.5f, hole);
            c.DrawRect(new SKRect(48.5f, 47, 51.5f, 54), hole);
            return;
        }
        for (int i = 0; i < 3; i++)
        {
            float a = (90 + (i - 1) * 34) * MathF.PI / 180;
            float x = 50 + 40 * MathF.Cos(a), y = 46 + 40 * MathF.Sin(a);
            using var star = Gfx.SoftStar(x, y, i == 1 ? 13 : 11.5f, i == 1 ? 6 : 5.3f);
            using var line = Gfx.Stroke(Palette.Ink, 3);
            c.DrawPath(star, line);
            if (i < stars)
                Gfx.Body(c, star, Palette.GoldLight.Lighter(0.4f), Palette.Gold, Palette.GoldDark);
            else
            {
                using var empty = Gfx.Fill(new SKColor(0xC8, 0xB8, 0xA8));
                c.DrawPath(star, empty);
            }
        }
    }

    /// <summary>A digit of a level number on the marker's cream centre: a bold deep-plum fill,
    /// a light rim and a soft shadow under both. Two-digit numbers stand one cell apart, so the
    /// size is set by the "8": its rim fills the cell's width less a gap. Wider digits (the "4")
    /// are narrowed to that width, and every digit shares one height and baseline.</summary>
    public static void Digit(SKCanvas c, int w, int h, int digit)
    {
        const float Gap = 0.08f;     // of the cell's width, half on either side
        const float Weight = 0.03f;  // of the font size, added round the letter's own stroke
        const float RimWidth = 0.028f;
        float room = w * (1 - Gap);
        using var eight = Gfx.TextPath("8", Gfx.Bold, 100, 0, 0);
        float size = room / (eight.TightBounds.Width / 100 + 2 * (Weight + RimWidth));
        float weight = size * Weight, outer = size * (Weight + RimWidth);
        float capHeight = -eight.TightBounds.Top * size / 100;

        using var glyph = Gfx.TextPath(digit.ToString(System.Globalization.CultureInfo.InvariantCulture), Gfx.Bold, size, 0, 0);
        var b = glyph.TightBounds;
        float narrow = Math.Min(1, (room - 2 * outer) / b.Width);
        glyph.Transform(SKMatrix.CreateTranslation(-b.MidX, 0)
            .PostConcat(SKMatrix.CreateScale(narrow, 1))
            .PostConcat(SKMatrix.CreateTranslation(w / 2f, (h + capHeight) / 2)));

        // the shadow is cast by the rim's outline, so the light rim stands out from the cream
        using (var shadow = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 2 * outer,
            StrokeJoin = SKStrokeJoin.Round, Color = Palette.Ink.Alpha(0.55f),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.018f),
        })
        {
            c.Save();
            c.Translate(0, size * 0.035f);
            c.DrawPath(glyph, shadow);
            c.Restore();
        }
        using (var rim = Gfx.Stroke(Palette.Cream.Lighter(0.5f), 2 * outer))
            c.DrawPath(glyph, rim);
        var t = glyph.TightBounds;
        using var fill = Gfx.Linear(0, t.Top, 0, t.Bottom, Palette.Plum.Lighter(0.12f), Palette.Plum, Palette.Plum.Darker(0.3f));
        fill.Style = SKPaintStyle.StrokeAndFill;
        fill.StrokeWidth = 2 * weight;
        fill.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(glyph, fill);
    }

    public static void Dot(SKCanvas c, int w, int h, bool current)
    {
        c.Scale(w / 100f, h / 100f);
        if (current)
        {
            using var glow = Gfx.Radial(50, 50, 50, [Palette.GoldLight.Alpha(0.9f), Palette.Gold.Alpha(0)]);
            c.DrawCircle(50, 50, 50, glow);
            using var dot = Gfx.Circle(50, 50, 30);
            Gfx.Body(c, dot, SKColors.White, Palette.GoldLight, Palette.Gold);
            using var line = Gfx.Stroke(Palette.Ink, 5);
            c.DrawPath(dot, line);
        }
        else
        {
            using var dot = Gfx.Fill(Gfx.White(0.55f));
            c.DrawCircle(50, 50, 24, dot);
            using var line = Gfx.Stroke(Palette.Ink.Alpha(0.45f), 5);
            c.DrawCircle(50, 50, 24, line);
        }
    }

    public static void WorldButton(SKCanvas c, int w, int h, bool current)
    {
        c.Scale(w / 100f, h / 100f);
        var color = current ? Palette.Leaf : UiArt.Grey;
        float r = current ? 40 : 32;
        Gfx.Shadowed(c, 2.5f, 2.5f, 0.4f, () =>
        {
            using var gem = new SKPath();
            for (int i = 0; i < 6; i++)
            {
                float a = (i * 60 - 90) * MathF.PI / 180;
                var p = new SKPoint(50 + r * MathF.Cos(a), 50 + r * MathF.Sin(a));
                if (i == 0) gem.MoveTo(p); else gem.LineTo(p);
            }
            gem.Close();
            using var rounded = new SKPaint { PathEffect = SKPathEffect.CreateCorner(r * 0.25f) };
            using var soft = new SKPath();
            rounded.GetFillPath(gem, soft);
            Gfx.Body(c, soft, color.Lighter(0.45f), color, color.Darker(0.2f));
            using var line = Gfx.Stroke(Palette.Ink, 4);
            c.DrawPath(soft, line);
            Gfx.Gloss(c, soft, 0.6f);
        });
        if (current)
            EffectArt.Sparkle(c, 70, 26, 8, SKColors.White);
    }
}
