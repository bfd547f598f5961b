/*
 * Renders the balance runs to a PNG with SkiaSharp. Write sizes the canvas from the level count,
 * draws the legend across the top, then gives each level a box in the grid. DrawLevel builds that
 * level's score-to-pixel mapping and hands it to Strip for both players, so dots, medians and
 * target share one scale. Later strokes cover earlier ones, which is why the target line is drawn
 * after the strips. Write owns the canvas, fonts and ink paint; the helpers borrow them and
 * dispose only the paints they create.
 */
using SkiaSharp;

namespace Zestora.Balance;

/// <summary>
/// One small chart per level in a grid: every run's score as a dot, the human-pace player's on the
/// left and the longest-chain player's on the right, with their medians as bars and the level's
/// target as a red line, all on the level's own scale (0 to a little above the highest of them).
/// </summary>
internal static class BalancePlot
{
    private const int Columns = 12;
    /// <summary>
    /// Cell and CellHeight are the grid's pitch, in pixels; the visible frame is 12 narrower and 10
    /// lower, which leaves the gaps between charts.
    /// </summary>
    private const int Cell = 170;
    private const int CellHeight = 150;
    private const int Margin = 14;
    private const int Legend = 56;

    private static readonly SKColor Human = new(0x1F, 0x6F, 0xC8);
    private static readonly SKColor Bot = new(0xD9, 0x5F, 0x0E);
    private static readonly SKColor Target = new(0xC0, 0x1C, 0x28);
    private static readonly SKColor Ink = new(0x4A, 0x2C, 0x2A);
    private static readonly SKColor Frame = new(0xE0, 0xD6, 0xC8);

    public static void Write(string path, IReadOnlyList<LevelSummary> levels, string fontFile)
    {
        // Rounds up so that a part-filled row gets its height: 12 levels need 1 row, 13 need 2.
        var rows = (levels.Count + Columns - 1) / Columns;
        var width = Columns * Cell + 2 * Margin;
        var height = rows * CellHeight + 2 * Margin + Legend;
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(SKColors.White);
        // Falls back to the default typeface when the font file cannot be loaded, so the plot is
        // still written, though text widths may differ.
        using var face = SKTypeface.FromFile(fontFile) ?? SKTypeface.Default;
        using var small = new SKFont(face, 13);
        using var label = new SKFont(face, 15) { Embolden = true };
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };

        DrawLegend(c, label, ink);
        for (var i = 0; i < levels.Count; i++)
        {
            // Fills row by row. The thirteenth level (i = 12) has column 0 and row 1, so its box
            // starts at x = 20, y = 224.
            var box = SKRect.Create(Margin + i % Columns * Cell + 6, Legend + Margin + i / Columns * CellHeight + 4, Cell - 12, CellHeight - 10);
            DrawLevel(c, box, levels[i], small, label, ink);
        }

        // The snapshot must follow all drawing, since it holds only what is on the surface by
        // then. File.Create replaces an earlier plot at the same path.
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void DrawLegend(SKCanvas c, SKFont font, SKPaint ink)
    {
        var x = (float)Margin + 6;
        const float y = Margin + 24;
        foreach (var (color, text) in new[] { (Human, "human pace"), (Bot, "longest chain, full speed") })
        {
            using var dot = new SKPaint { Color = color, IsAntialias = true };
            c.DrawCircle(x + 6, y - 5, 6, dot);
            c.DrawText(text, x + 18, y, font, ink);
            // Steps past the 18 pixels before the text, the text itself and a gap of 22, so
            // entries of differing length do not collide.
            x += 40 + font.MeasureText(text);
        }

        using var line = new SKPaint { Color = Target, StrokeWidth = 2.5f, IsAntialias = true };
        c.DrawLine(x, y - 5, x + 26, y - 5, line);
        c.DrawText("target", x + 34, y, font, ink);
        c.DrawText("each dot a run's score; the bars are the medians; each chart on its level's own scale", x + 110 + font.MeasureText("target"), y, font, ink);
    }

    private static void DrawLevel(SKCanvas c, SKRect box, LevelSummary level, SKFont small, SKFont label, SKPaint ink)
    {
        var target = level.Target;
        using var frame = new SKPaint { Color = Frame, Style = SKPaintStyle.Stroke, StrokeWidth = 1, IsAntialias = true };
        c.DrawRoundRect(box, 6, 6, frame);
        c.DrawText($"Level {level.Level}", box.Left + 6, box.Top + 16, label, ink);

        var plot = new SKRect(box.Left + 8, box.Top + 24, box.Right - 8, box.Bottom - 8);
        // The tenth on top keeps the highest mark off the upper edge. Both players need at least
        // one run, because Max throws on an empty list.
        var top = Math.Max(target, Math.Max(level.Human.Max(r => r.Score), level.Bot.Max(r => r.Score))) * 1.1f;
        // Canvas y grows downwards, so scores are subtracted from the bottom. If the highest value
        // is 1000, top is 1100 and that value sits about 91% of the way up.
        float Y(int score) => plot.Bottom - plot.Height * score / top;

        // The strips cover 8 to 44% and 56 to 92% of the plot's width, leaving a clear gap between
        // the players.
        Strip(c, level.Human, level.HumanFigures.Median, plot.Left + plot.Width * 0.08f, plot.Width * 0.36f, Human, Y);
        Strip(c, level.Bot, level.BotFigures.Median, plot.Left + plot.Width * 0.56f, plot.Width * 0.36f, Bot, Y);

        using var line = new SKPaint { Color = Target, StrokeWidth = 2, IsAntialias = true, PathEffect = SKPathEffect.CreateDash([6, 4], 0) };
        c.DrawLine(plot.Left, Y(target), plot.Right, Y(target), line);
        var targetText = target.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        using var red = new SKPaint { Color = Target, IsAntialias = true };
        c.DrawText(targetText, box.Right - 6 - small.MeasureText(targetText), box.Top + 16, small, red);
    }

    // The runs as dots spread across the strip in run order, so equal scores stay apart, and the median as a bar.
    private static void Strip(SKCanvas c, IReadOnlyList<RunScore> runs, int median, float left, float width, SKColor color, Func<int, float> y)
    {
        // Partly transparent, so overlapping dots show as darker patches.
        using var dot = new SKPaint { Color = color.WithAlpha(170), IsAntialias = true };
        for (var i = 0; i < runs.Count; i++)
        {
            // The half step centres each dot in its slot: four runs land at 12.5, 37.5, 62.5 and
            // 87.5% of the width.
            var x = left + width * (i + 0.5f) / runs.Count;
            c.DrawCircle(x, y(runs[i].Score), 2.6f, dot);
        }

        using var bar = new SKPaint { Color = color, StrokeWidth = 3, IsAntialias = true };
        c.DrawLine(left - 2, y(median), left + width + 2, y(median), bar);
    }
}
