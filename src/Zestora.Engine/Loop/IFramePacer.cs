namespace Zestora.Engine;

/// <summary>
/// A frame tap with a pace of its own (a replay of frames recorded at another rate, a run at rest
/// under its pause panel that needs only a few frames a second): tells the
/// host how many frames to run for one of its own, the last of them drawn. None while the tap is
/// ahead of the host's time (frames recorded at a lower rate than the host's): the host then runs
/// no frame and shows the last one again, and what it has seen of the input waits for the next.
/// </summary>
public interface IFramePacer
{
    int FramesFor(float hostDeltaSeconds);
}
