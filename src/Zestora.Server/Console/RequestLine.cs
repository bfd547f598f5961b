using Zestora.Server.Metrics;

namespace Zestora.Server.Console;

/// <summary>One endpoint on the dashboard: its figures over the last minutes, and its rate minute by minute before that.</summary>
internal sealed record RequestLine(EndpointFigures Figures, IReadOnlyList<double> PerMinute)
{
    public const int SparkWidth = 150;
    public const int SparkHeight = 28;

    /// <summary>The minute-by-minute rate as the points of an SVG polyline, the highest minute at the top.</summary>
    public string Spark()
    {
        var top = Math.Max(1, PerMinute.Count == 0 ? 1 : PerMinute.Max());
        var step = PerMinute.Count > 1 ? (double)SparkWidth / (PerMinute.Count - 1) : 0;
        return string.Join(' ', PerMinute.Select((rate, i) => string.Create(
            System.Globalization.CultureInfo.InvariantCulture, $"{i * step:0.#},{SparkHeight - 2 - rate / top * (SparkHeight - 4):0.#}")));
    }
}
