/*
 * Draws simple white symbols with fixed coordinates, leaving position and size to the caller's
 * canvas transform. Solid shapes are usually filled and then stroked along the same path, which
 * rounds their corners and makes them grow by half the stroke width. Related symbols share a base
 * drawing and add their own marks to it. A few symbols erase pixels as well as paint them, so they
 * have to be drawn in a layer of their own.
 */
using SkiaSharp;

namespace Zestora.AssetGen.Art;

/// <summary>White pictograms for buttons, drawn in a 100 × 100 box around (50, 50).</summary>
internal static class Glyphs
{
    /// <summary>
    /// Creates a new paint on each access, so read it once per drawing and dispose it.
    /// </summary>
    private static SKPaint Ink => Gfx.Fill(SKColors.White);

    private static SKPaint Line(float width) => Gfx.Stroke(SKColors.White, width);

    public static void Pause(SKCanvas c)
    {
        using var p = Ink;
        c.DrawRoundRect(new SKRect(31, 27, 44, 73), 4, 4, p);
        c.DrawRoundRect(new SKRect(56, 27, 69, 73), 4, 4, p);
    }

    public static void Play(SKCanvas c)
    {
        using var tri = new SKPath();
        tri.MoveTo(38, 26); tri.LineTo(74, 50); tri.LineTo(38, 74); tri.Close();
        using var p = Ink;
        using var round = Line(8);
        // Fill and stroke together give a triangle with corners rounded to a radius of 4, reaching
        // from x = 34 to x = 78.
        c.DrawPath(tri, p);
        c.DrawPath(tri, round);
    }

    public static void Replay(SKCanvas c)
    {
        using var arc = new SKPath();
        // Sweeps clockwise from -60 to 230 degrees, leaving a gap of 70 degrees at the upper left
        // of the arc's start. The start lies near (61, 31), where the arrowhead is placed; a new
        // start angle means moving the head too.
        arc.AddArc(new SKRect(28, 28, 72, 72), -60, 290);
        using var p = Line(10);
        c.DrawPath(arc, p);
        using var head = new SKPath();
        head.MoveTo(56, 16); head.LineTo(76, 31); head.LineTo(54, 41); head.Close();
        using var fill = Ink;
        using var round = Line(4);
        c.DrawPath(head, fill);
        c.DrawPath(head, round);
    }

    public static void Home(SKCanvas c)
    {
        using var house = new SKPath();
        house.MoveTo(50, 22); house.LineTo(78, 48); house.LineTo(71, 48); house.LineTo(71, 76);
        // The detour through y = 60 leaves the doorway open. The stroke takes 2.5 units from each
        // side, so of the 14 drawn, 9 stay clear.
        house.LineTo(57, 76); house.LineTo(57, 60); house.LineTo(43, 60); house.LineTo(43, 76);
        house.LineTo(29, 76); house.LineTo(29, 48); house.LineTo(22, 48); house.Close();
        using var p = Ink;
        using var round = Line(5);
        c.DrawPath(house, p);
        c.DrawPath(house, round);
    }

