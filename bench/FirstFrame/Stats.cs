/*
 * Turns a column of measured figures into one report cell, reading the median and both ends from a
 * single sorted array.
 */
using System.Globalization;

namespace Zestora.FirstFrame;

/// <summary>A column of figures as "median (min–max) unit".</summary>
internal static class Stats
{
    public static string Of(IEnumerable<double> values, string unit, string format = "F0")
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0)
        {
            return "–";
        }

        // An even count averages the two middle values: 1, 2, 4, 10 gives 3.
        var median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"{F(median)} ({F(sorted[0])}–{F(sorted[^1])}) {unit}";
    }
}
