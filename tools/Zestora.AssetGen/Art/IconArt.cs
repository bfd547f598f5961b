/*
 * Draws the icons in a box of 100 units. Methods that take a width and height set up that box
 * through Units, directly or by way of Badge, and then draw. Those that take only a canvas, such
 * as Bolt or Check, expect the box to be in place already, which lets Energy reuse Bolt and lets
 * Badge accept a glyph as a callback. The scale stays on the canvas afterwards, so each icon needs
 * a canvas in its unscaled state.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>Coloured icons for read-outs and dialogs, drawn in a 100 × 100 box.</summary>
internal static class IconArt
{
    /// <summary>
    /// Multiplies the current matrix, so a second call would scale again. With w = 200, x = 50
    /// lands on pixel 100; unequal w and h stretch the icon.
    /// </summary>
    private static void Units(SKCanvas c, int w, int h) => c.Scale(w / 100f, h / 100f);

    public static void Bolt(SKCanvas c)
    {
        using var bolt = new SKPath();
        bolt.MoveTo(58, 6); bolt.LineTo(22, 56); bolt.LineTo(46, 56); bolt.LineTo(38, 94);
        bolt.LineTo(78, 40); bolt.LineTo(54, 40); bolt.LineTo(66, 6); bolt.Close();
        // The outline goes under the fill, which hides its inner half and leaves 3.5 units showing
        // around the bolt.
        using (var line = Gfx.Stroke(Palette.Ink, 7))
            c.DrawPath(bolt, line);
        using (var fill = Gfx.Linear(30, 6, 70, 94, Palette.GoldLight.Lighter(0.3f), Palette.Gold, Palette.GoldDark))
            c.DrawPath(bolt, fill);
        Gfx.Gloss(c, bolt, 0.55f);
    }

    public static void Energy(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        Gfx.Shadowed(c, 2.5f, 2, 0.35f, () => Bolt(c));
    }

    public static void Coin(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        Gfx.Shadowed(c, 2.5f, 2, 0.35f, () =>
        {
            // A darker disc of the same radius, 5 units below the face, shows as a crescent that
            // gives the coin its thickness.
            using var edge = Gfx.Fill(Palette.GoldDark.Darker(0.2f));
            c.DrawCircle(50, 53, 42, edge);
            using var face = Gfx.Circle(50, 48, 42);
            Gfx.Body(c, face, Palette.GoldLight.Lighter(0.3f), Palette.Gold, Palette.GoldDark);
            using var line = Gfx.Stroke(Palette.Ink.Alpha(0.9f), 3.5f);
            c.DrawCircle(50, 48, 42, line);
            using var inner = Gfx.Stroke(Palette.GoldDark, 3);
            c.DrawCircle(50, 48, 32, inner);
            using var star = Gfx.SoftStar(50, 49, 21, 9.5f);
            // The gradient spans the star's own height, 49 - 21 = 28 to 49 + 21 = 70, so it must
            // move with the star.
            using var starFill = Gfx.Linear(0, 28, 0, 70, Palette.GoldLight.Lighter(0.5f), Palette.Gold);
            c.DrawPath(star, starFill);
            using var starEdge = Gfx.Stroke(Palette.GoldDark, 2.2f);
            c.DrawPath(star, starEdge);
            Gfx.Gloss(c, face, 0.5f);
        });
    }

    public static void Clock(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        Gfx.Shadowed(c, 2.5f, 2, 0.35f, () =>
        {
            using var rim = Gfx.Circle(50, 52, 40);
            Gfx.Body(c, rim, Palette.BerryLight, Palette.Berry, Palette.BerryDark);
            using var face = Gfx.Fill(SKColors.White);
            c.DrawCircle(50, 52, 31, face);
            using var tick = Gfx.Stroke(Palette.Ink, 3);
            for (int i = 0; i < 12; i++)
            {
                // Angles start at three o'clock and step by 30 degrees, so multiples of 3 are the
                // quarter hours. Their ticks run from 22 to 28 and the others from 25 to 28, all
                // within the white face of radius 31.
                float a = i * MathF.PI / 6;
                float r0 = i % 3 == 0 ? 22 : 25;
                c.DrawLine(50 + r0 * MathF.Cos(a), 52 + r0 * MathF.Sin(a), 50 + 28 * MathF.Cos(a), 52 + 28 * MathF.Sin(a), tick);
            }
            using var hand = Gfx.Stroke(Palette.Ink, 5);
            c.DrawLine(50, 52, 50, 32, hand);
            c.DrawLine(50, 52, 64, 58, hand);
            using var knob = Gfx.Fill(Palette.Berry);
            // The knob reaches down to 14 while the rim's top is at 12; the outline drawn
            // afterwards covers the join.
            c.DrawRoundRect(new SKRect(42, 6, 58, 14), 3, 3, knob);
            using var line = Gfx.Stroke(Palette.Ink, 3.5f);
            c.DrawCircle(50, 52, 40, line);
            Gfx.Gloss(c, rim, 0.45f);
        });
    }

    /// <summary>A round badge in a colour with a white glyph: the dialog icons.</summary>
    public static void Badge(SKCanvas c, int w, int h, SKColor color, Action<SKCanvas> glyph)
    {
        // The box is set here, so a caller must not scale first, and the glyph draws in the same
        // units.
        Units(c, w, h);
        Gfx.Shadowed(c, 2.5f, 2, 0.35f, () =>
        {
            using var face = Gfx.Circle(50, 49, 42);
            Gfx.Body(c, face, color.Lighter(0.35f), color, color.Darker(0.2f));
            using var line = Gfx.Stroke(Palette.Ink, 3.5f);
            c.DrawCircle(50, 49, 42, line);
            using var rim = Gfx.Stroke(Gfx.White(0.6f), 2.5f);
            // With its width this ring covers 38.25 to 41.25 less the outline's share: its outer
            // edge is at 38.25 and the outline's inner edge at 40.25, leaving a 2-unit band of
            // colour between them.
            c.DrawCircle(50, 49, 37, rim);
            Gfx.Gloss(c, face, 0.5f);
        });
        // Drawn last so that the glyph lies above the gloss, and placed at the face's centre, (50,
        // 49); move the two together.
        UiArt.Glyph(c, glyph, 0.72f, 50, 49);
    }

    public static void Letter(SKCanvas c, string letter)
    {
        using var path = Gfx.FittedText(letter, new SKRect(36, 22, 64, 78));
        using var fill = Gfx.Fill(SKColors.White);
        c.DrawPath(path, fill);
    }

    public static void Check(SKCanvas c)
    {
        using var p = Gfx.Stroke(SKColors.White, 13);
        using var path = new SKPath();
        path.MoveTo(28, 52); path.LineTo(44, 67); path.LineTo(73, 35);
        c.DrawPath(path, p);
    }

    public static void DownArrow(SKCanvas c)
    {
        using var p = Gfx.Stroke(SKColors.White, 11);
        c.DrawLine(50, 24, 50, 62, p);
        using var head = new SKPath();
        // The head's point is 4 units below the shaft's end, so the shaft finishes inside the
        // head.
        head.MoveTo(32, 48); head.LineTo(50, 66); head.LineTo(68, 48);
        c.DrawPath(head, p);
        c.DrawLine(30, 78, 70, 78, p);
    }

    public static void Screen(SKCanvas c)
    {
        using var frame = Gfx.Stroke(SKColors.White, 7);
        c.DrawRoundRect(new SKRect(20, 26, 80, 70), 8, 8, frame);
        using var tri = new SKPath();
        // The corners average to about (49, 48), so the triangle looks centred in the frame, whose
        // middle is (50, 48).
        tri.MoveTo(44, 37); tri.LineTo(60, 48); tri.LineTo(44, 59); tri.Close();
        using var fill = Gfx.Fill(SKColors.White);
        c.DrawPath(tri, fill);
        c.DrawRoundRect(new SKRect(38, 76, 62, 82), 3, 3, fill);
    }

    public static void NoConnection(SKCanvas c, int w, int h) => Badge(c, w, h, UiArt.Grey, g =>
    {
        using var arc = Gfx.Stroke(SKColors.White, 8);
        // Both arcs share the centre (50, 62), with radii 36 and 23. Starting at -135 and sweeping
        // 90 degrees centres them straight up. The slash comes last so that it crosses everything.
        g.DrawArc(new SKRect(14, 26, 86, 98), -135, 90, false, arc);
        g.DrawArc(new SKRect(27, 39, 73, 85), -135, 90, false, arc);
        using var dot = Gfx.Fill(SKColors.White);
        g.DrawCircle(50, 70, 7, dot);
        Glyphs.Slash(g);
    });

    public static void Wallet(SKCanvas c, int w, int h)
    {
        Units(c, w, h);
        Gfx.Shadowed(c, 2.5f, 2, 0.35f, () =>
        {
            // The leather shades all derive from this colour, so changing it recolours the whole
            // wallet.
            var brown = new SKColor(0xB8, 0x6A, 0x2C);
            using var back = Gfx.Fill(brown.Darker(0.3f));
            c.DrawRoundRect(new SKRect(14, 22, 80, 50), 8, 8, back);
            using var note = Gfx.Fill(Palette.LeafLight);
            c.Save();
            // Tilts the note and its outline together. The restore has to come before the body,
            // which then covers the note's lower part and makes it look tucked in.
            c.RotateDegrees(-10, 50, 30);
            c.DrawRoundRect(new SKRect(24, 16, 74, 40), 4, 4, note);
            using var noteLine = Gfx.Stroke(Palette.LeafDark, 2.5f);
            c.DrawRoundRect(new SKRect(24, 16, 74, 40), 4, 4, noteLine);
            c.Restore();
            using var body = Gfx.RoundRect(new SKRect(10, 34, 88, 86), 10);
            Gfx.Body(c, body, brown.Lighter(0.3f), brown, brown.Darker(0.2f));
            using var line = Gfx.Stroke(Palette.Ink, 3.5f);
            c.DrawPath(body, line);
            // The flap reaches x = 92, past the body's right edge at 88, so it seems to wrap
            // around the side.
            using var flap = Gfx.RoundRect(new SKRect(60, 50, 92, 70), 8);
            Gfx.Body(c, flap, brown.Lighter(0.15f), brown.Darker(0.1f), brown.Darker(0.3f));
            c.DrawPath(flap, line);
            using var stud = Gfx.Fill(Palette.Gold);
            c.DrawCircle(71, 60, 5, stud);
            Gfx.Gloss(c, body, 0.35f);
        });
    }
}
