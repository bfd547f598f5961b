using System.Text;

namespace Zestora.Engine;

/// <summary>
/// Text in the element's rectangle. "&lt;b&gt;…&lt;/b&gt;" marks bold runs (other markup stays as
/// text); "\n" breaks lines, and with <see cref="wordWrap"/> a line too wide for the rectangle
/// also breaks at its last space that fits. <see cref="fontSize"/> is in canvas units.
/// </summary>
public sealed class Label : Graphic
{
    private const string BoldOpen = "<b>";
    private const string BoldClose = "</b>";

    private string textValue = "";

    // Parsed form of the text, rebuilt when the text changes; measured widths are cached with it.
    [NotCopied] private TextRun[] runs = Array.Empty<TextRun>();
    private int runCount;
    private int lineCount = 1;
    private bool uniformStyle = true;
    private string plainText = "";
    private bool parsed = true;
    private float measuredFontSize = -1f;
    private int measuredVersion = -1;
    private ITextMeasurer? measuredWith;

    // The text with the line breaks that wrapping put in, for the width and size it was wrapped at.
    private string? wrappedText;
    private float wrappedWidth = -1f;
    private float wrappedFontSize = -1f;
    private int wrappedVersion = -1;
    private ITextMeasurer? wrappedWith;

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (!string.Equals(value, textValue, StringComparison.Ordinal))
            {
                textValue = value;
                wrappedText = null;
                wrappedWidth = -1f;
                parsed = false;
            }
        }
    }

    public float fontSize { get; set; } = 40f;

    /// <summary>Breaks lines that are wider than the rectangle at spaces; a single word wider than it stays whole.</summary>
    public bool wordWrap { get; set; }

    public TextAlign alignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>The whole text bold; bold runs are bold either way.</summary>
    public bool bold { get; set; }

    public Color outlineColor { get; set; } = Color.black;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float outlineWidth { get; set; }

    /// <summary>The text without its markup.</summary>
    public string displayText
    {
        get
        {
            EnsureParsed();
            return plainText;
        }
    }

    internal int RunCount
    {
        get
        {
            EnsureParsed();
            return runCount;
        }
    }

    internal int LineCount
    {
        get
        {
            EnsureParsed();
            return lineCount;
        }
    }

    /// <summary>True when each line is a single run and every run has the same weight: drawn as one command.</summary>
    internal bool UniformStyle
    {
        get
        {
            EnsureParsed();
            return uniformStyle;
        }
    }

    internal ref TextRun Run(int index) => ref runs[index];

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        runs = Array.Empty<TextRun>();
        parsed = false;
        measuredWith = null;
        wrappedText = null;
        wrappedWith = null;
    }

    /// <summary>Puts in the line breaks that <see cref="wordWrap"/> needs for lines of at most <paramref name="width"/> pixels.</summary>
    internal void EnsureWrapped(ITextMeasurer measurer, int measurerVersion, float pixelSize, float width)
    {
        if (!wordWrap || (wrappedWidth == width && wrappedFontSize == pixelSize && wrappedVersion == measurerVersion
            && ReferenceEquals(wrappedWith, measurer)))
        {
            return;
        }

        (wrappedWidth, wrappedFontSize, wrappedVersion, wrappedWith) = (width, pixelSize, measurerVersion, measurer);
        var wrapped = Wrap(textValue, measurer, pixelSize, width);
        if (!string.Equals(wrapped, wrappedText ?? textValue, StringComparison.Ordinal))
        {
            wrappedText = wrapped;
            parsed = false;
        }
    }

    /// <summary>Measures every run at <paramref name="pixelSize"/> unless the cache already holds it.</summary>
    internal void EnsureMeasured(ITextMeasurer measurer, int measurerVersion, float pixelSize)
    {
        EnsureParsed();
        if (measuredFontSize == pixelSize && measuredVersion == measurerVersion && ReferenceEquals(measuredWith, measurer))
        {
            return;
        }

        for (var i = 0; i < runCount; i++)
        {
            ref var r = ref runs[i];
            r.Width = measurer.MeasureWidth(r.Text, pixelSize, bold || r.Bold);
        }

        measuredFontSize = pixelSize;
        measuredVersion = measurerVersion;
        measuredWith = measurer;
    }

    /// <summary>Pixel width of one line from the measured runs.</summary>
    internal float LineWidth(int line)
    {
        var width = 0f;
        for (var i = 0; i < runCount; i++)
        {
            if (runs[i].Line == line)
            {
                width += runs[i].Width;
            }
        }

        return width;
    }

    // Greedy: each line takes words while its text (without markup) fits.
    private string Wrap(string source, ITextMeasurer measurer, float pixelSize, float width)
    {
        var result = new StringBuilder(source.Length + 8);
        var paragraphs = source.Split('\n');
        for (var p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
            {
                result.Append('\n');
            }

            var line = new StringBuilder();
            foreach (var word in paragraphs[p].Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.MeasureWidth(Plain(candidate), pixelSize, bold) > width)
                {
                    result.Append(line).Append('\n');
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }

            result.Append(line);
        }

        return result.ToString();
    }

    private static string Plain(string text) => text.Replace(BoldOpen, "", StringComparison.Ordinal).Replace(BoldClose, "", StringComparison.Ordinal);

    private void EnsureParsed()
    {
        if (parsed)
        {
            return;
        }

        parsed = true;
        measuredFontSize = -1f;
        var list = new List<TextRun>();
        var current = new StringBuilder();
        var plain = new StringBuilder(textValue.Length);
        var isBold = false;
        var line = 0;
        var source = wrappedText ?? textValue;

        void Flush()
        {
            if (current.Length > 0)
            {
                list.Add(new TextRun { Text = current.ToString(), Bold = isBold, Line = line });
                current.Clear();
            }
        }

        for (var i = 0; i < source.Length; i++)
        {
            if (string.CompareOrdinal(source, i, BoldOpen, 0, BoldOpen.Length) == 0)
            {
                Flush();
                isBold = true;
                i += BoldOpen.Length - 1;
            }
            else if (string.CompareOrdinal(source, i, BoldClose, 0, BoldClose.Length) == 0)
            {
                Flush();
                isBold = false;
                i += BoldClose.Length - 1;
            }
            else if (source[i] == '\n')
            {
                Flush();
                plain.Append('\n');
                line++;
            }
            else
            {
                current.Append(source[i]);
                plain.Append(source[i]);
            }
        }

        Flush();
        runs = list.ToArray();
        runCount = runs.Length;
        lineCount = line + 1;
        plainText = plain.ToString();
        uniformStyle = true;
        for (var i = 1; i < runCount; i++)
        {
            if (runs[i].Bold != runs[0].Bold || runs[i].Line == runs[i - 1].Line)
            {
                uniformStyle = false;
                break;
            }
        }
    }
}
