/*
 * Selects the test by which the scheduler resumes a waiting routine.
 */
namespace Zestora.Engine;

internal enum RoutineWaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    Condition,
    Custom,
}
