/*
 * Prints the draw bench's results as text in two independent forms. Write groups the timed samples
 * by scene and way into a Markdown table, with Spread condensing each group's rounds into one
 * cell; List instead dumps the draw commands of a scene's first captured frame and needs no
 * timing.
 */
using System.Globalization;

using Zestora.DrawCheck;

namespace Zestora.WindowDraw;

/// <summary>The replays' figures: per scene and way of drawing, medians with their spread (min–max) over the rounds, and each against the empty frame of its round.</summary>
internal static class DrawReport
{
    public static void Write(TextWriter output, IReadOnlyList<DrawBenchWindow.Sample> samples)
    {
        // Needs exactly one empty sample per round: a second would make ToDictionary throw, a
        // missing one the lookup below. The empty window is also a group of its own, with a ratio
        // of 1.
        var empty = samples.Where(s => s.Scene == "empty window").ToDictionary(s => s.Round);
        output.WriteLine();
        output.WriteLine("| scene | way | frames drawn | CPU, % of a core at 60 Hz | ÷ empty frame | main thread ms / drawn frame |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var group in samples.GroupBy(s => (s.Scene, s.Way)))
        {
            var rows = group.ToList();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {group.Key.Scene} | {group.Key.Way} | {rows[0].Drawn} of {rows[0].Frames} | {Spread(rows.Select(r => r.CorePercent), "F0")} % "
                + $"| {Spread(rows.Select(r => r.CorePercent / empty[r.Round].CorePercent), "F2")}× | {Spread(rows.Select(r => r.MainMsPerDrawn), "F2")} |"));
        }
    }

    private static string Spread(IEnumerable<double> values, string format)
    {
        var sorted = values.Order().ToList();
        var n = sorted.Count;
        // An even count averages the two middle values: 1, 2, 3, 10 gives 2.5 (1–10).
        var median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{median.ToString(format, CultureInfo.InvariantCulture)} ({sorted[0].ToString(format, CultureInfo.InvariantCulture)}–{sorted[^1].ToString(format, CultureInfo.InvariantCulture)})");
    }

    /// <summary>A frame's commands, one a line: what is drawn, where, how large and how opaque.</summary>
    public static void List(TextWriter output, SceneFrames scene)
    {
        var frame = scene.Frames[0];
        output.WriteLine($"{scene.Name}: {frame.Count} commands");
        var area = 0.0;
        foreach (ref readonly var c in frame.Commands)
        {
            // Overlapping commands each add their full area, so two that fill the 540×960
            // letterbox make 2.0, and a negative size still adds.
            area += Math.Abs(c.Size.X * c.Size.Y);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {c.Kind,-9} {c.Texture ?? c.Text,-40} at {c.Position.X,6:F0},{c.Position.Y,6:F0} size {c.Size.X,6:F0}×{c.Size.Y,-6:F0} alpha {c.Color.a:F2}"));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  covered area: {area / (540.0 * 960):F1} letterboxes"));
    }
}
