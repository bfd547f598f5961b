using System.Collections;

namespace Zestora.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls these virtual methods, never by name:
/// <para><c>Awake</c> once, the first time the object is active in a running screen (for a screen,
/// when the screen is activated; for a copy, inside <c>Instantiate</c> once the whole tree is copied;
/// otherwise when the component is added or its object first becomes active). It runs even while
/// the behaviour is disabled.</para>
/// <para><c>OnEnable</c> right after <c>Awake</c> and each time the behaviour becomes enabled and
/// active again; <c>OnDisable</c> each time it stops being so, and before <c>OnDestroy</c>.</para>
/// <para><c>Start</c> once, in the start phase of the first frame in which the behaviour is enabled
/// and active, before its first <c>Update</c>; a behaviour created during <c>Update</c> therefore
/// starts on the next frame. When a screen is activated every <c>Awake</c> and <c>OnEnable</c> of the
/// screen runs before any <c>Start</c>.</para>
/// <para>Each frame runs: input → fixed steps (<c>FixedUpdate</c>, the physics step) → <c>Start</c> →
/// <c>Update</c> → due routines and timers → drawing → end-of-frame routines → destroys → a requested
/// screen change. <c>OnApplicationFocus</c> and <c>OnApplicationQuit</c> come from the host;
/// <c>OnDestroy</c> when the object or the component is destroyed, if it had awoken.</para>
/// <para>Routines stop when the object is destroyed or deactivated, and can't be started on an
/// inactive object. Timers from <c>Invoke</c> keep running while the object is inactive and end with it.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledInLifecycle;
    internal bool queuedForStart;
    internal int enabledSlot = -1;
    internal int updateSlot = -1;
    internal int fixedSlot = -1;
    internal int routineCount;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value)
            {
                return;
            }

            enabledSelf = value;
            if (IsAlive)
            {
                Engine.Current.Lifecycle.RefreshEnabled(this);
            }
        }
    }

    /// <summary>Enabled, and its object active in a running screen.</summary>
    public bool isActiveAndEnabled => enabledInLifecycle && !destroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    // The engine's way in: the lifecycle stays protected, so the game overrides it without seeing engine internals.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void RunOnApplicationQuit() => OnApplicationQuit();

    internal void RunOnDestroy() => OnDestroy();

    /// <summary>Starts a routine owned by this behaviour and runs it up to its first wait.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Engine.Current.Routines.Start(this, routine);

    /// <summary>Calls <paramref name="then"/> once after <paramref name="seconds"/> of real time, as a routine of this behaviour.</summary>
    public Routine? StartAfterRealSeconds(float seconds, Action then) => StartRoutine(AfterRealSeconds(seconds, then));

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls <paramref name="method"/> once after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(Action method, float seconds) => Engine.Current.Timers.Add(this, method, seconds);

    public void CancelInvoke() => Engine.Current.Timers.CancelAll(this);

    public void CancelInvoke(Action method) => Engine.Current.Timers.Cancel(this, method);

    public bool IsInvoking(Action method) => Engine.Current.Timers.IsPending(this, method);

    private static IEnumerator AfterRealSeconds(float seconds, Action then)
    {
        yield return Wait.RealSeconds(seconds);
        then();
    }

    internal override void ResetLifecycleForCopy()
    {
        awoken = false;
        started = false;
        enabledInLifecycle = false;
        queuedForStart = false;
        enabledSlot = -1;
        updateSlot = -1;
        fixedSlot = -1;
        routineCount = 0;
    }
}
