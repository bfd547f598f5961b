namespace Zestora.Engine;

/// <summary>
/// One running game: the object registry, screens, the frame loop and the clock. The host calls
/// <see cref="Update"/> with the real frame time, draws, then calls <see cref="EndFrame"/>.
/// </summary>
public sealed class Engine
{
    private const int MaxFixedStepsPerFrame = 5;
    private const float SmoothFactor = 0.2f;

    private static Engine? current;

    private readonly List<GameObject?> registry = new();
    private readonly List<EngineSystem> systems = new();
    private readonly List<PendingDestroy> destroyQueue = new();
    private readonly List<PendingDestroy> destroyNow = new();
    private int registryHoles;
    private bool inFrame;

    public Engine(PlatformServices? services = null)
    {
        Services = services ?? new PlatformServices();
        current = this;
        TimeState = new TimeState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Timers = new TimerQueue(this);
        ScreenManager = new ScreenManager(this);
    }

    /// <summary>The running engine; there is one per process at a time.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running");

    public static bool HasCurrent => current is not null;

    public PlatformServices Services { get; }

    public InputState Input { get; } = new();

    /// <summary>Where exceptions from behaviours go; the default writes them to the error stream and goes on.</summary>
    public Action<Exception, string> ErrorHandler { get; set; } = static (e, where) => Console.Error.WriteLine($"{where}: {e}");

    /// <summary>Engine warnings (not the game's diagnostic log).</summary>
    public Action<string> WarningHandler { get; set; } = static w => Console.Error.WriteLine(w);

    /// <summary>
    /// Told of each screen that becomes the active one, once it is built and before its objects
    /// wake: a host can start loading what the screen will draw.
    /// </summary>
    public Action<Scene>? ScreenActivated { get; set; }

    /// <summary>Sees or replaces what the frames run with (a run recorder, a replay); none by default.</summary>
    public IFrameTap? FrameTap { get; set; }

    public int DisplayWidth { get; private set; } = 540;

    public int DisplayHeight { get; private set; } = 960;

    public float DisplayDpi { get; private set; } = 96f;

    public int ObjectCount => registry.Count - registryHoles;

