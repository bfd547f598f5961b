using Zestora.Engine;

namespace Zestora.Game;

/// <summary>
/// Shrinks a one-line label's font, never below its set size's share, until the text fits the
/// label's width: for texts the game doesn't write itself, such as the server's refusals.
/// </summary>
public class FitText : Behaviour
{
    public Label label = null!;

    /// <summary>The size the text is shown at when it fits.</summary>
    public float fontSize = 32f;

    private string? fitted;

    protected override void Update()
    {
        var text = label.text;
        if (ReferenceEquals(text, fitted))
        {
            return;
        }

        fitted = text;
        var width = label.rectTransform.sizeDelta.X;
        var measured = SceneRenderer.For(Zestora.Engine.Engine.Current).TextMeasurer.MeasureWidth(label.displayText, fontSize, label.bold);
        label.fontSize = measured > width && measured > 0f ? fontSize * width / measured : fontSize;
    }
}
