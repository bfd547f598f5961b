using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// A part of a <see cref="GameObject"/>. Also the home of the object-tree operations the game
/// calls unqualified from its behaviours: <c>Instantiate</c>, <c>Destroy</c>, <c>DontDestroyOnLoad</c>
/// and the type look-ups.
/// </summary>
public abstract class Component
{
    // Set once when the component is attached; a copy made by Instantiate gets its own.
    private GameObject? owner;
    internal bool destroyed;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform transform => gameObject.transform;

    public string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>False once the component or its object has been destroyed ("missing").</summary>
    public bool IsAlive => !destroyed && owner is { IsAlive: true };

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>Called on the copy after Instantiate re-pointed its references; engine components reset run-time state here.</summary>
    protected virtual void OnCloned(Component original)
    {
    }

    internal void RunOnCloned(Component original) => OnCloned(original);

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.destroyed = false;
        copy.ResetLifecycleForCopy();
        return copy;
    }

    internal virtual void ResetLifecycleForCopy()
    {
    }

    // ---- object-tree operations ----

    public static GameObject Instantiate(GameObject original) => ObjectCloner.Instantiate(original, null, null, null, false);

    public static GameObject Instantiate(GameObject original, Transform? parent) =>
        ObjectCloner.Instantiate(original, parent, null, null, false);

    public static GameObject Instantiate(GameObject original, Vector3 position, float rotationZ) =>
        ObjectCloner.Instantiate(original, null, position, rotationZ, true);

    public static GameObject Instantiate(GameObject original, Vector3 position, float rotationZ, Transform? parent) =>
        ObjectCloner.Instantiate(original, parent, position, rotationZ, true);

    public static T Instantiate<T>(T original) where T : Component =>
        ObjectCloner.CounterpartOf(original, ObjectCloner.Instantiate(original.gameObject, null, null, null, false));

    public static T Instantiate<T>(T original, Transform? parent) where T : Component =>
        ObjectCloner.CounterpartOf(original, ObjectCloner.Instantiate(original.gameObject, parent, null, null, false));

    public static T Instantiate<T>(T original, Vector3 position, float rotationZ, Transform? parent = null) where T : Component =>
        ObjectCloner.CounterpartOf(original, ObjectCloner.Instantiate(original.gameObject, parent, position, rotationZ, true));

    /// <summary>Destroys the object at the end of this frame.</summary>
    public static void Destroy(GameObject? target) => Destroy(target, 0f);

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time (at the end of that frame).</summary>
    public static void Destroy(GameObject? target, float seconds)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        Engine.Current.ScheduleDestroy(target, null, seconds);
    }

    public static void Destroy(Component? target) => Destroy(target, 0f);

    public static void Destroy(Component? target, float seconds)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        if (target is Transform)
        {
            throw new InvalidOperationException("A transform can't be destroyed on its own; destroy its object");
        }

        Engine.Current.ScheduleDestroy(null, target, seconds);
    }

    /// <summary>Keeps a root object (and its subtree) alive across screen changes.</summary>
    public static void DontDestroyOnLoad(GameObject target) => Engine.Current.MarkPersistent(target);

    public static void DontDestroyOnLoad(Component target) => DontDestroyOnLoad(target.gameObject);

    /// <summary>The first component of type <typeparamref name="T"/> on an active object of a running screen.</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();

    /// <summary>Fills <paramref name="results"/> with every such component; returns how many.</summary>
    public static int FindObjectsOfType<T>(List<T> results) where T : class => Engine.Current.FindObjectsOfType(results);
}