    internal TimeState TimeState { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal TimerQueue Timers { get; }

    internal ScreenManager ScreenManager { get; }

    internal Scene CreationScene => ScreenManager.CreationScene;

    public void RegisterScreen(ScreenLayout layout) => ScreenManager.Register(layout);

    // Systems may be added during a frame (a subsystem installs itself on first use), so the
    // frame walks them by index.
    public void AddSystem(EngineSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
        {
            if (s is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The host's display size, through the frame tap if there is one.</summary>
    public void SetDisplaySize(int width, int height, float dpi = 96f)
    {
        if (FrameTap is { } tap && !tap.OnDisplaySize(width, height, dpi))
        {
            return;
        }

        ApplyDisplaySize(width, height, dpi);
    }

    /// <summary>Sets the display size without asking the frame tap (a replay putting back the recorded one).</summary>
    public void ApplyDisplaySize(int width, int height, float dpi = 96f)
    {
        DisplayWidth = Math.Max(1, width);
        DisplayHeight = Math.Max(1, height);
        DisplayDpi = dpi;
    }

    /// <summary>Real time passing without a frame (the host was suspended, or a test says so).</summary>
    public void AdvanceRealTime(double seconds) => TimeState.realtimeSinceStartup += Math.Max(0, seconds);

    /// <summary>First half of a frame: input, fixed steps, Start, Update, routines and timers, late systems.</summary>
    public void Update(float realDeltaSeconds)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("Update called twice without EndFrame");
        }

        inFrame = true;
        var t = TimeState;
        var real = Math.Max(0f, realDeltaSeconds);
        Input.Snapshot();
        if (FrameTap is { } tap)
        {
            real = Math.Max(0f, tap.OnFrame(real, Input));
        }

        t.frameCount++;
        t.realtimeSinceStartup += real;
        t.unscaledDeltaTime = real;
        t.unscaledTime += real;
        t.deltaTime = Math.Min(real, TimeState.MaximumDelta) * t.timeScale;
        t.time += t.deltaTime;
        t.smoothDeltaTime = t.frameCount == 1 ? t.deltaTime : t.smoothDeltaTime + (t.deltaTime - t.smoothDeltaTime) * SmoothFactor;

        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].RunInput();
        }

        RunFixedSteps();
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.RunDue();
        Timers.RunDue();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].RunLateUpdate();
        }
    }

    /// <summary>Second half of a frame, after drawing: end-of-frame routines, destroys, a screen change.</summary>
    public void EndFrame()
    {
        if (!inFrame)
        {
            throw new InvalidOperationException("EndFrame called without Update");
        }

        Routines.RunEndOfFrame();
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].RunEndOfFrame();
        }

        RunDestroys();
        ScreenManager.ApplyChanges();
        CompactRegistry();
        inFrame = false;
    }

    /// <summary>One whole frame, with the host's drawing in the middle.</summary>
    public void Frame(float realDeltaSeconds, Action? draw = null)
    {
        Update(realDeltaSeconds);
        draw?.Invoke();
        EndFrame();
    }

    /// <summary>The host's focus change, through the frame tap if there is one.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (FrameTap is { } tap && !tap.OnFocus(hasFocus))
        {
            return;
        }

        ApplyFocus(hasFocus);
    }

    /// <summary>Tells the behaviours of a focus change without asking the frame tap (a replay putting back a recorded one).</summary>
    public void ApplyFocus(bool hasFocus) => Lifecycle.Broadcast(hasFocus ? FocusGained : FocusLost, "OnApplicationFocus");

    public ClockState CaptureClock()
    {
        var t = TimeState;
        return new ClockState(t.time, t.unscaledTime, t.realtimeSinceStartup, t.fixedTime, t.fixedAccumulator, t.smoothDeltaTime, t.timeScale, t.frameCount);
    }

    /// <summary>Puts every value of the clock back as <paramref name="state"/> holds it.</summary>
    public void RestoreClock(in ClockState state)
    {
        var t = TimeState;
        t.time = state.Time;
        t.unscaledTime = state.UnscaledTime;
        t.realtimeSinceStartup = state.Realtime;
        t.fixedTime = state.FixedTime;
        t.fixedAccumulator = state.FixedAccumulator;
        t.smoothDeltaTime = state.SmoothDeltaTime;
        t.timeScale = state.TimeScale;
        t.frameCount = state.FrameCount;
    }

    /// <summary>
    /// Only where the fixed steps fall between frames (and the time scale): what a replay in a
    /// running game can put back without moving its clocks, which the rest of the game goes by.
    /// </summary>
    public void RestoreFixedPhase(in ClockState state)
    {
        TimeState.fixedAccumulator = state.FixedAccumulator;
        TimeState.timeScale = state.TimeScale;
    }

    /// <summary>Quit notices, then every object is destroyed. The engine can't run frames after this.</summary>
    public void Shutdown()
    {
        Lifecycle.Broadcast(QuitNotice, "OnApplicationQuit");
        ScreenManager.UnloadAll();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    private static readonly Action<Behaviour> FocusGained = static b => b.RunOnApplicationFocus(true);
    private static readonly Action<Behaviour> FocusLost = static b => b.RunOnApplicationFocus(false);
    private static readonly Action<Behaviour> QuitNotice = static b => b.RunOnApplicationQuit();

    private void RunFixedSteps()
    {
        var t = TimeState;
        t.fixedAccumulator += t.deltaTime;
        var steps = 0;
        while (t.fixedAccumulator + 1e-7 >= TimeState.FixedStep && steps < MaxFixedStepsPerFrame)
        {
            t.fixedAccumulator -= TimeState.FixedStep;
            t.fixedTime += TimeState.FixedStep;
            steps++;
            t.inFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdates();
                for (var i = 0; i < systems.Count; i++)
                {
                    systems[i].RunFixedStep(TimeState.FixedStep);
                }
            }
            finally
            {
                t.inFixedStep = false;
            }
        }

        if (steps == MaxFixedStepsPerFrame && t.fixedAccumulator > TimeState.FixedStep)
        {
            // A long frame is not caught up over later frames: the simulation drops what it can't play.
            t.fixedAccumulator %= TimeState.FixedStep;
        }
    }

    // ---- registry and look-ups ----

    internal void Register(GameObject go)
    {
        go.registrySlot = registry.Count;
        registry.Add(go);
    }

    private static bool Findable(GameObject? go) =>
        go is { destroyed: false, activeInHierarchyFlag: true } && go.scene.isActivated && !go.scene.isUnloaded;

    internal GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/', name[0] == '/' ? 1 : 0);
            var rootName = name[0] == '/' ? name[1..slash] : name[..slash];
            foreach (var go in registry)
            {
                if (Findable(go) && go!.transform.parent is null && go.name == rootName)
                {
                    var found = go.transform.Find(name[(slash + 1)..]);
                    if (found is not null && found.gameObject.activeInHierarchy)
                    {
                        return found.gameObject;
                    }
                }
            }

            return null;
        }

        foreach (var go in registry)
        {
            if (Findable(go) && string.Equals(go!.name, name, StringComparison.Ordinal))
            {
                return go;
            }
        }

        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in registry)
        {
            if (Findable(go) && go!.CompareTag(tag))
            {
                return go;
            }
        }

        return null;
    }

    internal int FindAllWithTag(string tag, List<GameObject> results)
    {
        var before = results.Count;
        foreach (var go in registry)
        {
            if (Findable(go) && go!.CompareTag(tag))
            {
                results.Add(go);
            }
        }

        return results.Count - before;
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in registry)
        {
            if (!Findable(go))
            {
                continue;
            }

            var found = go!.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal int FindObjectsOfType<T>(List<T> results) where T : class
    {
        var before = results.Count;
        foreach (var go in registry)
        {
            if (Findable(go))
            {
                go!.GetComponents(results);
            }
        }

        return results.Count - before;
    }

    /// <summary>Every live object of the running screens, in creation order (hosts draw from this).</summary>
    public void ForEachObject(Action<GameObject> visit)
    {
        for (var i = 0; i < registry.Count; i++)
        {
            var go = registry[i];
            if (go is { destroyed: false } && go.scene.isActivated && !go.scene.isUnloaded)
            {
                visit(go);
            }
        }
    }

    internal void MarkPersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        if (!ReferenceEquals(root.scene, ScreenManager.Persistent))
        {
            root.SetSceneRecursive(ScreenManager.Persistent);
        }
    }

    // ---- destruction ----

    internal void ScheduleDestroy(GameObject? go, Component? component, float seconds)
    {
        var due = TimeState.time + Math.Max(0f, seconds);
        destroyQueue.Add(new PendingDestroy(go, component, seconds <= 0f ? double.NegativeInfinity : due));
        if (go is not null && seconds <= 0f)
        {
            go.destroyQueued = true;
        }
    }

    private void RunDestroys()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }

        var now = TimeState.time + 1e-5;
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i].Due <= now)
            {
                destroyNow.Add(destroyQueue[i]);
                destroyQueue.RemoveAt(i--);
            }
        }

        foreach (var d in destroyNow)
        {
            if (d.Object is not null)
            {
                DestroyNow(d.Object);
            }
            else if (d.Component is { IsAlive: true })
            {
                DestroyComponentNow(d.Component);
            }
        }

        destroyNow.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed)
        {
            return;
        }

        // Leave the hierarchy first so OnDisable runs for the whole subtree, then OnDestroy.
        go.activeSelfFlag = false;
        Lifecycle.RefreshHierarchy(go);
        DestroySubtree(go);
        if (go.transform.parent is null)
        {
            go.scene.RemoveRoot(go);
        }

        go.transform.DetachForDestroy();
    }

    private void DestroySubtree(GameObject go)
    {
        foreach (var child in go.transform.children.ToArray())
        {
            DestroySubtree(child.gameObject);
        }

        foreach (var c in go.components.ToArray())
        {
            if (c is Behaviour b)
            {
                Lifecycle.DestroyBehaviour(b);
            }

            c.destroyed = true;
        }

        go.destroyed = true;
        if (go.registrySlot >= 0)
        {
            registry[go.registrySlot] = null;
            go.registrySlot = -1;
            registryHoles++;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c is Behaviour b)
        {
            Lifecycle.DestroyBehaviour(b);
        }

        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }

    private void CompactRegistry()
    {
        if (registryHoles < 64 && registryHoles * 4 < registry.Count)
        {
            return;
        }

        var w = 0;
        for (var r = 0; r < registry.Count; r++)
        {
            var go = registry[r];
            if (go is null)
            {
                continue;
            }

            go.registrySlot = w;
            registry[w++] = go;
        }

        registry.RemoveRange(w, registry.Count - w);
        registryHoles = 0;
    }

    // ---- errors and notices to subsystems ----

    internal void ReportError(Exception e, Component where, string phase) =>
        ErrorHandler(e, $"{where.GetType().Name}.{phase} on '{(where.IsAlive ? where.gameObject.name : "(destroyed)")}'");

    internal void Warn(string message) => WarningHandler(message);

    internal void NotifySceneActivated(Scene scene)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].RunSceneActivated(scene);
        }

        ScreenActivated?.Invoke(scene);
    }

    internal void NotifySceneUnloaded(Scene scene)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].RunSceneUnloaded(scene);
        }
    }

    private readonly record struct PendingDestroy(GameObject? Object, Component? Component, double Due);
}
