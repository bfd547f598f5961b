/*
 * Estimates text size from character classes instead of a real font: MeasureWidth sums Advance's
 * em widths, then scales by font size and boldness.
 */
namespace Zestora.Engine;

/// <summary>Widths from rough per-character proportions of a sans-serif face; good enough for headless layout.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    private const float BoldWidening = 1.06f;
    private const float LineSpacing = 1.2f;

    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += Advance(c);
        }

        return em * fontSize * (bold ? BoldWidening : 1f);
    }

    public float LineHeight(float fontSize, bool bold) => fontSize * LineSpacing;

    /// <summary>
    /// Widths are fractions of the font size: "Mil" is 0.85 + 0.28 + 0.28 = 1.41 em, so 28.2 at
    /// size 20, or about 29.9 in bold.
    /// </summary>
    private static float Advance(char c) => c switch
    {
        ' ' or 'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= '0' and <= '9' => 0.56f,
        >= 'A' and <= 'Z' => 0.66f,
        _ => 0.55f,
    };
}
