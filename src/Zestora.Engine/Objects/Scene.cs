namespace Zestora.Engine;

/// <summary>The object tree of one screen (or the survivors' tree kept across screen changes).</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();
    private readonly Dictionary<Type, object> features = new();

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        isPersistent = persistent;
    }

    public string name { get; }

    /// <summary>Objects of an activated scene take part in the frame; a scene built by an asynchronous load waits.</summary>
    public bool isActivated { get; internal set; }

    public bool isPersistent { get; }

    public bool isUnloaded { get; internal set; }

    public int rootCount => roots.Count;

    public GameObject GetRoot(int index) => roots[index];

    /// <summary>Per-screen state of an engine subsystem (the physics world, the canvas list, ...).</summary>
    public T GetFeature<T>(Func<Scene, T> create) where T : class
    {
        if (features.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }

        var made = create(this);
        features[typeof(T)] = made;
        return made;
    }

    public T? FindFeature<T>() where T : class => features.TryGetValue(typeof(T), out var f) ? (T)f : null;

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => name;
}
