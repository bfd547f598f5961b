using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Zestora.Engine;

/// <summary>
/// Deep copy of an object tree: each component is shallow-copied, then every field that refers to
/// an object or component inside the copied tree is re-pointed at its copy (also inside arrays and
/// lists). References to objects outside the tree stay. Arrays and lists are copied so a copy never
/// shares a container with its template.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, float? rotationZ, bool worldPlacement)
    {
        if (!original.IsAlive)
        {
            throw new ArgumentException("Can't copy a destroyed object", nameof(original));
        }

        var engine = Engine.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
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
                    Repoint(c, map);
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

    private static void Repoint(Component copy, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            switch (value)
            {
                case null:
                    break;
                case GameObject or Component:
                    if (map.TryGetValue(value, out var mapped))
                    {
                        field.SetValue(copy, mapped);
                    }

                    break;
                case Array array:
                    var arrayCopy = (Array)array.Clone();
                    if (!array.GetType().GetElementType()!.IsValueType)
                    {
                        for (var i = 0; i < arrayCopy.Length; i++)
                        {
                            var item = arrayCopy.GetValue(i);
                            if (item is not null && map.TryGetValue(item, out var m))
                            {
                                arrayCopy.SetValue(m, i);
                            }
                        }
                    }

                    field.SetValue(copy, arrayCopy);
                    break;
                case IList list when IsGenericList(value.GetType()):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        listCopy.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
                    }

                    field.SetValue(copy, listCopy);
                    break;
            }
        }
    }

    private static bool IsGenericList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    // Reference-typed instance fields of the component's own classes (the engine's bookkeeping on
    // Component, Behaviour and Transform is handled by CloneShallow and AttachCopy).
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Behaviour) && c != typeof(Component) && c != typeof(Transform); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && f.GetCustomAttribute<NotCopiedAttribute>() is null)
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    });
}
