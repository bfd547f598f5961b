/*
 * Turns changes in active state, enabled flags and destruction into Awake, OnEnable, OnDisable and
 * OnDestroy calls, and drives Start, Update and FixedUpdate. Activate puts a behaviour on the
 * update lists and the start queue; Disable takes it off the lists again. In a frame the engine
 * calls RunFixedUpdates for each fixed step, then RunStarts, then RunUpdates. Callbacks may
 * re-enter this code, so state flags are written before the callback they belong to. An exception
 * from a callback goes to the engine's ReportError and the walk goes on.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zestora.Engine;

/// <summary>Awake/OnEnable/OnDisable bookkeeping, the start queue and the update lists.</summary>
internal sealed class Lifecycle
{
    private const int CallsUpdate = 1;
    private const int CallsFixedUpdate = 2;

    // Which of the per-frame methods each behaviour type overrides: most override neither, and a
    // fixed step would otherwise call the empty base method on every enabled behaviour.
    private static readonly ConcurrentDictionary<Type, int> CallsByType = new();

    private readonly Engine engine;
    private readonly BehaviourList enabledOnes = new(BehaviourList.Enabled);
    private readonly BehaviourList updaters = new(BehaviourList.Updating);
    private readonly BehaviourList fixedUpdaters = new(BehaviourList.FixedUpdating);
    private readonly List<Behaviour> startQueue = new();
    /// <summary>
    /// A depth, not a flag, so suspensions can nest; live again only at zero.
    /// </summary>
    private int suspended;

    public Lifecycle(Engine engine) => this.engine = engine;

    public int BehaviourCount => enabledOnes.Count;

    /// <summary>While suspended (an Instantiate copying a tree), no lifecycle call runs.</summary>
    public void Suspend() => suspended++;

    /// <summary>
    /// Only lowers the depth: objects built meanwhile wake when RefreshHierarchy is next called on
    /// them.
    /// </summary>
    public void Resume() => suspended--;

    /// <summary>
    /// The state as it should be now; lifecycleActive holds the state last acted on, and Propagate
    /// acts on the difference.
    /// </summary>
    public bool IsLive(GameObject go) =>
        go.activeInHierarchyFlag && !go.destroyed && go.scene.isActivated && !go.scene.isUnloaded && suspended == 0;

    /// <summary>
    /// On an object that isn't live yet the component waits for Propagate to reach it.
    /// </summary>
    public void ComponentAdded(Component component)
    {
        if (component is Behaviour b && suspended == 0 && b.gameObject.lifecycleActive)
        {
            Activate(b);
        }
    }

    /// <summary>
    /// Acts only where the enabled flag and enabledInLifecycle disagree, so repeated calls do
    /// nothing. Disabling leaves routines running; deactivating the object stops them.
    /// </summary>
    public void RefreshEnabled(Behaviour b)
    {
        if (b.enabled && b.gameObject.lifecycleActive && !b.enabledInLifecycle)
        {
            Activate(b);
        }
        else if (!b.enabled && b.enabledInLifecycle)
        {
            Disable(b, stopRoutines: false);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and runs the calls that follow from it.</summary>
    public void RefreshHierarchy(GameObject go)
    {
        var parent = go.transform.parent?.gameObject;
        var parentActive = parent is null || parent.activeInHierarchyFlag;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.destroyed)
        {
            return;
        }

        // A child with its own flag on still gets false here under an inactive parent.
        go.activeInHierarchyFlag = parentActive && go.activeSelfFlag;
        var live = IsLive(go);
        if (live != go.lifecycleActive)
        {
            go.lifecycleActive = live;
            var comps = go.components;
            // Indexed with a fresh Count, since a callback may add components; activating one of
            // those twice is harmless because Activate checks its flags.
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed)
                {
                    continue;
                }

                if (live)
                {
                    Activate(b);
                }
                else if (b.enabledInLifecycle)
                {
                    Disable(b, stopRoutines: true);
                }
                else
                {
                    // A behaviour disabled earlier kept its routines, so they have to be stopped
                    // here.
                    engine.Routines.StopAll(b);
                }

                if (go.lifecycleActive != live)
                {
                    return; // a callback changed this object's state again; that refresh has done the rest
                }
            }
        }

        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            Propagate(children[i].gameObject, go.activeInHierarchyFlag);
        }
    }

    /// <summary>
    /// Awake runs once even if the behaviour is disabled; the enabling half needs the enabled flag
    /// too.
    /// </summary>
    private void Activate(Behaviour b)
    {
        if (!b.gameObject.lifecycleActive || b.destroyed)
        {
            return;
        }

        if (!b.awoken)
        {
            b.awoken = true;
            try
            {
                b.RunAwake();
            }
            catch (Exception e)
            {
                engine.ReportError(e, b, "Awake");
            }
        }

        // Checked afresh because Awake may have disabled, deactivated or destroyed the behaviour,
        // or already enabled it through a nested call.
        if (b.enabled && b.gameObject.lifecycleActive && !b.destroyed && !b.enabledInLifecycle)
        {
            b.enabledInLifecycle = true;
            enabledOnes.Add(b);
            var calls = CallsByType.GetOrAdd(b.GetType(), FrameCallsOf);
            if ((calls & CallsUpdate) != 0)
            {
                updaters.Add(b);
            }

            if ((calls & CallsFixedUpdate) != 0)
            {
                fixedUpdaters.Add(b);
            }

            // Start comes once in a lifetime, and toggling before it has run must not queue the
            // behaviour twice.
            if (!b.started && !b.queuedForStart)
            {
                b.queuedForStart = true;
                startQueue.Add(b);
            }

            try
            {
                b.RunOnEnable();
            }
            catch (Exception e)
            {
                engine.ReportError(e, b, "OnEnable");
            }
        }
    }

    private void Disable(Behaviour b, bool stopRoutines)
    {
        // Cleared before OnDisable, so a nested refresh can't run OnDisable a second time.
        b.enabledInLifecycle = false;
        RemoveUpdater(b);
        if (stopRoutines)
        {
            engine.Routines.StopAll(b);
        }

        try
        {
            b.RunOnDisable();
        }
        catch (Exception e)
        {
            engine.ReportError(e, b, "OnDisable");
        }
    }

    /// <summary>OnDisable (if enabled) then OnDestroy (if awoken), and the component leaves every list.</summary>
    public void DestroyBehaviour(Behaviour b)
    {
        if (b.enabledInLifecycle)
        {
            Disable(b, stopRoutines: true);
        }

        // Needed beyond Disable: an already disabled behaviour skips that branch, and OnDisable
        // itself may start routines.
        engine.Routines.StopAll(b);
        engine.Timers.CancelAll(b);
        RemoveUpdater(b);
        if (b.awoken)
        {
            try
            {
                b.RunOnDestroy();
            }
            catch (Exception e)
            {
                engine.ReportError(e, b, "OnDestroy");
            }
        }
    }

    private void RemoveUpdater(Behaviour b)
    {
        enabledOnes.Remove(b);
        updaters.Remove(b);
        fixedUpdaters.Remove(b);
    }

    /// <summary>
    /// Overriding both gives 1 | 2 = 3; overriding neither gives 0 and keeps the type off both
    /// lists.
    /// </summary>
    private static int FrameCallsOf(Type type) =>
        (Overrides(type, "Update") ? CallsUpdate : 0) | (Overrides(type, "FixedUpdate") ? CallsFixedUpdate : 0);

    /// <summary>
    /// Climbs to just below Behaviour, so an override inherited from a middle class counts. The
    /// base definition check rejects a new virtual method that merely shares the name.
    /// </summary>
    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is { IsVirtual: true } && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
            {
                return true;
            }
        }

        return false;
    }

    public void RunStarts()
    {
        // Count is read each pass, so a behaviour enabled by another's Start gets its own Start in
        // this same run, before Update.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            // Cleared even when skipped below, so a behaviour disabled before its Start can queue
            // again when next enabled.
            b.queuedForStart = false;
            if (b.started || !b.isActiveAndEnabled)
            {
                continue;
            }

            // Set before the call: a Start that throws is not retried, and updates follow
            // regardless.
            b.started = true;
            try
            {
                b.RunStart();
            }
            catch (Exception e)
            {
                engine.ReportError(e, b, "Start");
            }
        }

        startQueue.Clear();
    }

    public void RunUpdates() => RunFrameCalls(updaters, fixedStep: false);

    public void RunFixedUpdates() => RunFrameCalls(fixedUpdaters, fixedStep: true);

    private void RunFrameCalls(BehaviourList list, bool fixedStep)
    {
        var count = list.Snapshot(out var buffer);
        for (var i = 0; i < count; i++)
        {
            var b = buffer[i]!;
            // Drops the reference, so the reused buffer doesn't keep a destroyed behaviour in
            // memory.
            buffer[i] = null;
            // The copy may hold behaviours that left during the walk. Fixed steps precede
            // RunStarts, so one enabled during a frame's input phase gets Update that frame but no
            // FixedUpdate before the next.
            if (!b.started || !b.enabledInLifecycle || b.destroyed)
            {
                continue;
            }

            try
            {
                if (fixedStep)
                {
                    b.RunFixedUpdate();
                }
                else
                {
                    b.RunUpdate();
                }
            }
            catch (Exception e)
            {
                engine.ReportError(e, b, fixedStep ? "FixedUpdate" : "Update");
            }
        }
    }

    /// <summary>Calls <paramref name="call"/> on every enabled, active behaviour (focus and quit notices).</summary>
    public void Broadcast(Action<Behaviour> call, string what)
    {
        var count = enabledOnes.Snapshot(out var buffer);
        for (var i = 0; i < count; i++)
        {
            var b = buffer[i]!;
            buffer[i] = null;
            // Unlike the frame calls, this doesn't ask for started: a behaviour still waiting for
            // Start is told too.
            if (!b.enabledInLifecycle || b.destroyed)
            {
                continue;
            }

            try
            {
                call(b);
            }
            catch (Exception e)
            {
                engine.ReportError(e, b, what);
            }
        }
    }
}
