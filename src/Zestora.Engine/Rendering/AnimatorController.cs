namespace Zestora.Engine;

/// <summary>
/// The definition an <see cref="Animator"/> runs: named states (the first added is the default)
/// and the transitions between them. Built in code by the layouts and shared by every copy.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> stateList = new();
    internal readonly List<AnimatorTransition> anyState = new();

    public IReadOnlyList<AnimatorState> states => stateList;

    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var state = new AnimatorState(name, clip);
        if (!byName.TryAdd(name, state))
        {
            throw new ArgumentException($"The controller already has a state \"{name}\"", nameof(name));
        }

        stateList.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorState? GetState(string name) => byName.GetValueOrDefault(name);

    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = Require(from);
        var transition = new AnimatorTransition(source, Require(to));
        source.transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition checked in every state but its own destination, before the state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(null, Require(to));
        anyState.Add(transition);
        return transition;
    }

    private AnimatorState Require(string name) =>
        byName.GetValueOrDefault(name) ?? throw new ArgumentException($"The controller has no state \"{name}\"", nameof(name));
}
