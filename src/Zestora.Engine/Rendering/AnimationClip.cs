/*
 * Collects curve bindings and timed events through chained Add and AddEvent calls, then serves
 * players that keep their own playhead. On each step a player hands the unwrapped playhead to
 * FireEvents, then samples the pose at the time Wrap returns. The clip stores no playback state,
 * which is what lets many objects share it. A change to its loop flag, length or curves therefore
 * reaches every object playing it.
 */
namespace Zestora.Engine;

/// <summary>
/// Keyframed curves over an object and its descendants (by a '/' path of names; "" for the
/// object itself), and timed events. Clips are shared definitions: layouts build them once and
/// every copy of a template plays the same clip.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>
    /// Also keeps the length above zero, so Wrap and FireEvents never divide by zero.
    /// </summary>
    private const float DefaultLength = 1f;
    /// <summary>
    /// Bounds the work of one huge step on a short looping clip; events in cycles past the bound
    /// are dropped for that step.
    /// </summary>
    private const int MaxLoopsPerStep = 64;

    private readonly List<Binding> bindings = new();
    private readonly List<ClipEvent> events = new();
    /// <summary>
    /// Null until length is set; from then on, keys and events added later no longer stretch the
    /// clip.
    /// </summary>
    private float? explicitLength;

    public AnimationClip(string name, bool loop = false)
    {
        this.name = name;
        this.loop = loop;
    }

    public string name { get; }

    public bool loop { get; set; }

    /// <summary>The last key or event time unless set; a clip with neither lasts one second.</summary>
    public float length
    {
        get
        {
            if (explicitLength is { } set)
            {
                return set;
            }

            // Recomputed on each read, so later additions count. Starting from zero means negative
            // times alone still give the default length.
            var end = 0f;
            foreach (var b in bindings)
            {
                end = MathF.Max(end, b.Curve.length);
            }

            foreach (var e in events)
            {
                end = MathF.Max(end, e.Time);
            }

            return end > 0f ? end : DefaultLength;
        }
        // NaN fails the comparison as well, so it throws like zero and negative values.
        set => explicitLength = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "A clip's length must be positive");
    }

    public AnimationClip Add(AnimatedProperty property, params Keyframe[] keys) => Add("", property, new AnimationCurve(keys));

    public AnimationClip Add(string path, AnimatedProperty property, params Keyframe[] keys) => Add(path, property, new AnimationCurve(keys));

    /// <summary>
    /// A null path means the object itself. Bindings are applied in the order added, so of two that
    /// drive the same property on the same target, the later wins.
    /// </summary>
    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        bindings.Add(new Binding(path ?? "", property, curve));
        return this;
    }

    /// <summary>Calls <paramref name="handler"/> with the animated object when the playhead reaches <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, Action<GameObject> handler)
    {
        // Checked here because a null handler would otherwise surface only during playback, inside
        // Fire's catch.
        ArgumentNullException.ThrowIfNull(handler);
        events.Add(new ClipEvent(time, handler));
        return this;
    }

    /// <summary>Writes every curve's value at <paramref name="time"/> (already wrapped or clamped) onto the tree under <paramref name="root"/>.</summary>
    internal void Sample(Transform root, float time)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            // The path is looked up on every sample, so a missing descendant is skipped for now
            // and driven once it exists.
            var target = b.Path.Length == 0 ? root : root.Find(b.Path);
            if (target is not null)
            {
                Apply(target, b.Property, b.Curve.Evaluate(time));
            }
        }
    }

    /// <summary>Runs the events whose time lies in (from, to] of the unwrapped playhead.</summary>
    internal void FireEvents(GameObject owner, float from, float to)
    {
        // A playhead that stands still or runs backwards fires nothing. Players begin with from at
        // -1, so that an event at time 0 falls inside the half-open range on the first step.
        if (events.Count == 0 || to <= from)
        {
            return;
        }

        var len = length;
        if (!loop)
        {
            for (var i = 0; i < events.Count; i++)
            {
                var t = events[i].Time;
                if (t > from && t <= to)
                {
                    Fire(events[i], owner);
                }
            }

            return;
        }

        // With length 2 and an event at 0.5, a step from 1.9 to 2.6 covers cycles 0 and 1; the
        // event falls at 0.5 and 2.5, and only 2.5 fires. Raising a from of -1 to zero keeps out
        // cycle -1, where an event at 0.5 of a one-second clip would fire an extra time at -0.5.
        var first = (int)MathF.Floor(MathF.Max(from, 0f) / len);
        var last = (int)MathF.Floor(to / len);
        last = Math.Min(last, first + MaxLoopsPerStep);
        for (var cycle = first; cycle <= last; cycle++)
        {
            // Within a cycle, handlers run in the order they were added, not by time.
            for (var i = 0; i < events.Count; i++)
            {
                var t = cycle * len + events[i].Time;
                if (t > from && t <= to)
                {
                    Fire(events[i], owner);
                }
            }
        }
    }

    /// <summary>
    /// An exception goes to the engine's error report instead of up the stack, so one failing
    /// handler doesn't cost the clip its other events.
    /// </summary>
    private void Fire(ClipEvent e, GameObject owner)
    {
        try
        {
            e.Handler(owner);
        }
        catch (Exception ex)
        {
            Engine.Current.ReportError(ex, owner.transform, $"animation event of \"{name}\"");
        }
    }

    /// <summary>The clip-local time for an unwrapped playhead.</summary>
    internal float Wrap(float time)
    {
        var len = length;
        if (!loop)
        {
            return Math.Clamp(time, 0f, len);
        }

        // The remainder keeps the sign of the playhead, so with length 2 a time of -0.5 gives -0.5
        // and is shifted to 1.5. A time of exactly one length wraps to 0.
        var t = time % len;
        return t < 0f ? t + len : t;
    }

    /// <summary>
    /// Each axis case rewrites one component and keeps the others, so separate curves can drive the
    /// axes of one object.
    /// </summary>
    private static void Apply(Transform t, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.PositionX:
                t.localPosition = t.localPosition with { X = value };
                break;
            case AnimatedProperty.PositionY:
                t.localPosition = t.localPosition with { Y = value };
                break;
            case AnimatedProperty.PositionZ:
                t.localPosition = t.localPosition with { Z = value };
                break;
            case AnimatedProperty.ScaleX:
                t.localScale = t.localScale with { X = value };
                break;
            case AnimatedProperty.ScaleY:
                t.localScale = t.localScale with { Y = value };
                break;
            case AnimatedProperty.ScaleZ:
                t.localScale = t.localScale with { Z = value };
                break;
            case AnimatedProperty.Scale:
                t.localScale = new System.Numerics.Vector3(value);
                break;
            case AnimatedProperty.Rotation:
                t.localRotation = value;
                break;
            case AnimatedProperty.Opacity:
                SetOpacity(t.gameObject, value);
                break;
        }
    }

    /// <summary>
    /// Only the first component found changes, and its colour keeps red, green and blue. An object
    /// with none of them is left as it is.
    /// </summary>
    internal static void SetOpacity(GameObject go, float alpha)
    {
        if (go.GetComponent<CanvasGroup>() is { } group)
        {
            group.alpha = alpha;
        }
        else if (go.GetComponent<Graphic>() is { } graphic)
        {
            graphic.color = graphic.color with { a = alpha };
        }
        else if (go.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.color = sprite.color with { a = alpha };
        }
    }

    private readonly record struct Binding(string Path, AnimatedProperty Property, AnimationCurve Curve);

    private readonly record struct ClipEvent(float Time, Action<GameObject> Handler);
}
