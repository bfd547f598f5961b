namespace Zestora.Engine;

/// <summary>Awake/OnEnable/OnDisable bookkeeping, the start queue and the update lists.</summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly List<Behaviour?> updaters = new();
    private readonly List<Behaviour> startQueue = new();
    private Behaviour?[] buffer = new Behaviour?[64];
    private int holes;
    private int suspended;

    public Lifecycle(Engine engine) => this.engine = engine;

    public int BehaviourCount => updaters.Count - holes;

    /// <summary>While suspended (an Instantiate copying a tree), no lifecycle call runs.</summary>
    public void Suspend() => suspended++;

    public void Resume() => suspended--;

    public bool IsLive(GameObject go) =>
        go.activeInHierarchyFlag && !go.destroyed && go.scene.isActivated && !go.scene.isUnloaded && suspended == 0;

    public void ComponentAdded(Component component)
    {
        if (component is Behaviour b && suspended == 0 && b.gameObject.lifecycleActive)
        {
            Activate(b);
        }
    }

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

        go.activeInHierarchyFlag = parentActive && go.activeSelfFlag;
        var live = IsLive(go);
        if (live != go.lifecycleActive)
        {
            go.lifecycleActive = live;
            var comps = go.components;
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

        if (b.enabled && b.gameObject.lifecycleActive && !b.destroyed && !b.enabledInLifecycle)
        {
            b.enabledInLifecycle = true;
            if (b.updateSlot < 0)
            {
                b.updateSlot = updaters.Count;
                updaters.Add(b);
            }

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
        if (b.updateSlot >= 0)
        {
            updaters[b.updateSlot] = null;
            b.updateSlot = -1;
            holes++;
        }
    }

    public void RunStarts()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.queuedForStart = false;
            if (b.started || !b.isActiveAndEnabled)
            {
                continue;
            }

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

    public void RunUpdates() => RunFrameCalls(fixedStep: false);

    public void RunFixedUpdates() => RunFrameCalls(fixedStep: true);

    private void RunFrameCalls(bool fixedStep)
    {
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var b = buffer[i]!;
            buffer[i] = null;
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
        var count = Snapshot();
        for (var i = 0; i < count; i++)
        {
            var b = buffer[i]!;
            buffer[i] = null;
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

    // Copies the live update list into the reusable buffer, closing the holes first so the order
    // stays the order in which behaviours were enabled.
    private int Snapshot()
    {
        if (holes > 0)
        {
            var w = 0;
            for (var r = 0; r < updaters.Count; r++)
            {
                var b = updaters[r];
                if (b is null)
                {
                    continue;
                }

                b.updateSlot = w;
                updaters[w++] = b;
            }

            updaters.RemoveRange(w, updaters.Count - w);
            holes = 0;
        }

        var count = updaters.Count;
        if (buffer.Length < count)
        {
            buffer = new Behaviour?[Math.Max(count, buffer.Length * 2)];
        }

        updaters.CopyTo(buffer);
        return count;
    }
}
