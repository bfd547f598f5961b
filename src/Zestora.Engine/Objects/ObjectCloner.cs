using System.Numerics;

namespace Zestora.Engine;

/// <summary>
/// Deep copy of an object tree: each component is shallow-copied, then every field that refers to
/// an object or component inside the copied tree is re-pointed at its copy (also inside arrays and
/// lists). References to objects outside the tree stay. Arrays and lists are copied so a copy never
/// shares a container with its template.
/// </summary>
internal static class ObjectCloner
{
    [ThreadStatic]
    private static Dictionary<object, object>? spareMap;

    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, float? rotationZ, bool worldPlacement)
    {
        if (!original.IsAlive)
        {
            throw new ArgumentException("Can't copy a destroyed object", nameof(original));
        }

        var engine = Engine.Current;
        // One map serves every copy; a copy made while another is under way gets its own.
        var map = spareMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        spareMap = null;
        var scene = parent?.gameObject.scene ?? engine.CreationScene;

        engine.Lifecycle.Suspend();
        GameObject root;
        try
        {
            root = CopyTree(original, null, scene, map);
            foreach (var pair in map)
            {
                if (pair.Value is Component c)
                {
                    FieldRepointer.Repoint(c, map);
                }
            }

            root.name = original.name + "(Clone)";
            if (original.isTemplate)
            {
                root.ClearTemplateFlagForCopy();
                root.activeSelfFlag = true;
            }

            if (parent is not null)
            {
                root.transform.SetParent(parent, worldPositionStays: false);
            }
            else
            {
                scene.AddRoot(root);
            }

            if (worldPlacement)
            {
                root.transform.position = position!.Value;
                root.transform.rotation = rotationZ!.Value;
            }
            else if (parent is null)
            {
                root.transform.localPosition = original.transform.position;
                root.transform.localRotation = original.transform.rotation;
            }

            foreach (var pair in map)
            {
                if (pair.Value is Component c)
                {
                    c.RunOnCloned((Component)pair.Key);
                }
            }
        }
        finally
        {
            map.Clear();
            spareMap = map;
            engine.Lifecycle.Resume();
        }

        engine.Lifecycle.RefreshHierarchy(root);
        return root;
    }

    public static T CounterpartOf<T>(T original, GameObject copyRoot) where T : Component =>
        (T)copyRoot.components[original.gameObject.components.IndexOf(original)];

    private static GameObject CopyTree(GameObject source, Transform? parentCopy, Scene scene, Dictionary<object, object> map)
    {
        var transformCopy = (Transform)source.transform.CloneShallow();
        var copy = new GameObject(source.name, scene, transformCopy)
        {
            tag = source.tag,
        };
        copy.activeSelfFlag = source.activeSelfFlag;
        transformCopy.AttachCopy(parentCopy);
        map[source] = copy;
        map[source.transform] = transformCopy;

        foreach (var component in source.components)
        {
            if (component is Transform || component.destroyed)
            {
                continue;
            }

            var c = component.CloneShallow();
            c.Attach(copy);
            copy.components.Add(c);
            map[component] = c;
        }

        foreach (var child in source.transform.children)
        {
            CopyTree(child.gameObject, transformCopy, scene, map);
        }

        return copy;
    }
}
