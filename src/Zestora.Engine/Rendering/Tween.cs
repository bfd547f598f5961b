using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// A one-shot change of one value from where it is now to a target over a duration, in game time
/// (stands still at time scale 0) or real time. Tweens advance after Update and the routines; the
/// completion callback runs in the step that reaches the end. A tween whose target is destroyed
/// ends without its callback.
/// </summary>
public sealed class Tween
{
    private readonly TweenKind kind;
    private readonly Component target;
    private readonly Vector3 from;
    private readonly Vector3 to;
    private readonly Ease ease;
    private readonly bool realTime;
    private float elapsed;
    private Action? completed;

    private Tween(TweenKind kind, Component target, Vector3 from, Vector3 to, float duration, Ease ease, bool realTime)
    {
        this.kind = kind;
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        this.from = from;
        this.to = to;
        this.duration = Math.Max(0f, duration);
        this.ease = ease;
        this.realTime = realTime;
        AnimationSystem.For(Engine.Current).Add(this);
    }

    public float duration { get; }

    public bool isPlaying { get; private set; } = true;

    /// <summary>Moves the local position.</summary>
    public static Tween Move(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear, bool realTime = false) =>
        new(TweenKind.Move, target, target.localPosition, to, duration, ease, realTime);

    public static Tween Scale(Transform target, Vector3 to, float duration, Ease ease = Ease.Linear, bool realTime = false) =>
        new(TweenKind.Scale, target, target.localScale, to, duration, ease, realTime);

    /// <summary>Turns the local rotation to <paramref name="toDegrees"/>.</summary>
    public static Tween Rotate(Transform target, float toDegrees, float duration, Ease ease = Ease.Linear, bool realTime = false) =>
        new(TweenKind.Rotate, target, new Vector3(target.localRotation, 0f, 0f), new Vector3(toDegrees, 0f, 0f), duration, ease, realTime);

    /// <summary>Fades the colour's alpha.</summary>
    public static Tween Fade(Graphic target, float toAlpha, float duration, Ease ease = Ease.Linear, bool realTime = false) =>
        new(TweenKind.FadeGraphic, target, new Vector3(target.color.a, 0f, 0f), new Vector3(toAlpha, 0f, 0f), duration, ease, realTime);

    public static Tween Fade(CanvasGroup target, float toAlpha, float duration, Ease ease = Ease.Linear, bool realTime = false) =>
        new(TweenKind.FadeGroup, target, new Vector3(target.alpha, 0f, 0f), new Vector3(toAlpha, 0f, 0f), duration, ease, realTime);

    public static Tween Fade(SpriteRenderer target, float toAlpha, float duration, Ease ease = Ease.Linear, bool realTime = false) =>
        new(TweenKind.FadeSprite, target, new Vector3(target.color.a, 0f, 0f), new Vector3(toAlpha, 0f, 0f), duration, ease, realTime);

    public Tween OnComplete(Action callback)
    {
        completed += callback;
        return this;
    }

    /// <summary>Stops where it is, without the callback.</summary>
    public void Kill() => isPlaying = false;

    /// <summary>Jumps to the end and runs the callback now.</summary>
    public void Complete()
    {
        if (isPlaying)
        {
            Finish();
        }
    }

    /// <summary>One step; false once the tween has ended.</summary>
    internal bool Step(float scaledDelta, float realDelta)
    {
        if (!isPlaying)
        {
            return false;
        }

        if (!target.IsAlive)
        {
            isPlaying = false;
            return false;
        }

        elapsed += realTime ? realDelta : scaledDelta;
        if (elapsed >= duration)
        {
            Finish();
            return false;
        }

        Apply(Easing.Evaluate(ease, elapsed / duration));
        return true;
    }

    private void Finish()
    {
        isPlaying = false;
        Apply(1f);
        try
        {
            completed?.Invoke();
        }
        catch (Exception e)
        {
            Engine.Current.ReportError(e, target, "tween completion");
        }
    }

    private void Apply(float t)
    {
        var value = from + (to - from) * t;
        switch (kind)
        {
            case TweenKind.Move:
                ((Transform)target).localPosition = value;
                break;
            case TweenKind.Scale:
                ((Transform)target).localScale = value;
                break;
            case TweenKind.Rotate:
                ((Transform)target).localRotation = value.X;
                break;
            case TweenKind.FadeGraphic:
                var g = (Graphic)target;
                g.color = g.color with { a = value.X };
                break;
            case TweenKind.FadeGroup:
                ((CanvasGroup)target).alpha = value.X;
                break;
            case TweenKind.FadeSprite:
                var s = (SpriteRenderer)target;
                s.color = s.color with { a = value.X };
                break;
        }
    }

    private enum TweenKind
    {
        Move,
        Scale,
        Rotate,
        FadeGraphic,
        FadeGroup,
        FadeSprite,
    }
}
