/*
 * Steps routines from one yield to the next. Start runs a body to its first wait; after that
 * RunDue resumes the waits that have come due, and RunEndOfFrame those waiting for the end of the
 * frame. Both passes walk a snapshot held in buffer, so a body may start or stop routines
 * meanwhile. Stopping only sets isDone; Compact drops the finished routines once the pass is over.
 */
using System.Collections;

namespace Zestora.Engine;

internal sealed class RoutineScheduler
{
    // Float frame times summed in double still land a hair short of a whole wait; don't lose a frame to it.
    private const double Epsilon = 1e-5;

    private readonly Engine engine;
    private readonly List<Routine> routines = new();
    private Routine[] buffer = new Routine[16];
    private bool inEndOfFrame;

    public RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    public Routine? Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsAlive || !owner.gameObject.lifecycleActive)
        {
            engine.Warn($"A routine can't be started on '{owner.gameObject.name}': the object is not active");
            return null;
        }

        var routine = new Routine(owner, body);
        routines.Add(routine);
        // Compact lowers this again, not the stop itself, so the count can include finished
        // routines until a pass ends.
        owner.routineCount++;
        // Runs before Start returns, so the caller can receive a routine that is already done.
        Step(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0)
        {
            return;
        }

        foreach (var r in routines)
        {
            if (ReferenceEquals(r.owner, owner))
            {
                r.isDone = true;
            }
        }
    }

    public void RunDue()
    {
        var frame = engine.TimeState.frameCount;
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var r = buffer[i];
            buffer[i] = null!;
            // A yield made in frame 7 is not resumed here before frame 8, even for a zero-second
            // wait.
            if (r.isDone || r.kind == RoutineWaitKind.EndOfFrame || r.yieldedFrame >= frame)
            {
                continue;
            }

            if (IsDue(r))
            {
                Step(r);
            }
        }

        Compact();
    }

    public void RunEndOfFrame()
    {
        var frame = engine.TimeState.frameCount;
        inEndOfFrame = true;
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var r = buffer[i];
            buffer[i] = null!;
            // A wait for the end of the frame made during Update is served in this same frame; one
            // made within this pass waits for the next frame's pass.
            if (r.isDone || r.kind != RoutineWaitKind.EndOfFrame || (r.yieldedFrame == frame && r.yieldedAtEndOfFrame))
            {
                continue;
            }

            Step(r);
        }

        inEndOfFrame = false;
        Compact();
    }

    private bool IsDue(Routine r)
    {
        var t = engine.TimeState;
        // With until at 10.5, a clock at 10.499995 is already due, since adding 0.00001 passes it.
        // EndOfFrame would fall to the default, but RunDue filters it out first.
        return r.kind switch
        {
            RoutineWaitKind.NextFrame => true,
            RoutineWaitKind.GameTime => t.time + Epsilon >= r.until,
            RoutineWaitKind.RealTime => t.realtimeSinceStartup + Epsilon >= r.until,
            RoutineWaitKind.Condition => r.condition!.Done,
            RoutineWaitKind.Custom => !r.custom!.KeepWaiting,
            _ => false,
        };
    }

    private void Step(Routine r)
    {
        if (!r.owner.IsAlive)
        {
            r.isDone = true;
            return;
        }

        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            r.isDone = true;
            engine.ReportError(e, r.owner, "routine");
            return;
        }

        // A body can stop its own routine while it runs; the value it then yields is ignored.
        if (!more || r.isDone)
        {
            r.isDone = true;
            return;
        }

        var t = engine.TimeState;
        r.yieldedFrame = t.frameCount;
        r.yieldedAtEndOfFrame = inEndOfFrame;
        r.condition = null;
        r.custom = null;
        switch (r.body.Current)
        {
            case null:
            case Wait.NextFrameWait:
                r.kind = RoutineWaitKind.NextFrame;
                break;
            case Wait.EndOfFrameWait:
                r.kind = RoutineWaitKind.EndOfFrame;
                break;
            case Wait.SecondsWait s when s.Real:
                r.kind = RoutineWaitKind.RealTime;
                r.until = t.realtimeSinceStartup + s.Duration;
                break;
            case Wait.SecondsWait s:
                r.kind = RoutineWaitKind.GameTime;
                r.until = t.time + s.Duration;
                break;
            case Wait.ConditionWait c:
                r.kind = RoutineWaitKind.Condition;
                r.condition = c;
                break;
            // Tested before IEnumerator, so an object that is both is polled rather than stepped.
            case IRoutineWait w:
                r.kind = RoutineWaitKind.Custom;
                r.custom = w;
                break;
            case IEnumerator nested:
                r.kind = RoutineWaitKind.Custom;
                // The nested body runs to its first wait right here and is listed behind its
                // parent. The parent is therefore checked first in a pass and resumes the frame
                // after the nested one ends. Start gives null if the step left the owner inactive;
                // a wait that is already over stands in.
                r.custom = (IRoutineWait?)Start(r.owner, nested) ?? CompletedWait.Instance;
                break;
            default:
                r.kind = RoutineWaitKind.NextFrame;
                break;
        }
    }

    private int Snapshot()
    {
        var count = routines.Count;
        if (buffer.Length < count)
        {
            buffer = new Routine[Math.Max(count, buffer.Length * 2)];
        }

        routines.CopyTo(buffer);
        return count;
    }

    private void Compact()
    {
        // Moves the survivors down in place and keeps their order: [A, B done, C] becomes [A, C],
        // w ends at 2 and the tail is cut.
        var w = 0;
        for (var r = 0; r < routines.Count; r++)
        {
            var routine = routines[r];
            if (routine.isDone)
            {
                routine.owner.routineCount--;
                continue;
            }

            routines[w++] = routine;
        }

        if (w < routines.Count)
        {
            routines.RemoveRange(w, routines.Count - w);
        }
    }

    private sealed class CompletedWait : IRoutineWait
    {
        public static readonly CompletedWait Instance = new();

        public bool KeepWaiting => false;
    }
}
