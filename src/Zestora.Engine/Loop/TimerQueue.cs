/*
 * Holds one-shot callbacks until their game time arrives. RunDue first moves the due ones from
 * timers to due, then sorts and calls them, so a callback can add or cancel timers without
 * disturbing the scan. An owner must still be alive when its turn comes, but need not be active.
 */
namespace Zestora.Engine;

/// <summary>One-shot timers in game time (<see cref="Behaviour.Invoke"/>).</summary>
internal sealed class TimerQueue
{
    private const double Epsilon = 1e-5;

    private readonly Engine engine;
    private readonly List<Timer> timers = new();
    private readonly List<Timer> due = new();
    private long sequence;

    public TimerQueue(Engine engine) => this.engine = engine;

    public int Count => timers.Count;

    public void Add(Behaviour owner, Action method, float seconds)
    {
        timers.Add(new Timer(owner, method, engine.TimeState.time + Math.Max(0f, seconds), engine.TimeState.frameCount, sequence++));
    }

    /// <summary>
    /// Delegates compare by target and method, so a newly made delegate for the same method of the
    /// same object matches; all matching timers go.
    /// </summary>
    public void Cancel(Behaviour owner, Action method) =>
        timers.RemoveAll(t => ReferenceEquals(t.Owner, owner) && t.Method.Equals(method));

    public void CancelAll(Behaviour owner)
    {
        if (timers.Count > 0)
        {
            timers.RemoveAll(t => ReferenceEquals(t.Owner, owner));
        }
    }

    public bool IsPending(Behaviour owner, Action method) =>
        timers.Exists(t => ReferenceEquals(t.Owner, owner) && t.Method.Equals(method));

    public void RunDue()
    {
        if (timers.Count == 0)
        {
            return;
        }

        var now = engine.TimeState.time;
        var frame = engine.TimeState.frameCount;
        for (var i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            // A timer added in frame 7 runs in frame 8 at the earliest, even with zero seconds.
            if (t.AddedFrame < frame && now + Epsilon >= t.Due)
            {
                due.Add(t);
                // Stepping back revisits this index, where the next timer has moved in.
                timers.RemoveAt(i--);
            }
        }

        if (due.Count > 1)
        {
            // List.Sort is not stable, so equal due times need the sequence number to run in the
            // order added.
            due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        }

        foreach (var t in due)
        {
            if (!t.Owner.IsAlive)
            {
                continue;
            }

            try
            {
                t.Method();
            }
            catch (Exception e)
            {
                engine.ReportError(e, t.Owner, "Invoke");
            }
        }

        due.Clear();
    }

    private readonly record struct Timer(Behaviour Owner, Action Method, double Due, int AddedFrame, long Sequence);
}
