using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>The settings panel's controls, the shape badges that mark fruit kinds for colour-blind
/// play, the hint's glow and the notice strip.</summary>
internal static class SettingsArt
{
    /// <summary>A white symbol on a dark disc, one per fruit kind; drawn in a 100 × 100 box.</summary>
    public static void Shape(SKCanvas c, int w, int h, int kind)
    {
        c.Scale(w / 100f, h / 100f);
        Gfx.Shadowed(c, 2f, 2f, 0.45f, () =>
        {
            using var disc = Gfx.Fill(Palette.Ink.Alpha(0.9f));
            c.DrawCircle(50, 50, 44, disc);
            using var rim = Gfx.Stroke(SKColors.White, 5);
            c.DrawCircle(50, 50, 41, rim);
        });
        using var symbol = Symbol(kind);
        using var fill = Gfx.Fill(SKColors.White);
        c.DrawPath(symbol, fill);
    }

    // Eight symbols that differ by outline alone: circle, triangle, square, diamond, star, cross,
    // hexagon, heart.
    private static SKPath Symbol(int kind)
    {
        var p = new SKPath();
        switch (kind)
        {
            case 1:
                p.AddCircle(50, 50, 20);
                break;
            case 2:
                p.MoveTo(50, 26); p.LineTo(74, 68); p.LineTo(26, 68); p.Close();
                break;
            case 3:
                p.AddRoundRect(new SKRect(31, 31, 69, 69), 4, 4);
                break;
            case 4:
                p.MoveTo(50, 24); p.LineTo(74, 50); p.LineTo(50, 76); p.LineTo(26, 50); p.Close();
                break;
            case 5:
                p.AddPath(Gfx.Star(50, 52, 27, 12));
                break;
            case 6:
                p.AddRect(new SKRect(42, 26, 58, 74));
                p.AddRect(new SKRect(26, 42, 74, 58));
                p = p.Simplify() ?? p;
                break;
            case 7:
                for (int i = 0; i < 6; i++)
                {
                    float a = (i * 60 - 90) * MathF.PI / 180f;
                    var pt = new SKPoint(50 + 24 * MathF.Cos(a), 50 + 24 * MathF.Sin(a));
                    if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
                }
                p.Close();
                break;
            default:
                p.MoveTo(50, 74);
                p.CubicTo(20, 54, 24, 26, 40, 28);
                p.CubicTo(46, 29, 49, 33, 50, 37);
                p.CubicTo(51, 33, 54, 29, 60, 28);
                p.CubicTo(76, 26, 80, 54, 50, 74);
                p.Close();
                break;
        }
        return p;
    }

    /// <summary>The idle hint's glow behind a fruit: a soft golden ring, brightest just outside the fruit.</summary>
    public static void HintGlow(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 100f);
        using var glow = Gfx.Radial(50, 50, 50,
            [Palette.GoldLight.Alpha(0), Palette.GoldLight.Alpha(0.15f), Palette.Gold.Alpha(0.95f), Palette.Gold.Alpha(0.5f), Palette.Gold.Alpha(0)],
            [0, 0.55f, 0.78f, 0.88f, 1]);
        c.DrawCircle(50, 50, 50, glow);
    }

    /// <summary>An on/off switch: a pill track with its knob at the right (on, green) or left (off, grey).</summary>
    public static void Toggle(SKCanvas c, int w, int h, bool on)
    {
        var track = new SKRect(h * 0.08f, h * 0.14f, w - h * 0.08f, h * 0.86f);
        float radius = track.Height / 2;
        var color = on ? UiArt.Green : UiArt.Grey;
        using (var sunk = Gfx.Vertical(track, color.Darker(0.25f), color.Lighter(0.1f)))
            c.DrawRoundRect(track, radius, radius, sunk);
        using (var edge = Gfx.Stroke(color.Darker(0.4f), h * 0.035f))
            c.DrawRoundRect(track, radius, radius, edge);
        float knobR = track.Height * 0.42f;
        float cx = on ? track.Right - radius : track.Left + radius;
        Gfx.Shadowed(c, h * 0.03f, h * 0.03f, 0.4f, () =>
        {
            using var knob = Gfx.Circle(cx, track.MidY, knobR);
            Gfx.Body(c, knob, SKColors.White, Palette.Cream, Palette.CreamEdge);
        });
        using var ring = Gfx.Stroke(Palette.CreamEdge.Darker(0.2f), h * 0.025f);
        c.DrawCircle(cx, track.MidY, knobR, ring);
    }

    /// <summary>The slider's groove, drawn across the whole picture so it stretches along x.</summary>
    public static void SliderTrack(SKCanvas c, int w, int h) => UiArt.Plate(c, w, h, Palette.Ink, 0.35f);

    /// <summary>The filled part of the groove, cut by the slider along x.</summary>
    public static void SliderFill(SKCanvas c, int w, int h) => UiArt.BarFill(c, w, h, Palette.Tangerine);

    public static void SliderKnob(SKCanvas c, int w, int h)
    {
        c.Scale(w / 100f, h / 100f);
        Gfx.Shadowed(c, 3f, 3f, 0.45f, () =>
        {
            using var knob = Gfx.Circle(50, 48, 38);
            Gfx.Body(c, knob, SKColors.White, Palette.Cream, Palette.CreamEdge);
        });
        using var ring = Gfx.Stroke(Palette.Tangerine, 7);
        c.DrawCircle(50, 48, 34, ring);
        using var facePath = Gfx.Circle(50, 48, 38);
        Gfx.Gloss(c, facePath, 0.6f);
    }

    /// <summary>A notice strip: the cream of the dialogs in a tangerine rim, with a soft shadow.</summary>
    public static void Notice(SKCanvas c, int w, int h)
    {
        var r = new SKRect(h * 0.06f, h * 0.05f, w - h * 0.06f, h - h * 0.12f);
        float radius = h * 0.2f;
        Gfx.Shadowed(c, h * 0.035f, h * 0.035f, 0.4f, () =>
        {
            using var fill = Gfx.Vertical(r, Palette.Cream, Palette.CreamDeep);
            c.DrawRoundRect(r, radius, radius, fill);
        });
        using var rim = Gfx.Stroke(Palette.Tangerine, h * 0.04f);
        c.DrawRoundRect(Gfx.Inset(r, h * 0.02f), radius, radius, rim);
    }
}
