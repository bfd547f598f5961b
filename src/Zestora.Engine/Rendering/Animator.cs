namespace Zestora.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object: plays the current state's clip, and
/// after each step takes the first transition whose conditions hold (any-state transitions
/// first), entering the new state at its start. Enabling the animator restarts it in the default
/// state; parameters (triggers and flags, one table) survive that.
/// </summary>
public sealed class Animator : Behaviour
{
    private const float StartOfTime = -1f;

    private AnimatorController? controllerValue;
    private Dictionary<string, bool> parameters = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private float stateTime;
    private float eventTime;
    private bool settled;

    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            controllerValue = value;
            current = null;
            if (isActiveAndEnabled)
            {
                Enter(value?.defaultState, 0f);
            }
        }
    }

    public float speed { get; set; } = 1f;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    public string? currentStateName => current?.name;

    /// <summary>How far the current state has played, in clips (it keeps growing past 1 and through loops).</summary>
    public float normalizedTime => current is null ? 0f : stateTime / current.Length;

    public bool IsInState(string stateName) => current is not null && string.Equals(current.name, stateName, StringComparison.Ordinal);

    /// <summary>Enters <paramref name="stateName"/> at once, from <paramref name="normalizedStart"/> of its clip.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        var state = controllerValue?.GetState(stateName)
            ?? throw new ArgumentException($"'{name}' has no animator state \"{stateName}\"", nameof(stateName));
        Enter(state, normalizedStart);
    }

    public void SetTrigger(string parameter) => parameters[parameter] = true;

    public void ResetTrigger(string parameter) => parameters[parameter] = false;

    public void SetBool(string parameter, bool value) => parameters[parameter] = value;

    public bool GetBool(string parameter) => parameters.GetValueOrDefault(parameter);

    protected override void OnEnable()
    {
        AnimationSystem.For(Engine.Current).Add(this);
        Enter(controllerValue?.defaultState, 0f);
    }

    protected override void OnDisable() => AnimationSystem.For(Engine.Current).Remove(this);

    protected override void OnCloned(Component original)
    {
        parameters = new Dictionary<string, bool>(StringComparer.Ordinal);
        current = null;
    }

    internal void Step(float scaledDelta, float realDelta)
    {
        if (current is not { } state)
        {
            return;
        }

        var delta = (updateMode == AnimatorUpdateMode.UnscaledTime ? realDelta : scaledDelta) * speed * state.speed;
        stateTime += delta;
        if (state.clip is { } clip)
        {
            clip.FireEvents(gameObject, eventTime, stateTime);
            eventTime = stateTime;
            if (!ReferenceEquals(current, state) || !isActiveAndEnabled)
            {
                return; // an event moved the animator on
            }
        }

        if (FindTransition(state) is { } next)
        {
            ConsumeTriggers(next);
            Enter(next.destination, 0f);
            return;
        }

        SampleCurrent();
    }

    private void Enter(AnimatorState? state, float normalizedStart)
    {
        current = state;
        settled = false;
        if (state is null)
        {
            return;
        }

        stateTime = normalizedStart * state.Length;
        eventTime = normalizedStart == 0f ? StartOfTime : stateTime;
        SampleCurrent();
    }

    private void SampleCurrent()
    {
        if (current?.clip is not { } clip || settled)
        {
            return;
        }

        // A clip that has played out leaves its last pose and stops writing, so code may move on from it.
        if (!clip.loop && stateTime >= clip.length)
        {
            settled = true;
        }

        clip.Sample(transform, clip.Wrap(stateTime));
    }

    private AnimatorTransition? FindTransition(AnimatorState state)
    {
        var any = controllerValue!.anyState;
        for (var i = 0; i < any.Count; i++)
        {
            if (!ReferenceEquals(any[i].destination, state) && Allows(any[i]))
            {
                return any[i];
            }
        }

        var own = state.transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Allows(own[i]))
            {
                return own[i];
            }
        }

        return null;
    }

    private bool Allows(AnimatorTransition t)
    {
        if (t.WaitsForExit(out var exit) && normalizedTime < exit)
        {
            return false;
        }

        var conditions = t.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var value = parameters.GetValueOrDefault(conditions[i].Parameter);
            if (conditions[i].Mode == AnimatorConditionMode.IfNot ? value : !value)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var (mode, parameter) in t.conditions)
        {
            if (mode == AnimatorConditionMode.Trigger)
            {
                parameters[parameter] = false;
            }
        }
    }
}
