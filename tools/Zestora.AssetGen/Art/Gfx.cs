/*
 * Supplies the paints, paths and finished effects from which pictures are built on a Skia canvas.
 * Paint and path factories return new objects that the caller must dispose, while the typefaces
 * are loaded once and shared. The larger effects combine these factories in a fixed back-to-front
 * order: shadow, base, detail, then shine. Sizes are derived from the shape's bounds or from one
 * given measure, so an effect keeps its proportions as the shape grows.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>Small drawing vocabulary shared by all painters: fills, gradients, gloss, shadows,
/// rounded panels, stars and lettering.</summary>
internal static class Gfx
{
    /// <summary>
    /// Loaded on first use and then kept. The lazy wrapper also keeps a failure, so a missing font
    /// throws again on each later access without a new attempt.
    /// </summary>
    private static readonly Lazy<SKTypeface> BoldFace = new(() => LoadFace("fonts/Comfortaa-Bold.ttf"));
    private static readonly Lazy<SKTypeface> RegularFace = new(() => LoadFace("fonts/Comfortaa-Regular.ttf"));

    /// <summary>
    /// Hands out the shared instance, so callers must not dispose it.
    /// </summary>
    public static SKTypeface Bold => BoldFace.Value;
    public static SKTypeface Regular => RegularFace.Value;

    public static SKPaint Fill(SKColor color) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    /// <summary>
    /// The width is centred on the path, and round caps lengthen an open line by half the width at
    /// each end. Callers that need flush ends change the cap.
    /// </summary>
    public static SKPaint Stroke(SKColor color, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Without positions the colours are spaced evenly, so three of them sit at 0, 0.5 and 1. Clamp
    /// continues the end colours beyond the two points.
    /// </summary>
    public static SKPaint Linear(float x0, float y0, float x1, float y1, params SKColor[] colors) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Vertical(SKRect r, params SKColor[] colors) => Linear(r.Left, r.Top, r.Left, r.Bottom, colors);

    /// <summary>
    /// When stops are given, there must be one for each colour, in rising order from 0 to 1.
    /// </summary>
    public static SKPaint Radial(float cx, float cy, float radius, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// The mask filter softens the coverage of the shape, so the edge fades both inwards and
    /// outwards.
    /// </summary>
    public static SKPaint Blurred(SKColor color, float sigma) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill, Color = color,
        MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
    };

    /// <summary>A shaded body: light from the upper left, darker towards the lower right rim.</summary>
    public static void Body(SKCanvas c, SKPath path, SKColor light, SKColor mid, SKColor dark)
    {
        // These bounds include curve control points, so they can be somewhat larger than the
        // visible shape.
        var b = path.Bounds;
        // Three quarters of the longer side lets the dark stop fall near the far rim. A circle of
        // radius 39 gets a gradient radius of 58.5, and its lower right edge lies about 58 from
        // the gradient's centre.
        float r = Math.Max(b.Width, b.Height) * 0.75f;
        using var paint = Radial(b.Left + b.Width * 0.36f, b.Top + b.Height * 0.3f, r,
            [light, mid, dark], [0f, 0.55f, 1f]);
        c.DrawPath(path, paint);
    }

    /// <summary>The glossy highlight: a soft white ellipse in the upper part, kept inside the shape.</summary>
    public static void Gloss(SKCanvas c, SKPath path, float strength = 0.75f, float scale = 1f)
    {
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // At scale 1 the ellipse covers 14 % to 64 % of the width and 5 % to 37 % of the height.
        // Its upper left corner stays fixed, so a smaller scale shrinks it towards that corner.
        var oval = new SKRect(b.Left + b.Width * 0.14f, b.Top + b.Height * 0.05f,
            b.Left + b.Width * (0.14f + 0.5f * scale), b.Top + b.Height * (0.05f + 0.32f * scale));
        using var paint = Linear(0, oval.Top, 0, oval.Bottom, White(strength), White(0.05f));
        c.DrawOval(oval, paint);
        c.Restore();
    }

    /// <summary>
    /// The gradient reaches zero alpha exactly at the circle's edge, so the spot needs no clip and
    /// shows no rim.
    /// </summary>
    public static void Spot(SKCanvas c, float x, float y, float r, float alpha = 0.9f)
    {
        using var p = Radial(x, y, r, [White(alpha), White(0)]);
        c.DrawCircle(x, y, r, p);
    }

    public static SKColor White(float alpha) => SKColors.White.Alpha(alpha);

    public static SKColor Black(float alpha) => SKColors.Black.Alpha(alpha);

    /// <summary>Draws <paramref name="draw"/> into a layer that casts a soft shadow.</summary>
    public static void Shadowed(SKCanvas c, float dy, float sigma, float alpha, Action draw, float dx = 0)
    {
        // The filter runs when the layer is restored, over everything the callback drew, so
        // overlapping shapes cast one common shadow. The callback must draw on the same canvas and
        // balance its own saves, or the final restore would pop the wrong state.
        using var paint = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadow(dx, dy, sigma, sigma, Palette.Ink.Alpha(alpha)),
        };
        c.SaveLayer(paint);
        draw();
        c.Restore();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    /// <summary>
    /// Places twice as many corners as points, alternating between the outer and inner radius. With
    /// five points the step is 36 degrees: tips at -90, -18 and so on, notches at -54 and 18. The
    /// default rotation puts the first tip on top.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotation + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A star with rounded tips, as the game's stars are drawn.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner)
    {
        using var sharp = Star(cx, cy, outer, inner);
        using var effect = SKPathEffect.CreateCorner(outer * 0.16f);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        // Writes the rounded outline into real geometry, so the result no longer needs the path
        // effect and works for clipping and stroking too. The caller disposes it.
        paint.GetFillPath(sharp, result);
        return result;
    }

    /// <summary>A cream panel with a coloured rim, soft shadow and gloss; the game's one panel style.</summary>
    public static void Panel(SKCanvas c, SKRect r, float radius, SKColor rim, SKColor? header = null, float headerHeight = 0)
    {
        // A radius of 40 gives a rim of 8.8; below about 27 the minimum of 6 applies.
        float rimWidth = Math.Max(6, radius * 0.22f);
        // Only the outer plate goes through the shadow layer. The cream body is painted on top
        // afterwards, leaving the plate visible as the rim.
        Shadowed(c, radius * 0.18f, radius * 0.22f, 0.45f, () =>
        {
            using var outer = RoundRect(r, radius);
            using var rimPaint = Vertical(r, rim.Lighter(0.25f), rim, rim.Darker(0.25f));
            c.DrawPath(outer, rimPaint);
        });
        var inner = Inset(r, rimWidth);
        // The inner corners are tighter than the outer ones, 33.8 against 40 in that example, so
        // the rim keeps an even look around the bend.
        using var innerPath = RoundRect(inner, radius - rimWidth * 0.7f);
        using (var body = Vertical(inner, Palette.Cream, Palette.CreamDeep))
            c.DrawPath(innerPath, body);
        // The band needs both a colour and a positive height; either one alone draws nothing.
        if (header is { } h && headerHeight > 0)
        {
            c.Save();
            // The band is a plain rectangle, and this clip gives it the panel's rounded upper
            // corners.
            c.ClipPath(innerPath, SKClipOperation.Intersect, true);
            var band = new SKRect(inner.Left, inner.Top, inner.Right, inner.Top + headerHeight);
            using var bandPaint = Vertical(band, h.Lighter(0.2f), h, h.Darker(0.1f));
            c.DrawRect(band, bandPaint);
            using var edge = Stroke(h.Darker(0.3f), rimWidth * 0.35f);
            c.DrawLine(band.Left, band.Bottom, band.Right, band.Bottom, edge);
            c.Restore();
        }
        // Comes after the band so that its line also covers the band's sides and top.
        using (var innerEdge = Stroke(Palette.CreamEdge, rimWidth * 0.3f))
            c.DrawPath(innerPath, innerEdge);
        using var rimGloss = RoundRect(Inset(r, rimWidth * 0.25f), radius - rimWidth * 0.2f);
        c.Save();
        // Limits the shine to the top 1.2 radii of the panel, which takes in the upper corners and
        // leaves the sides and bottom matt.
        c.ClipRect(new SKRect(r.Left, r.Top, r.Right, r.Top + radius * 1.2f));
        using (var shine = Stroke(White(0.45f), rimWidth * 0.25f))
            c.DrawPath(rimGloss, shine);
        c.Restore();
    }

    /// <summary>
    /// A negative distance grows the rectangle instead.
    /// </summary>
    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>
    /// Here x is the middle of the text, not its start: half the measured advance width is taken
    /// off before the outline is placed on the baseline.
    /// </summary>
    public static SKPath TextPath(string text, SKTypeface face, float size, float x, float baseline)
    {
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        float width = font.MeasureText(text);
        return font.GetTextPath(text, new SKPoint(x - width / 2, baseline));
    }

    /// <summary>A text path scaled and centred to fit inside a box.</summary>
    public static SKPath FittedText(string text, SKRect box, SKTypeface? face = null)
    {
        var path = TextPath(text, face ?? Bold, 100, 0, 0);
        // Tight bounds follow the visible outline, so the letters themselves are centred, without
        // the side spacing of the font.
        var b = path.TightBounds;
        // The smaller ratio fits both directions without distortion. Letters of 300 × 70 in a box
        // of 150 × 70 get min(0.5, 1) and end up 150 × 35.
        float s = Math.Min(box.Width / b.Width, box.Height / b.Height);
        // Steps apply in the order written: centre on the origin, scale there, then move to the
        // middle of the box. Scaling before centring would need a different offset.
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY)
            .PostConcat(SKMatrix.CreateScale(s, s))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        path.Transform(m);
        return path;
    }

    /// <summary>Game lettering: a shadow, a thick dark outline, a white rim, a gradient fill and gloss.</summary>
    public static void Lettering(SKCanvas c, SKPath text, SKColor top, SKColor bottom, SKColor outline, float outlineWidth)
    {
        var b = text.Bounds;
        using (var shadow = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = outlineWidth * 2,
            StrokeJoin = SKStrokeJoin.Round, Color = Black(0.35f),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, outlineWidth * 0.6f),
        })
        {
            c.Save();
            c.Translate(0, outlineWidth * 0.8f);
            c.DrawPath(text, shadow);
            c.Restore();
        }
        // Twice the width is used because half of a stroke falls inside the letters. For a width
        // of 10, the dark line reaches 10 units out and the white rim after it 3.5; the fill then
        // hides the inner halves.
        using (var stroke = Stroke(outline, outlineWidth * 2))
            c.DrawPath(text, stroke);
        using (var rim = Stroke(White(0.95f), outlineWidth * 0.7f))
            c.DrawPath(text, rim);
        using (var fill = Linear(0, b.Top, 0, b.Bottom, top, bottom))
            c.DrawPath(text, fill);
        c.Save();
        c.ClipPath(text, SKClipOperation.Intersect, true);
        // The gradient runs to the middle but the rectangle stops at 45 % of the height, so the
        // gloss ends at an alpha of about 0.15, as a faint edge.
        using (var gloss = Linear(0, b.Top, 0, b.MidY, White(0.55f), White(0.1f)))
            c.DrawRect(new SKRect(b.Left, b.Top, b.Right, b.Top + b.Height * 0.45f), gloss);
        c.Restore();
    }

    private static SKTypeface LoadFace(string resource)
    {
        // The name must match the manifest resource exactly. A missing one yields null, which is
        // turned into an exception that names it.
        using var stream = typeof(Gfx).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"font resource missing: {resource}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        // the typeface reads its data lazily, so it keeps its own copy for the whole run
        return SKTypeface.FromData(SKData.CreateCopy(copy.ToArray()))
            ?? throw new InvalidOperationException($"font unreadable: {resource}");
    }
}
