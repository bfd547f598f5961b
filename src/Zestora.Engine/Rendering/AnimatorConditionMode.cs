namespace Zestora.Engine;

public enum AnimatorConditionMode
{
    /// <summary>The parameter was set with SetTrigger; taking the transition clears it.</summary>
    Trigger,

    /// <summary>The flag is true.</summary>
    If,

    /// <summary>The flag is false.</summary>
    IfNot,
}
