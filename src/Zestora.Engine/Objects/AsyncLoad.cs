namespace Zestora.Engine;

/// <summary>
/// A screen loaded in the background: built (inactive) at the end of the frame that asked for it,
/// when <see cref="progress"/> becomes 0.9; it replaces the running screen at the end of the first
/// frame in which <see cref="allowSceneActivation"/> is true.
/// </summary>
public sealed class AsyncLoad : IRoutineWait
{
    internal AsyncLoad(string screen) => this.screen = screen;

    public string screen { get; }

    public float progress { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    /// <summary>Set when a later load replaced this one before it was activated.</summary>
    public bool isCancelled { get; internal set; }

    internal Scene? scene;

    bool IRoutineWait.KeepWaiting => !isDone && !isCancelled;
}
