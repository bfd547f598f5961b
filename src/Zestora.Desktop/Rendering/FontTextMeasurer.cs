using Zestora.Engine;

namespace Zestora.Desktop;

/// <summary>Label metrics from the fonts the window draws with, so bold runs and carets line up with the glyphs.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary fonts;

    public FontTextMeasurer(FontLibrary fonts) => this.fonts = fonts;

    public float MeasureWidth(string text, float fontSize, bool bold) =>
        fonts.Get(fontSize, bold) is { } font ? font.MeasureString(text).X : ApproximateTextMeasurer.Instance.MeasureWidth(text, fontSize, bold);

    public float LineHeight(float fontSize, bool bold) =>
        fonts.Get(fontSize, bold) is { } font ? font.LineHeight : ApproximateTextMeasurer.Instance.LineHeight(fontSize, bold);
}
