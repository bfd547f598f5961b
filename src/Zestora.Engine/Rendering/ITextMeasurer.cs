namespace Zestora.Engine;

/// <summary>
/// Text metrics in window pixels at a pixel font size. The window host supplies one built on its
/// fonts (through <see cref="SceneRenderer.TextMeasurer"/>) so that bold runs and carets line up
/// with the glyphs it draws; headless runs use <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    float MeasureWidth(string text, float fontSize, bool bold);

    float LineHeight(float fontSize, bool bold);
}
