namespace Zestora.Engine;

/// <summary>
/// An engine subsystem (physics, UI events, animation, audio) that hooks into fixed moments of the
/// frame. Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Right after the input snapshot, before the fixed steps (UI pointer events).</summary>
    protected internal virtual void OnInput()
    {
    }

    /// <summary>Once per fixed step, after every FixedUpdate: advance the simulation by <paramref name="step"/>.</summary>
    protected internal virtual void OnFixedStep(float step)
    {
    }

    /// <summary>After Update, routines and timers (animators, tweens).</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>After the end-of-frame routines, before destroys (audio bookkeeping).</summary>
    protected internal virtual void OnEndOfFrame()
    {
    }

    protected internal virtual void OnSceneActivated(Scene scene)
    {
    }

    protected internal virtual void OnSceneUnloaded(Scene scene)
    {
    }
}
