namespace Zestora.Engine;

/// <summary>
/// A move to <see cref="destination"/> when every condition holds and, with an exit time, once the
/// source state has played that far (normalized: 1 = one whole clip). The switch is immediate.
/// A transition with neither conditions nor exit time leaves at the end of the clip.
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<(AnimatorConditionMode Mode, string Parameter)> conditions = new();

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        this.source = source;
        this.destination = destination;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? source { get; }

    public AnimatorState destination { get; }

    public bool hasExitTime { get; private set; }

    public float exitTime { get; private set; }

    public AnimatorTransition WhenTrigger(string parameter) => When(AnimatorConditionMode.Trigger, parameter);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        When(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, parameter);

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditions.Add((mode, parameter));
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    internal bool WaitsForExit(out float normalized)
    {
        if (hasExitTime)
        {
            normalized = exitTime;
            return true;
        }

        normalized = 1f;
        return conditions.Count == 0;
    }
}
