namespace Zestora.Engine;

/// <summary>A named state of an <see cref="AnimatorController"/>: the clip it plays and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    /// <summary>Null for an empty state, which lasts one second for exit times.</summary>
    public AnimationClip? clip { get; }

    public float speed { get; set; } = 1f;

    internal float Length => clip?.length ?? 1f;

    public override string ToString() => name;
}
