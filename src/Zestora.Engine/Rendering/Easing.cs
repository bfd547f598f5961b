/*
 * Maps progress to eased progress; input is clamped to 0..1, and every curve gives 0 at 0 and 1 at
 * 1.
 */
namespace Zestora.Engine;

internal static class Easing
{
    /// <summary>
    /// Sets how far the Back curves leave 0..1: halfway, InBack gives about -0.09 and OutBack about
    /// 1.09, so callers must accept values outside the range.
    /// </summary>
    private const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                var u = 1f - t;
                return 1f - u * u * u;
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InOutSine:
                return 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            case Ease.InBack:
                return t * t * ((Overshoot + 1f) * t - Overshoot);
            case Ease.OutBack:
                var v = t - 1f;
                return 1f + v * v * ((Overshoot + 1f) * v + Overshoot);
            case Ease.Step:
                // Stays at 0 until progress reaches 1, so 0.99 still gives 0.
                return t >= 1f ? 1f : 0f;
            default:
                return t;
        }
    }
}
