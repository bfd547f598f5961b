namespace Zestora.Engine;

/// <summary>
/// Stands between the host and the frames: a recorder sees exactly what each frame runs with, a
/// player puts its own in place of the host's. One is set on <see cref="Engine.FrameTap"/> at a time.
/// </summary>
public interface IFrameTap
{
    /// <summary>
    /// Right after the input snapshot, before anything of the frame has run: gets the host's real
    /// frame length and the snapshot, may rewrite the snapshot, and returns the length the frame runs with.
    /// </summary>
    float OnFrame(float realDeltaSeconds, InputState input);

    /// <summary>A focus change from the host, between frames; false keeps it from the game.</summary>
    bool OnFocus(bool hasFocus);

    /// <summary>A display size from the host, between frames; false keeps it from the game.</summary>
    bool OnDisplaySize(int width, int height, float dpi);
}
