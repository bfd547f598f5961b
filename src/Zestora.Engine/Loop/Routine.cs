using System.Collections;

namespace Zestora.Engine;

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IRoutineWait
{
    internal readonly Behaviour owner;
    internal readonly IEnumerator body;
    internal RoutineWaitKind kind;
    internal double until;
    internal int yieldedFrame;
    internal bool yieldedAtEndOfFrame;
    internal Wait.ConditionWait? condition;
    internal IRoutineWait? custom;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    public bool isDone { get; internal set; }

    bool IRoutineWait.KeepWaiting => !isDone;

    public void Stop() => isDone = true;
}