    /// <summary>
    /// Walks the rim in 16 steps of 22.5 degrees, alternating between teeth at radius 30 and gaps
    /// at 23. Each step adds two points 18 degrees apart, and the remaining 4.5 degrees become the
    /// sloping flank to the next step.
    /// </summary>
    public static void Gear(SKCanvas c)
    {
        using var gear = new SKPath();
        const int teeth = 8;
        for (int i = 0; i < teeth * 2; i++)
        {
            float a0 = (i * 180f / teeth - 90f - 9f) * MathF.PI / 180f;
            float a1 = (i * 180f / teeth - 90f + 9f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? 30f : 23f;
            var p0 = new SKPoint(50 + r * MathF.Cos(a0), 50 + r * MathF.Sin(a0));
            var p1 = new SKPoint(50 + r * MathF.Cos(a1), 50 + r * MathF.Sin(a1));
            if (i == 0) gear.MoveTo(p0); else gear.LineTo(p0);
            gear.LineTo(p1);
        }
        gear.Close();
        gear.AddCircle(50, 50, 10, SKPathDirection.CounterClockwise);
        // Even-odd filling makes the inner circle a hole whatever its direction. The stroke then
        // narrows that hole from a radius of 10 to 8.
        gear.FillType = SKPathFillType.EvenOdd;
        using var p = Ink;
        using var round = Line(4);
        c.DrawPath(gear, p);
        c.DrawPath(gear, round);
    }

    public static void Next(SKCanvas c) => Chevron(c, right: true);

    public static void Previous(SKCanvas c) => Chevron(c, right: false);

    private static void Chevron(SKCanvas c, bool right)
    {
        using var path = new SKPath();
        // The sign mirrors the x offsets about 50. Pointing right, x goes 41, 63, 41; pointing
        // left, 59, 37, 59.
        float s = right ? 1 : -1;
        path.MoveTo(50 - 9 * s, 26); path.LineTo(50 + 13 * s, 50); path.LineTo(50 - 9 * s, 74);
        using var p = Line(14);
        c.DrawPath(path, p);
    }

    public static void Back(SKCanvas c)
    {
        using var p = Line(11);
        c.DrawLine(30, 50, 72, 50, p);
        using var head = new SKPath();
        // The head's tip lies 2 units beyond the start of the shaft, so the shaft's round cap
        // stays within the point.
        head.MoveTo(46, 30); head.LineTo(28, 50); head.LineTo(46, 70);
        c.DrawPath(head, p);
    }

    public static void Close(SKCanvas c)
    {
        using var p = Line(13);
        c.DrawLine(33, 33, 67, 67, p);
        c.DrawLine(67, 33, 33, 67, p);
    }

    public static void Collect(SKCanvas c)
    {
        Coin(c, 50, 44, 20);
        using var p = Line(7);
        c.DrawLine(50, 70, 50, 82, p);
        // The open chevron ends at y = 85, just below the shaft's end at 82, so both strokes merge
        // into one arrow tip.
        using var head = new SKPath();
        head.MoveTo(40, 75); head.LineTo(50, 85); head.LineTo(60, 75);
        c.DrawPath(head, p);
    }

    /// <summary>A coin in white relief, for white-on-colour glyphs.</summary>
    private static void Coin(SKCanvas c, float x, float y, float r)
    {
        // Half of the ring's width lies inside r. For r = 20 the clear inside has a radius of 17,
        // and the star's tips at 12 leave a gap of 5.
        using var ring = Line(6);
        c.DrawCircle(x, y, r, ring);
        using var star = Gfx.Star(x, y, r * 0.6f, r * 0.26f);
        using var fill = Ink;
        c.DrawPath(star, fill);
    }

    /// <summary>
    /// Stays left of about x = 53 with its stroke, so the variants built on it have the right side
    /// free for waves or a cross.
    /// </summary>
    public static void Speaker(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(22, 41); body.LineTo(34, 41); body.LineTo(50, 27); body.LineTo(50, 73);
        body.LineTo(34, 59); body.LineTo(22, 59); body.Close();
        using var p = Ink;
        using var round = Line(5);
        c.DrawPath(body, p);
        c.DrawPath(body, round);
    }

    public static void SoundOn(SKCanvas c)
    {
        Speaker(c);
        using var wave = Line(6);
        // Starting at -50 and sweeping 100 degrees centres each arc on the horizontal to the
        // right. Both ovals begin at x = 44, but the second is wider and taller, so its arc lies
        // outside the first.
        c.DrawArc(new SKRect(44, 36, 66, 64), -50, 100, false, wave);
        c.DrawArc(new SKRect(44, 24, 80, 76), -50, 100, false, wave);
    }

    public static void SoundOff(SKCanvas c)
    {
        Speaker(c);
        using var cross = Line(7);
        c.DrawLine(60, 40, 78, 60, cross);
        c.DrawLine(78, 40, 60, 60, cross);
    }

    public static void Bell(SKCanvas c)
    {
        using var bell = new SKPath();
        bell.MoveTo(50, 24);
        bell.CubicTo(64, 24, 68, 36, 68, 48);
        bell.LineTo(68, 58); bell.LineTo(76, 68); bell.LineTo(24, 68); bell.LineTo(32, 58); bell.LineTo(32, 48);
        bell.CubicTo(32, 36, 36, 24, 50, 24);
        bell.Close();
        using var p = Ink;
        using var round = Line(4);
        c.DrawPath(bell, p);
        c.DrawPath(bell, round);
        // The clapper starts at y = 69 and the stroked bell ends at 70, so the two join without a
        // gap; the knob overlaps the top in the same way.
        c.DrawCircle(50, 75, 6, p);
        c.DrawCircle(50, 21, 4, p);
    }

    /// <summary>Strikes out what is drawn so far; glyphs are drawn in their own layer, so the
    /// gap cut beside the stroke shows the button beneath.</summary>
    public static void Slash(SKCanvas c)
    {
        using var gap = Gfx.Stroke(SKColors.Black, 20);
        gap.BlendMode = SKBlendMode.DstOut;
        c.DrawLine(24, 24, 76, 76, gap);
        using var p = Line(8);
        c.DrawLine(24, 24, 76, 76, p);
    }

    public static void Note(SKCanvas c)
    {
        using var p = Ink;
        c.DrawOval(new SKRect(26, 60, 46, 76), p);
        c.DrawOval(new SKRect(56, 54, 76, 70), p);
        using var stem = Line(6);
        // Round caps would add 3 units at each end and push the left stem slightly above the beam.
        // With flat ends both stems stay within it, and their outer sides meet its ends at x = 40
        // and 76.
        stem.StrokeCap = SKStrokeCap.Butt;
        c.DrawLine(43, 68, 43, 30, stem);
        c.DrawLine(73, 62, 73, 24, stem);
        using var beam = new SKPath();
        beam.MoveTo(40, 28); beam.LineTo(76, 20); beam.LineTo(76, 32); beam.LineTo(40, 40); beam.Close();
        c.DrawPath(beam, p);
    }

    public static void Trophy(SKCanvas c)
    {
        using var cup = new SKPath();
        cup.MoveTo(32, 24); cup.LineTo(68, 24); cup.LineTo(66, 44);
        cup.CubicTo(64, 56, 56, 60, 50, 60);
        cup.CubicTo(44, 60, 36, 56, 34, 44);
        cup.Close();
        using var p = Ink;
        c.DrawPath(cup, p);
        using var handles = Line(5);
        // Half ovals: 90 to 270 degrees bulges left, and -90 to 90 bulges right. Their open sides
        // face the cup.
        c.DrawArc(new SKRect(22, 28, 38, 46), 90, 180, false, handles);
        c.DrawArc(new SKRect(62, 28, 78, 46), -90, 180, false, handles);
        // The foot starts at y = 58, 2 units inside the cup's lowest point, so no seam shows
        // between them.
        c.DrawRect(new SKRect(46, 58, 54, 68), p);
        c.DrawRoundRect(new SKRect(34, 68, 66, 78), 3, 3, p);
    }

    public static void Share(SKCanvas c)
    {
        using var p = Ink;
        using var link = Line(6);
        c.DrawLine(34, 50, 66, 30, link);
        c.DrawLine(34, 50, 66, 70, link);
        // Drawn after the links so that the discs cover the line ends.
        c.DrawCircle(34, 50, 11, p);
        c.DrawCircle(66, 30, 11, p);
        c.DrawCircle(66, 70, 11, p);
    }

    public static void Rate(SKCanvas c)
    {
        // The centre is 2 units below the middle because a star pointing up reaches further above
        // its centre than below: 30 against about 24.
        using var star = Gfx.SoftStar(50, 52, 30, 13);
        using var p = Ink;
        c.DrawPath(star, p);
    }

    public static void Quit(SKCanvas c)
    {
        using var p = Line(9);
        // The arc leaves 70 degrees open, from 235 to 305, centred on the top. The upright line
        // passes through that opening.
        c.DrawArc(new SKRect(26, 28, 74, 76), -55, 290, false, p);
        c.DrawLine(50, 22, 50, 50, p);
    }

    public static void Link(SKCanvas c)
    {
        using var p = Line(6);
        c.DrawCircle(50, 50, 25, p);
        c.DrawOval(new SKRect(39, 25, 61, 75), p);
        c.DrawLine(25, 50, 75, 50, p);
        // At 13 units from the middle a circle of radius 25 is about 21.4 wide to each side, so
        // these lines end close to its edge.
        c.DrawLine(29, 37, 71, 37, p);
        c.DrawLine(29, 63, 71, 63, p);
    }

    public static void Cashout(SKCanvas c)
    {
        using var p = Ink;
        using var note = Gfx.RoundRect(new SKRect(22, 34, 78, 68), 6);
        c.DrawPath(note, p);
        using var cut = Gfx.Fill(SKColors.Black);
        // The three circles punch holes through the note instead of painting black, so whatever
        // lies under the layer shows through. Drawn straight onto a button, they would cut into
        // the button as well.
        cut.BlendMode = SKBlendMode.DstOut;
        c.DrawCircle(50, 51, 10, cut);
        c.DrawCircle(30, 42, 3, cut);
        c.DrawCircle(70, 60, 3, cut);
        // White strokes come after the cuts and lie clear of the note: the arrow ends above its
        // top edge at 34, and the bar runs below its bottom at 68.
        using var arrow = Line(6);
        c.DrawLine(50, 18, 50, 30, arrow);
        c.DrawLine(44, 24, 50, 18, arrow);
        c.DrawLine(56, 24, 50, 18, arrow);
        c.DrawLine(36, 76, 64, 76, arrow);
    }
}
