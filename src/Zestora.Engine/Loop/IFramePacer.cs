namespace Zestora.Engine;

/// <summary>
/// A frame tap with a pace of its own (a replay of frames recorded at another rate): tells the
/// host how many frames to run, undrawn, before the one it runs for its own frame.
/// </summary>
public interface IFramePacer
{
    int ExtraFrames(float hostDeltaSeconds);
}
