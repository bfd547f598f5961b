using System.Text;

namespace Zestora.Engine;

/// <summary>Line breaks for a <see cref="Label"/>, which does not wrap: text the game did not write itself, cut to a width in characters.</summary>
public static class TextWrap
{
    /// <summary>
    /// Breaks <paramref name="text"/> into lines of at most <paramref name="columns"/> characters,
    /// after one of <paramref name="breaks"/> where it can (a space at a break is dropped), and
    /// anywhere where it can't.
    /// </summary>
    public static string Lines(string text, int columns, params char[] breaks)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 1);
        var lines = new StringBuilder();
        var rest = text.Trim();
        while (rest.Length > columns)
        {
            // A space may fall just past the line (it is dropped); any other break stays on the line.
            var cut = rest[columns] == ' ' ? columns : rest.LastIndexOfAny(breaks, columns - 1);
            var take = cut <= 0 ? columns : rest[cut] == ' ' ? cut : cut + 1;
            lines.Append(rest.AsSpan(0, take).TrimEnd()).Append('\n');
            rest = rest[take..].TrimStart();
        }

        return lines.Append(rest).ToString();
    }
}
