namespace Zestora.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time: plays on while the game is paused (dialogs, pause panels).</summary>
    UnscaledTime,
}
