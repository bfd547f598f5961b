namespace Zestora.Engine;

/// <summary>
/// An engine subsystem (physics, UI events, animation, audio) that hooks into fixed moments of the
/// frame. Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Right after the input snapshot, before the fixed steps (UI pointer events).</summary>
    protected virtual void OnInput()
    {
    }

    /// <summary>Once per fixed step, after every FixedUpdate: advance the simulation by <paramref name="step"/>.</summary>
    protected virtual void OnFixedStep(float step)
    {
    }

    /// <summary>After Update, routines and timers (animators, tweens).</summary>
    protected virtual void OnLateUpdate()
    {
    }

    /// <summary>After the end-of-frame routines, before destroys (audio bookkeeping).</summary>
    protected virtual void OnEndOfFrame()
    {
    }

    protected virtual void OnSceneActivated(Scene scene)
    {
    }

    protected virtual void OnSceneUnloaded(Scene scene)
    {
    }

    internal void RunInput() => OnInput();

    internal void RunFixedStep(float step) => OnFixedStep(step);

    internal void RunLateUpdate() => OnLateUpdate();

    internal void RunEndOfFrame() => OnEndOfFrame();

    internal void RunSceneActivated(Scene scene) => OnSceneActivated(scene);

    internal void RunSceneUnloaded(Scene scene) => OnSceneUnloaded(scene);
}
