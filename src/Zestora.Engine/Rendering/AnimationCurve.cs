/*
 * Turns a time into a value by finding the two sorted keys around it and easing between them;
 * length and Evaluate both rely on the constructor's non-empty, sorted copy.
 */
namespace Zestora.Engine;

/// <summary>Keyframes in time order; before the first key it holds the first value, after the last the last.</summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key", nameof(keys));
        }

        // Sorting a copy leaves the caller's array untouched and keeps later edits to it out of
        // the curve.
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.time.CompareTo(b.time));
    }

    public ReadOnlySpan<Keyframe> Keys => keys;

    public float length => keys[^1].time;

    public static AnimationCurve Linear(float fromTime, float fromValue, float toTime, float toValue) =>
        new(new Keyframe(fromTime, fromValue), new Keyframe(toTime, toValue));

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    public float Evaluate(float time)
    {
        if (time <= keys[0].time)
        {
            return keys[0].value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            // Strictly less, so a pair of keys sharing one time is never chosen and the division
            // below can't be by zero.
            if (time < b.time)
            {
                var a = keys[i - 1];
                // From a key at 0 to one at 2, time 0.5 gives 0.25; the later key's ease shapes
                // it.
                var t = (time - a.time) / (b.time - a.time);
                return a.value + (b.value - a.value) * Easing.Evaluate(b.ease, t);
            }
        }

        return keys[^1].value;
    }
}
