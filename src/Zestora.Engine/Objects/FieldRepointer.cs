using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Zestora.Engine;

/// <summary>
/// Re-points a copied component's reference fields at their copies, one compiled method per type:
/// each field read and written directly, with the helper its declared type calls for (an object
/// or component is looked up in the copy map, an array or list copied with its items looked up);
/// a field whose declared type can hold none of these is not touched. Where code cannot be
/// generated at run time, fields go through reflection instead, to the same effect.
/// </summary>
internal static class FieldRepointer
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Dictionary<object, object>>> Compiled = new();
    private static readonly ConcurrentDictionary<Type, Func<IList, Dictionary<object, object>, IList>> ListCopiers = new();
    private static readonly MethodInfo MapObjectMethod = Helper(nameof(MapObject));
    private static readonly MethodInfo MapArrayMethod = Helper(nameof(MapArray));
    private static readonly MethodInfo MapAnyMethod = Helper(nameof(MapAny));
    private static readonly MethodInfo MapListMethod = Helper(nameof(MapList));

    public static void Repoint(Component copy, Dictionary<object, object> map) =>
        Compiled.GetOrAdd(copy.GetType(), Compile)(copy, map);

    /// <summary>A field's value in the copy: what the copy map says, a copied array or list, or the value itself.</summary>
    internal static object? MapAny(object? value, Dictionary<object, object> map) => value switch
    {
        null => null,
        GameObject or Component => MapObject(value, map),
        Array array => MapArray(array, map),
        IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>) =>
            ListCopiers.GetOrAdd(value.GetType(), ListCopier)(list, map),
        _ => value,
    };

    private static object? MapObject(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out var mapped) ? mapped : value;

    private static Array? MapArray(Array? array, Dictionary<object, object> map)
    {
        if (array is null)
        {
            return null;
        }

        var copy = (Array)array.Clone();
        if (copy is object?[] items)
        {
            for (var i = 0; i < items.Length; i++)
            {
                if (items[i] is { } item && map.TryGetValue(item, out var mapped))
                {
                    items[i] = mapped;
                }
            }
        }

        return copy;
    }

    // Only a list of exactly List<T> is copied; a type derived from it is kept, as any other object.
    private static List<T>? MapList<T>(List<T>? list, Dictionary<object, object> map)
    {
        if (list is null || list.GetType() != typeof(List<T>))
        {
            return list;
        }

        var copy = new List<T>(list.Count);
        foreach (var item in list)
        {
            copy.Add(item is not null && map.TryGetValue(item, out var mapped) ? (T)mapped : item);
        }

        return copy;
    }

    private static Func<IList, Dictionary<object, object>, IList> ListCopier(Type listType)
    {
        var copy = MapListMethod.MakeGenericMethod(listType.GetGenericArguments()[0]);
        return (list, map) => (IList)copy.Invoke(null, [list, map])!;
    }

    private static Action<Component, Dictionary<object, object>> Compile(Type type)
    {
        var fields = FieldsOf(type);
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            return (copy, map) =>
            {
                foreach (var field in fields)
                {
                    field.SetValue(copy, MapAny(field.GetValue(copy), map));
                }
            };
        }

        // Skipping visibility lets the method write private and readonly fields, as reflection could.
        var method = new DynamicMethod($"Repoint_{type.Name}", null, [typeof(Component), typeof(Dictionary<object, object>)], type.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var typed = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, typed);
        foreach (var field in fields)
        {
            var helper = HelperFor(field.FieldType);
            il.Emit(OpCodes.Ldloc, typed);
            il.Emit(OpCodes.Ldloc, typed);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Call, helper);
            if (helper.ReturnType != field.FieldType)
            {
                il.Emit(OpCodes.Castclass, field.FieldType);
            }

            il.Emit(OpCodes.Stfld, field);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Dictionary<object, object>>>();
    }

    private static MethodInfo HelperFor(Type declared)
    {
        if (declared == typeof(GameObject) || declared.IsSubclassOf(typeof(Component)))
        {
            return MapObjectMethod;
        }

        if (declared.IsArray)
        {
            return MapArrayMethod;
        }

        if (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>))
        {
            return MapListMethod.MakeGenericMethod(declared.GetGenericArguments()[0]);
        }

        return MapAnyMethod;
    }

    // Reference-typed instance fields of the component's own classes (the engine's bookkeeping on
    // Component, Behaviour and Transform is handled by CloneShallow and AttachCopy), less those
    // whose declared type could never hold an object, a component, an array or a list.
    private static FieldInfo[] FieldsOf(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var c = type; c is not null && c != typeof(Behaviour) && c != typeof(Component) && c != typeof(Transform); c = c.BaseType)
        {
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && f.GetCustomAttribute<NotCopiedAttribute>() is null && MayHoldCopied(f.FieldType))
                {
                    fields.Add(f);
                }
            }
        }

        return fields.ToArray();
    }

    private static bool MayHoldCopied(Type declared) =>
        !declared.IsSealed || declared == typeof(GameObject) || declared.IsSubclassOf(typeof(Component)) || declared.IsArray
        || (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>));

    private static MethodInfo Helper(string name) =>
        typeof(FieldRepointer).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!;
}
