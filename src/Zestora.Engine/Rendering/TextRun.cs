namespace Zestora.Engine;

/// <summary>A stretch of a label's text in one style on one line; Width is in pixels at the label's last measured size.</summary>
internal struct TextRun
{
    public string Text;
    public bool Bold;
    public int Line;
    public float Width;
}
