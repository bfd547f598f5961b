/*
 * Draws the pieces of the user interface onto a Skia canvas at the pixel size the caller passes,
 * using paints and paths from Gfx and colours from Palette. RoundButton and Spinner scale the
 * canvas so that their numbers live in a 100 × 100 box; the wide pieces take fractions of the
 * height instead, so margins and strokes keep their look when the width changes. RoundButton and
 * Pill hand their pictogram to Glyph, and EnergyBarBack is a preset of Plate. The scaling methods
 * leave their transform on the canvas, so a caller that goes on drawing must save and restore
 * around them.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>Buttons, panels, plates, fields and read-outs of the user interface.</summary>
internal static class UiArt
{
    public static readonly SKColor Green = new(0x4C, 0xC2, 0x38);
    /// <summary>
    /// Orange and Blue follow Palette, so a change of Tangerine or Sky there also reaches whatever
    /// is drawn with these two.
    /// </summary>
    public static readonly SKColor Orange = Palette.Tangerine;
    public static readonly SKColor Blue = Palette.Sky;
    public static readonly SKColor Red = new(0xF0, 0x44, 0x4C);
    public static readonly SKColor Gold = new(0xFF, 0xB8, 0x1C);
    public static readonly SKColor Grey = new(0x9A, 0xA4, 0xB6);

    /// <summary>A round, raised button with a white pictogram. Drawn in a 100 × 100 box.</summary>
    public static void RoundButton(SKCanvas c, int w, int h, SKColor color, Action<SKCanvas> glyph, bool pressed = false)
    {
        // With w and h unequal the two factors differ and the disc comes out as an ellipse.
        c.Scale(w / 100f, h / 100f);
        // The lift is how far the base shows below the face. Raised, the face sits at 47 over a
        // base at 52; pressed, at 52 over 53.5, so the face sinks 5 units while the base moves by
        // 1.5.
        float lift = pressed ? 1.5f : 5f;
        float cy = pressed ? 52f : 47f;
        const float r = 41;
        var body = color;
        // Base, face and rim below take their shades from body, so darkening it once dims the
        // whole pressed button except the glyph.
        if (pressed) body = color.Darker(0.15f);
        Gfx.Shadowed(c, 2.5f, 2.5f, 0.4f, () =>
        {
            // The base goes first and the face covers it but for a dark crescent at the bottom,
            // which gives the button its thickness.
            using var basePaint = Gfx.Fill(body.Darker(0.38f));
            c.DrawCircle(50, cy + lift, r, basePaint);
            using var face = Gfx.Circle(50, cy, r);
            Gfx.Body(c, face, body.Lighter(0.35f), body, body.Darker(0.12f));
        });
        using var rim = Gfx.Stroke(body.Lighter(0.45f), 2.5f);
        c.DrawCircle(50, cy, r - 3, rim);
        using var facePath = Gfx.Circle(50, cy, r);
        Gfx.Gloss(c, facePath, pressed ? 0.35f : 0.6f);
        // Centred on cy and not on 50, so the glyph travels down with the face when pressed.
        Glyph(c, glyph, 0.74f, 50, cy);
    }

    /// <summary>Draws a glyph in its own layer, scaled about its centre, with a soft dark shadow.</summary>
    public static void Glyph(SKCanvas c, Action<SKCanvas> glyph, float scale, float cx, float cy)
    {
        // Offset and blur are worked out from the vertical scale in force on entry, so callers
        // must set their transform before this call. At a scale of 2 the offset is 4.4 and the
        // blur 2.8.
        using var shadow = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadow(0, 2.2f * c.TotalMatrix.ScaleY, 1.4f * c.TotalMatrix.ScaleY,
                1.4f * c.TotalMatrix.ScaleY, Palette.Ink.Alpha(0.45f)),
        };
        // The filter is applied to the finished layer at Restore, so overlapping strokes of one
        // glyph cast a single shadow. SaveLayer also saves the matrix, and the one Restore undoes
        // the transforms below.
        c.SaveLayer(shadow);
        // The transforms act on a point in reverse order: the box centre (50, 50) moves to the
        // origin, is scaled there, then moves to (cx, cy). With scale 0.74 and centre (50, 47),
        // the corner (0, 0) lands on (13, 10).
        c.Translate(cx, cy);
        c.Scale(scale);
        c.Translate(-50, -50);
        glyph(c);
        c.Restore();
    }

    /// <summary>A raised pill, the wide text button.</summary>
    public static void Pill(SKCanvas c, int w, int h, SKColor color, Action<SKCanvas>? glyph = null)
    {
        // At h = 100 the lift is 7, the face runs from 5 to 83 and the base below it ends at 90,
        // which leaves 10 for the shadow.
        float lift = h * 0.07f;
        var face = new SKRect(h * 0.06f, h * 0.05f, w - h * 0.06f, h - h * 0.1f - lift);
        float radius = face.Height / 2;
        Gfx.Shadowed(c, h * 0.03f, h * 0.03f, 0.4f, () =>
        {
            using var basePaint = Gfx.Fill(color.Darker(0.38f));
            c.DrawRoundRect(new SKRect(face.Left, face.Top + lift, face.Right, face.Bottom + lift), radius, radius, basePaint);
            using var body = Gfx.Vertical(face, color.Lighter(0.3f), color, color.Darker(0.08f));
            c.DrawRoundRect(face, radius, radius, body);
        });
        using var rim = Gfx.Stroke(color.Lighter(0.45f), h * 0.022f);
        c.DrawRoundRect(Gfx.Inset(face, h * 0.035f), radius * 0.9f, radius * 0.9f, rim);
        // The clip keeps the gloss inside the pill, and the Restore after it lifts the clip so
        // that the glyph is not cut.
        c.Save();
        using var facePath = Gfx.RoundRect(face, radius);
        c.ClipPath(facePath, SKClipOperation.Intersect, true);
        using var gloss = Gfx.Linear(0, face.Top, 0, face.MidY, Gfx.White(0.55f), Gfx.White(0.08f));
        c.DrawRoundRect(new SKRect(face.Left + radius * 0.5f, face.Top + face.Height * 0.08f, face.Right - radius * 0.5f, face.MidY), radius * 0.4f, radius * 0.4f, gloss);
        c.Restore();
        if (glyph is not null)
        {
            c.Save();
            // The glyph's 100-unit box becomes 1.1 times the face height, so a glyph that fills
            // its box reaches slightly past the face. At h = 100 the face is 78 high and the box
            // 85.8.
            float s = face.Height / 100f * 1.1f;
            c.Translate(face.MidX - 50 * s, face.MidY - 50 * s);
            c.Scale(s);
            Glyph(c, glyph, 1f, 50, 50);
            c.Restore();
        }
    }

    /// <summary>A plate sunk into a panel or the header: dark, translucent, with a light edge.</summary>
    public static void Plate(SKCanvas c, int w, int h, SKColor tone, float alpha)
    {
        var r = new SKRect(h * 0.06f, h * 0.06f, w - h * 0.06f, h - h * 0.06f);
        float radius = Math.Min(r.Height / 2, h * 0.5f);
        // The top is denser than the bottom: 0.55 gives about 0.63 and 0.47. Above roughly 0.87
        // the top value would pass 1.
        using var fill = Gfx.Vertical(r, tone.Alpha(alpha * 1.15f), tone.Alpha(alpha * 0.85f));
        c.DrawRoundRect(r, radius, radius, fill);
        c.Save();
        using var clip = Gfx.RoundRect(r, radius);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        // A blurred stroke, clipped to the plate, makes the inner shade. At the top it reaches
        // 0.06 h into the plate; at the bottom the stroke starts right at the edge and just its
        // blur comes in, so the plate looks lit from above and sunk.
        using var inner = Gfx.Stroke(Gfx.Black(0.25f), h * 0.08f);
        inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.04f);
        c.DrawRoundRect(new SKRect(r.Left, r.Top + h * 0.02f, r.Right, r.Bottom + h * 0.04f), radius, radius, inner);
        c.Restore();
        // Below h = 80 the minimum of 2 pixels takes over, which keeps the edge visible on small
        // plates.
        using var edge = Gfx.Stroke(Gfx.White(0.55f), Math.Max(2, h * 0.025f));
        c.DrawRoundRect(r, radius, radius, edge);
    }

    /// <summary>
    /// The margin comes from the shorter side and is 1.6 times as deep at the bottom. headerShare
    /// is a fraction of the height left between the margins, and it is ignored when header is null.
    /// </summary>
    public static void Panel(SKCanvas c, int w, int h, SKColor rim, SKColor? header, float headerShare)
    {
        float m = Math.Min(w, h) * 0.035f;
        var r = new SKRect(m, m, w - m, h - m * 1.6f);
        Gfx.Panel(c, r, Math.Min(w, h) * 0.07f, rim, header, header is null ? 0 : (r.Height) * headerShare);
    }

    public static void ErrorStrip(SKCanvas c, int w, int h)
    {
        var r = new SKRect(h * 0.05f, h * 0.05f, w - h * 0.05f, h - h * 0.12f);
        // Corners follow the same capped height as the sign below, so a tall strip does not get
        // huge round ends.
        float radius = Math.Min(r.Height, w * 0.1f) * 0.35f;
        Gfx.Shadowed(c, h * 0.03f, h * 0.03f, 0.3f, () =>
        {
            using var fill = Gfx.Vertical(r, new SKColor(0xFF, 0xE4, 0xE2), new SKColor(0xFF, 0xCC, 0xC8));
            c.DrawRoundRect(r, radius, radius, fill);
        });
        using var edge = Gfx.Stroke(Red, h * 0.03f);
        c.DrawRoundRect(Gfx.Inset(r, h * 0.015f), radius, radius, edge);
        // a strip tall enough for a few lines keeps the sign the size it has on a one-line strip
        float band = Math.Min(r.Height, w * 0.1f);
        using var dot = Gfx.Fill(Red);
        // The sign is sized by band and not by the strip's height. With w = 1000 and h = 300 the
        // band is 100, so the dot has a radius of 30 and sits 55 in from the strip's left edge.
        float cx = r.Left + band * 0.55f;
        c.DrawCircle(cx, r.MidY, band * 0.3f, dot);
        using var bang = Gfx.FittedText("!", new SKRect(cx - band * 0.12f, r.MidY - band * 0.2f, cx + band * 0.12f, r.MidY + band * 0.2f));
        using var white = Gfx.Fill(SKColors.White);
        c.DrawPath(bang, white);
    }

    /// <summary>
    /// The field's shade is made like that of Plate: a blurred stroke under a clip. The stroke's
    /// lower edge is pushed 0.08 h down, clear of the field, so the shade gathers along the top.
    /// </summary>
    public static void InputField(SKCanvas c, int w, int h)
    {
        var r = new SKRect(h * 0.05f, h * 0.05f, w - h * 0.05f, h - h * 0.08f);
        float radius = r.Height * 0.3f;
        using var fill = Gfx.Fill(SKColors.White);
        c.DrawRoundRect(r, radius, radius, fill);
        c.Save();
        using var clip = Gfx.RoundRect(r, radius);
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var inner = Gfx.Stroke(Palette.Ink.Alpha(0.22f), h * 0.1f);
        inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, h * 0.04f);
        c.DrawRoundRect(new SKRect(r.Left, r.Top + h * 0.04f, r.Right, r.Bottom + h * 0.08f), radius, radius, inner);
        c.Restore();
        using var edge = Gfx.Stroke(Palette.CreamEdge.Darker(0.15f), h * 0.03f);
        c.DrawRoundRect(r, radius, radius, edge);
    }

    /// <summary>
    /// Tails and band are measured from h, and the band starts 0.66 h in from either side, so w
    /// must exceed 1.32 h for it to have any width.
    /// </summary>
    public static void Ribbon(SKCanvas c, int w, int h)
    {
        var red = Palette.Berry;
        float tail = h * 0.55f;
        // folded ends behind the band
        foreach (var left in new[] { true, false })
        {
            using var end = new SKPath();
            // x0 and dir mirror one set of formulas: from 0 rightwards for the left end, from w
            // leftwards for the right end.
            float x0 = left ? 0 : w, dir = left ? 1 : -1;
            end.MoveTo(x0 + dir * tail * 0.1f, h * 0.3f);
            end.LineTo(x0 + dir * tail * 1.6f, h * 0.3f);
            end.LineTo(x0 + dir * tail * 1.6f, h * 0.9f);
            end.LineTo(x0 + dir * tail * 0.1f, h * 0.9f);
            // This point lies further in than the outer corners (0.55 against 0.1 of the tail) and
            // cuts the swallowtail notch.
            end.LineTo(x0 + dir * tail * 0.55f, h * 0.6f);
            end.Close();
            using var fill = Gfx.Fill(red.Darker(0.3f));
            c.DrawPath(end, fill);
            using var fold = new SKPath();
            // The fold joins the band's lower corner at 0.72 h to the foot of the tail at 0.9 h.
            // Its darker tone reads as the cloth turning behind the band.
            fold.MoveTo(x0 + dir * tail * 1.2f, h * 0.72f);
            fold.LineTo(x0 + dir * tail * 1.6f, h * 0.9f);
            fold.LineTo(x0 + dir * tail * 1.6f, h * 0.72f);
            fold.Close();
            using var dark = Gfx.Fill(red.Darker(0.55f));
            c.DrawPath(fold, dark);
        }
        var band = new SKRect(tail * 1.2f, h * 0.08f, w - tail * 1.2f, h * 0.72f);
        Gfx.Shadowed(c, h * 0.04f, h * 0.04f, 0.35f, () =>
        {
            using var body = new SKPath();
            body.MoveTo(band.Left, band.Top);
            // A quadratic curve reaches half way to its control point, so the middle rises by 0.03
            // h. The bottom edge bends by the same amount, which keeps the band equally thick.
            body.QuadTo(band.MidX, band.Top - h * 0.06f, band.Right, band.Top);
            body.LineTo(band.Right, band.Bottom);
            body.QuadTo(band.MidX, band.Bottom - h * 0.06f, band.Left, band.Bottom);
            body.Close();
            using var fill = Gfx.Vertical(band, red.Lighter(0.3f), red, red.Darker(0.15f));
            c.DrawPath(body, fill);
            using var stitch = Gfx.Stroke(Gfx.White(0.5f), h * 0.018f);
            stitch.PathEffect = SKPathEffect.CreateDash([h * 0.06f, h * 0.04f], 0);
            c.DrawLine(band.Left + h * 0.08f, band.Top + h * 0.07f, band.Right - h * 0.08f, band.Top + h * 0.07f, stitch);
            c.DrawLine(band.Left + h * 0.08f, band.Bottom - h * 0.1f, band.Right - h * 0.08f, band.Bottom - h * 0.1f, stitch);
        });
    }

    /// <summary>
    /// Ten dots, 36 degrees apart, run clockwise from the top. Dividing by 9 takes the last one to
    /// full strength: opacity goes from 0.2 to 1 and radius from 4 to 8, a tail that trails behind
    /// a clockwise turn.
    /// </summary>
    public static void Spinner(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 100f);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5 - MathF.PI / 2;
            using var dot = Gfx.Fill(Gfx.White(0.2f + 0.8f * i / 9f));
            c.DrawCircle(50 + 36 * MathF.Cos(a), 50 + 36 * MathF.Sin(a), 4 + 4f * i / 9f, dot);
        }
    }

    public static void White(SKCanvas c, int w, int h) => c.Clear(SKColors.White);

    public static void EnergyBarBack(SKCanvas c, int w, int h) => Plate(c, w, h, Palette.Ink, 0.55f);

    /// <summary>The bar's fill: scaled along x, so it is plain along x and shaded only along y.</summary>
    public static void BarFill(SKCanvas c, int w, int h, SKColor color)
    {
        // The fill runs from edge to edge without a side margin, so its cut end matches the bar's
        // value along the whole width.
        var r = new SKRect(0, h * 0.08f, w, h * 0.92f);
        float radius = r.Height / 2;
        using var fill = Gfx.Vertical(r, color.Lighter(0.45f), color, color.Darker(0.2f));
        c.DrawRoundRect(r, radius, radius, fill);
        using var shine = Gfx.Fill(Gfx.White(0.45f));
        // The corner radius, 0.13 of the bar's height, is half the shine's own height of 0.26, so
        // its ends are fully round.
        c.DrawRoundRect(new SKRect(radius * 0.6f, r.Top + r.Height * 0.12f, w - radius * 0.6f, r.Top + r.Height * 0.38f), r.Height * 0.13f, r.Height * 0.13f, shine);
    }

    public static void EnergyCost(SKCanvas c, int w, int h)
    {
        var r = new SKRect(h * 0.06f, h * 0.06f, w - h * 0.06f, h - h * 0.14f);
        float radius = r.Height / 2;
        Gfx.Shadowed(c, h * 0.04f, h * 0.04f, 0.4f, () =>
        {
            using var fill = Gfx.Vertical(r, Palette.BerryLight, Palette.Berry);
            c.DrawRoundRect(r, radius, radius, fill);
            using var edge = Gfx.Stroke(SKColors.White, h * 0.04f);
            c.DrawRoundRect(Gfx.Inset(r, h * 0.02f), radius, radius, edge);
        });
        c.Save();
        // One unit of the bolt becomes a hundredth of the badge's height. At h = 100 the badge is
        // 80 high, the bolt's origin lies at x = 12.4 and the minus runs from 90 to 114; the space
        // to its right stays blank.
        c.Translate(r.Left + r.Height * 0.08f, r.Top);
        c.Scale(r.Height / 100f);
        IconArt.Bolt(c);
        c.Restore();
        using var minus = Gfx.Stroke(SKColors.White, h * 0.08f);
        c.DrawLine(r.Left + r.Height * 1.05f, r.MidY, r.Left + r.Height * 1.35f, r.MidY, minus);
    }
}
