namespace Zestora.Desktop;

/// <summary>The lines of a text command, split at '\n'; a text of one line is handed back as it is, without a copy.</summary>
internal readonly struct TextLines(string text)
{
    public static int Count(string text)
    {
        var n = 1;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                n++;
            }
        }

        return n;
    }

    public static TextLines Of(string text) => new(text);

    public Enumerator GetEnumerator() => new(text);

    public struct Enumerator(string text)
    {
        private int start;

        public string Current { get; private set; } = "";

        public bool MoveNext()
        {
            if (start > text.Length)
            {
                return false;
            }

            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            Current = start == 0 && end == text.Length ? text : text[start..end];
            start = end + 1;
            return true;
        }
    }
}
