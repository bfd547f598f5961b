/*
 * Ties a transform, further components and a scene together as one object. The public constructors
 * make it a root of the creation scene, while the internal one leaves its place in the tree to the
 * caller. Parent and child links live in the transforms, so tree searches walk those and ask each
 * object's component list. A change of activity or parent is recorded first and then passed to the
 * engine's Lifecycle, which must see the new state. Destroyed components can still be listed, so
 * look-ups skip them.
 */
namespace Zestora.Engine;

/// <summary>
/// A node of a screen's object tree: a name, a tag, an active flag, a transform and components.
/// A new object belongs to the screen being built, or else to the running screen.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = new();
    internal Scene scene;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag = true;
    /// <summary>
    /// Taken from Lifecycle.IsLive at construction, unlike the two flags above, which start true.
    /// While it is false, RoutineScheduler.Start refuses routines.
    /// </summary>
    internal bool lifecycleActive;
    internal bool destroyed;
    internal bool destroyQueued;
    internal int registrySlot = -1;
    private Transform transformComponent;

    public GameObject(string name = "GameObject")
        : this(name, Engine.Current.CreationScene)
    {
        scene.AddRoot(this);
    }

    public GameObject(string name, params Type[] components)
        : this(name)
    {
        foreach (var type in components)
        {
            AddComponent(type);
        }
    }

    internal GameObject(string name, Scene scene, Transform? transformCopy = null)
    {
        this.name = name;
        this.scene = scene;
        transformComponent = transformCopy ?? new Transform();
        transformComponent.Attach(this);
        // Attached and listed before the engine is given the object, so its transform can be
        // reached from then on.
        components.Add(transformComponent);
        var engine = Engine.Current;
        engine.Register(this);
        lifecycleActive = engine.Lifecycle.IsLive(this);
    }

    public string name { get; set; }

    public string tag { get; set; } = Untagged;

    public Transform transform => transformComponent;

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;

    /// <summary>False once the object has been destroyed ("missing").</summary>
    public bool IsAlive => !destroyed;

    /// <summary>A template is kept inactive on its screen; its copies start active.</summary>
    public bool isTemplate { get; private set; }

    public Scene Scene => scene;

    /// <summary>
    /// Gives -1 for an object that is not a root.
    /// </summary>
    internal int RootIndex => scene.roots.IndexOf(this);

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed)
        {
            return;
        }

        activeSelfFlag = value;
        Engine.Current.Lifecycle.RefreshHierarchy(this);
    }

    /// <summary>Turns this object into an inactive template for <see cref="Component.Instantiate(GameObject)"/>.</summary>
    public GameObject MakeTemplate()
    {
        // Set before the deactivation, so lifecycle code triggered by it already sees a template.
        // An object that is already inactive only gets the flag.
        isTemplate = true;
        SetActive(false);
        return this;
    }

    internal void ClearTemplateFlagForCopy() => isTemplate = false;

    /// <summary>
    /// Case matters: "Player" and "player" differ.
    /// </summary>
    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }

        // The type needs a public parameterless constructor, or CreateInstance throws.
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"'{name}' has been destroyed");
        }

        if (component is Transform replacement)
        {
            ReplaceTransform(replacement);
            return replacement;
        }

        // Must come before ComponentAdded: Awake can run when a component is added, and gameObject
        // throws while the component is unattached.
        component.Attach(this);
        components.Add(component);
        Engine.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    // A RectTransform takes the place of the plain transform, keeping the tree and local values.
    private void ReplaceTransform(Transform replacement)
    {
        var old = transformComponent;
        replacement.Attach(this);
        replacement.localPosition = old.localPosition;
        replacement.localRotation = old.localRotation;
        replacement.localScale = old.localScale;
        var oldParent = old.parent;
        // Read before the detach, so the replacement can take the same place among its siblings.
        // It is -1 without a parent, and then not used.
        var index = oldParent?.children.IndexOf(old) ?? -1;
        old.DetachForDestroy();
        replacement.AttachCopy(null);
        if (oldParent is not null)
        {
            oldParent.children.Insert(index, replacement);
            replacement.ReplaceParentSilently(oldParent);
        }

        foreach (var child in old.children.ToArray())
        {
            child.ReplaceParentSilently(replacement);
            replacement.children.Add(child);
        }

        old.children.Clear();
        // Reuses the old transform's slot, so the order of components stays the same.
        components[components.IndexOf(old)] = replacement;
        transformComponent = replacement;
        // References to the old transform held elsewhere now report IsAlive as false.
        old.destroyed = true;

        // Now in the tree: a RectTransform takes its anchor reference from here, keeping its place.
        replacement.parentChangeKeptWorld = true;
        replacement.OnParentChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (var i = 0; i < list.Count; i++)
        {
            // T can be an interface; the first match in list order wins.
            if (list[i] is T match && !list[i].destroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the result is false, despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public int GetComponents<T>(List<T> results) where T : class
    {
        // Matches are appended and the list is not cleared: with 2 entries already there and 3
        // matches, it ends at 5 and the return value is 3.
        var before = results.Count;
        foreach (var c in components)
        {
            if (c is T match && !c.destroyed)
            {
                results.Add(match);
            }
        }

        return results.Count - before;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Searches depth first, so a match below the first child is found before one on the second
        // child. Without includeInactive, an inactive object hides its whole subtree.
        foreach (var child in transformComponent.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        var before = results.Count;
        CollectInChildren(results, includeInactive);
        return results.Count - before;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in transformComponent.children)
        {
            child.gameObject.CollectInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Begins with the object itself and ignores the active flags, so an inactive parent can
        // match.
        for (var t = transformComponent; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with this name in a running screen; a '/' path walks from a root.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static int FindGameObjectsWithTag(string tag, List<GameObject> results) => Engine.Current.FindAllWithTag(tag, results);

    internal void OnParentChanged()
    {
        var parentObject = transformComponent.parent?.gameObject;
        if (parentObject is null)
        {
            // An object taken off its parent becomes a root of the scene it is already in.
            scene.AddRoot(this);
        }
        else
        {
            // Must precede the scene change: it needs the old scene, and SetSceneRecursive won't
            // remove the root entry once the object has a parent.
            scene.RemoveRoot(this);
            if (!ReferenceEquals(parentObject.scene, scene))
            {
                SetSceneRecursive(parentObject.scene);
            }
        }

        Engine.Current.Lifecycle.RefreshHierarchy(this);
    }

    internal void SetSceneRecursive(Scene target)
    {
        // Only the object the call starts from can be a root. Its descendants have parents, so for
        // them just the scene field changes and the root lists are left alone.
        var wasRoot = transformComponent.parent is null;
        if (wasRoot)
        {
            scene.RemoveRoot(this);
        }

        scene = target;
        if (wasRoot)
        {
            target.AddRoot(this);
        }

        foreach (var child in transformComponent.children)
        {
            child.gameObject.SetSceneRecursive(target);
        }
    }

    internal void SetRootIndex(int index)
    {
        scene.roots.Remove(this);
        // Count is read after the removal: with 3 roots, index 5 is clamped to 2, the last place.
        // Call this for roots only, since Insert adds the object even if Remove found nothing.
        scene.roots.Insert(Math.Clamp(index, 0, scene.roots.Count), this);
    }

    public override string ToString() => name;
}
