namespace Zestora.Engine;

/// <summary>
/// A UI element that draws (<see cref="Image"/>, <see cref="Label"/>): a colour, whether it
/// catches the pointer, and colour cross-fades. A cross-fade drives <see cref="fadeColor"/>, a
/// tint kept apart from <see cref="color"/>, so code can set the colour while a fade runs; the
/// drawn colour is color × fadeColor × the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color fadeFrom;
    private Color fadeTo;
    private float fadeElapsed;
    private float fadeDuration;
    private bool fadeRealTime;
    private bool fading;
    internal bool inFadeList;

    public Color color { get; set; } = Color.white;

    public bool raycastTarget { get; set; } = true;

    public Color fadeColor { get; private set; } = Color.white;

    public RectTransform rectTransform => Canvas.EnsureRectTransform(gameObject);

    /// <summary>Fades the tint to <paramref name="target"/> (alpha included) over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(target, duration, ignoreTimeScale, useAlpha: true);

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) =>
        StartFade(useAlpha ? target : target with { a = fadeColor.a }, duration, ignoreTimeScale);

    /// <summary>Fades only the tint's alpha.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        StartFade(fadeColor with { a = alpha }, duration, ignoreTimeScale);

    /// <summary>Sets the tint's alpha at once, ending a running fade (the start of a fade-in).</summary>
    public void SetFadeAlpha(float alpha)
    {
        fading = false;
        fadeColor = fadeColor with { a = alpha };
    }

    protected override void Awake() => Canvas.EnsureRectTransform(gameObject);

    // A running fade belongs to the original; the copy keeps the tint it had.
    protected override void OnCloned(Component original)
    {
        fading = false;
        inFadeList = false;
    }

    /// <summary>Advances a running fade; false once it has ended.</summary>
    internal bool StepFade(float scaledDelta, float realDelta)
    {
        if (!fading)
        {
            return false;
        }

        fadeElapsed += fadeRealTime ? realDelta : scaledDelta;
        var t = fadeElapsed >= fadeDuration ? 1f : fadeElapsed / fadeDuration;
        fadeColor = Color.Lerp(fadeFrom, fadeTo, t);
        fading = t < 1f;
        return fading;
    }

    private void StartFade(Color target, float duration, bool realTime)
    {
        if (duration <= 0f)
        {
            fading = false;
            fadeColor = target;
            return;
        }

        fadeFrom = fadeColor;
        fadeTo = target;
        fadeElapsed = 0f;
        fadeDuration = duration;
        fadeRealTime = realTime;
        fading = true;
        if (!inFadeList)
        {
            inFadeList = true;
            AnimationSystem.For(Engine.Current).AddFade(this);
        }
    }
}
