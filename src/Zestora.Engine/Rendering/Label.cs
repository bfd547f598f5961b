using System.Text;

namespace Zestora.Engine;

/// <summary>
/// Text in the element's rectangle. "&lt;b&gt;…&lt;/b&gt;" marks bold runs (other markup stays as
/// text); "\n" breaks lines; there is no wrapping. <see cref="fontSize"/> is in canvas units.
/// </summary>
public sealed class Label : Graphic
{
    private const string BoldOpen = "<b>";
    private const string BoldClose = "</b>";

    private string textValue = "";

    // Parsed form of the text, rebuilt when the text changes; measured widths are cached with it.
    [NotCopied] private TextRun[] runs = Array.Empty<TextRun>();
    private int runCount;
    private int lineCount;
    private bool uniformStyle = true;
    private string plainText = "";
    private bool parsed = true;
    private float measuredFontSize = -1f;
    private int measuredVersion = -1;
    private ITextMeasurer? measuredWith;

    public string text
    {
        get => textValue;
        set
        {
            value ??= "";
            if (!string.Equals(value, textValue, StringComparison.Ordinal))
            {
                textValue = value;
                parsed = false;
            }
        }
    }

    public float fontSize { get; set; } = 40f;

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
        var source = textValue;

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
