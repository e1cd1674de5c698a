using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace FeralArena.Platform;

/// <summary>
/// Deep copies of object trees for <see cref="GameObject.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>.
/// Component fields are copied member by member (fields marked <see cref="NoCopyAttribute"/>
/// keep the constructor's value); references into the copied tree are remapped.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Clone(GameObject template, Scene scene, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var lifecycle = scene.Engine.Lifecycle;
        lifecycle.Defer();
        try
        {
            var root = CopyTree(template, scene, map, null);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, keepWorld: false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            foreach (var (original, copy) in map)
            {
                if (original is Component from && from is not Transform)
                {
                    CopyFields(from, (Component)copy, map);
                }
            }

            // Attach only after every field is in place, so Awake sees a wired copy.
            foreach (var (original, copy) in map)
            {
                if (original is Component from && from is not Transform)
                {
                    var target = (Component)copy;
                    var owner = (GameObject)map[from.GameObject];
                    owner.AddComponent(target);
                    if (!from.Enabled)
                    {
                        target.Enabled = false;
                    }
                }
            }

            return root;
        }
        finally
        {
            lifecycle.Resume();
        }
    }

    private static GameObject CopyTree(GameObject source, Scene scene, Dictionary<object, object> map, Transform? parent)
    {
        var copy = GameObject.CreateIn(source.Name, scene);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActive(source.ActiveSelf);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }

        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c is not Transform && !c.Destroyed)
            {
                map[c] = Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            }
        }

        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.GameObject, scene, map, copy.Transform);
        }

        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(Remap(array.GetValue(i), map), i);
                    }

                    return copy;
                }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        copy.Add(Remap(item, map));
                    }

                    return copy;
                }

            case IDictionary dict when value.GetType().IsGenericType:
                {
                    var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                    foreach (DictionaryEntry e in dict)
                    {
                        copy[Remap(e.Key, map)!] = Remap(e.Value, map);
                    }

                    return copy;
                }

            default:
                return value;
        }
    }

    private static Delegate? RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var piece = part.Target is not null && map.TryGetValue(part.Target, out var target)
                ? Delegate.CreateDelegate(part.GetType(), target, part.Method)
                : part;
            result = Delegate.Combine(result, piece);
        }

        return result;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsDefined(typeof(NoCopyAttribute), inherit: false))
                {
                    list.Add(f);
                }
            }
        }

        return [.. list];
    });
}

/// <summary>
/// Marks run-time state that a copy must not share (physics bodies, caches, handles): the copy
/// keeps the value its constructor gave.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute
{
}
