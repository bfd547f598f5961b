namespace Zestora.Engine;

/// <summary>
/// Something a routine can yield that is not one of the <see cref="Wait"/> kinds: the routine
/// resumes in the routine phase of the first frame in which <see cref="KeepWaiting"/> is false.
/// Checked only on the frame thread.
/// </summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}
