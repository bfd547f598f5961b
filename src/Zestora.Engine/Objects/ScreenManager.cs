/*
 * Keeps the active screen, a persistent scene beside it, and the screens waiting to replace the
 * active one. Load requests only record what is wanted; ApplyChanges, run last in a frame, builds
 * the scene and switches to it. While a layout builds, CreationScene points at the unfinished
 * scene, so new objects land there and not in the screen still showing.
 */
namespace Zestora.Engine;

internal sealed class ScreenManager
{
    private readonly Engine engine;
    private readonly Dictionary<string, ScreenLayout> layouts = new(StringComparer.Ordinal);
    /// <summary>
    /// A second request before ApplyChanges overwrites the first, so the last name wins.
    /// </summary>
    private string? requested;
    private AsyncLoad? pending;
    private Scene? building;

    public ScreenManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = new Scene("") { isActivated = true };
        Persistent = new Scene("DontDestroyOnLoad", persistent: true) { isActivated = true };
    }

    public Scene ActiveScene { get; private set; }

    public Scene Persistent { get; }

    public Scene CreationScene => building ?? ActiveScene;

    public void Register(ScreenLayout layout) => layouts[layout.Name] = layout;

    public bool IsRegistered(string name) => layouts.ContainsKey(name);

    public void RequestLoad(string name)
    {
        EnsureRegistered(name);
        requested = name;
    }

    public AsyncLoad RequestLoadAsync(string name)
    {
        EnsureRegistered(name);
        CancelPending();
        pending = new AsyncLoad(name) { allowSceneActivation = true };
        return pending;
    }

    /// <summary>The last phase of a frame: build a pending background load, then switch if asked.</summary>
    public void ApplyChanges()
    {
        // The whole build runs inside this one call. With allowSceneActivation still true, the
        // same call goes on to switch.
        if (pending is { scene: null, isCancelled: false } p)
        {
            p.scene = Build(p.screen);
            p.progress = 0.9f;
        }

        if (requested is not null)
        {
            var name = requested;
            // Cleared before the build, so a load requested while building or waking the screen
            // survives to the next ApplyChanges, and a build that throws is not repeated.
            requested = null;
            CancelPending();
            SwitchTo(Build(name));
            return;
        }

        if (pending is { scene: not null, allowSceneActivation: true } ready)
        {
            // Let go before the switch: otherwise an async request made by an Awake would reach
            // CancelPending and unload the scene being activated.
            pending = null;
            SwitchTo(ready.scene!);
            ready.progress = 1f;
            ready.isDone = true;
        }
    }

    public void UnloadAll()
    {
        CancelPending();
        Unload(ActiveScene);
        Unload(Persistent);
    }

    private Scene Build(string name)
    {
        var scene = new Scene(name);
        building = scene;
        try
        {
            layouts[name].Build(scene);
        }
        finally
        {
            building = null;
        }

        return scene;
    }

    private void SwitchTo(Scene next)
    {
        Unload(ActiveScene);
        // Set before the roots wake, so what they create joins the new screen.
        ActiveScene = next;
        next.isActivated = true;
        engine.NotifySceneActivated(next);

        // Awake and OnEnable of the whole screen before any Start: starts run in the next start phase.
        var roots = next.roots.ToArray();
        foreach (var root in roots)
        {
            engine.Lifecycle.RefreshHierarchy(root);
        }
    }

    private void Unload(Scene scene)
    {
        // Iterates a copy, because destroying a root may change the list.
        foreach (var root in scene.roots.ToArray())
        {
            engine.DestroyNow(root);
        }

        scene.roots.Clear();
        if (!scene.isPersistent)
        {
            scene.isUnloaded = true;
        }

        engine.NotifySceneUnloaded(scene);
    }

    private void CancelPending()
    {
        if (pending is null)
        {
            return;
        }

        pending.isCancelled = true;
        if (pending.scene is not null)
        {
            Unload(pending.scene);
        }

        pending = null;
    }

    private void EnsureRegistered(string name)
    {
        if (!layouts.ContainsKey(name))
        {
            throw new ArgumentException($"No screen is named \"{name}\"", nameof(name));
        }
    }
}
