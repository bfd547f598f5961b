namespace Zestora.Engine;

/// <summary>
/// What a routine yields. <c>yield return null</c> or <see cref="NextFrame"/>: resume in the next
/// frame's routine phase. <see cref="Seconds"/>: after that much game time (stands still while the
/// time scale is 0). <see cref="RealSeconds"/>: after that much real time. <see cref="EndOfFrame"/>:
/// after this frame is drawn. <see cref="Until"/>/<see cref="While"/>: checked once per frame.
/// Any <see cref="IRoutineWait"/> (a <see cref="WebRequest"/>, a <see cref="Routine"/>, an
/// <see cref="AsyncLoad"/>) resumes the frame after it stops waiting; a nested
/// <see cref="System.Collections.IEnumerator"/> runs as a routine of the same owner and is awaited.
/// </summary>
public abstract class Wait
{
    internal Wait()
    {
    }

    public static readonly Wait NextFrame = new NextFrameWait();

    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    internal sealed class NextFrameWait : Wait
    {
    }

    internal sealed class EndOfFrameWait : Wait
    {
    }

    internal sealed class SecondsWait(float seconds, bool real) : Wait
    {
        public float Duration { get; } = seconds;

        public bool Real { get; } = real;
    }

    internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
    {
        public bool Done => condition() == expected;
    }
}
