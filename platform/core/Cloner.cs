/*
 * Copies a template's object tree in stages that must keep their order. CopyTree first builds all
 * objects and blank components and records each original with its copy in a map; only then can
 * fields be copied, since a field may point anywhere in the tree. Components are attached last.
 * For a pooled template the map stays on the copy, and Revive later uses it to rewrite the same
 * objects instead of building new ones. Both paths share the copiers that Compile builds per
 * component type, which call RemapInto for reference fields.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace FeralArena.Platform;

/// <summary>
/// Deep copies of object trees for <see cref="GameObject.Instantiate(GameObject, Vector3, Quaternion, Transform?)"/>.
/// Component fields are copied member by member by a copier compiled once per type (fields
/// marked <see cref="NoCopyAttribute"/> keep the constructor's value); references into the
/// copied tree are remapped; lists, arrays and dictionaries are copied into the copy's own.
/// Copies of a <see cref="GameObject.Pooled"/> template are recycled: a removed copy waits in its
/// scene and the next copy of that template is the same objects, rewritten from the template.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, Copier> s_copiers = new();
    private static readonly ConcurrentDictionary<Type, Copier> s_resetters = new();
    /// <summary>
    /// One constructed component per type, used only as the source of constructor values for the
    /// resetters.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Component> s_blanks = new();
    private static readonly ConcurrentDictionary<Type, Func<object, object?, Dictionary<object, object>, object>> s_listCopiers = new();
    /// <summary>
    /// Compile and ListCopierOf need these methods as reflection objects, to call them from
    /// expression trees or to close them over an element type.
    /// </summary>
    private static readonly MethodInfo s_remapInto = typeof(Cloner).GetMethod(nameof(RemapInto), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo s_setValue = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!;
    private static readonly MethodInfo s_copyListInto = typeof(Cloner).GetMethod(nameof(CopyListInto), BindingFlags.Static | BindingFlags.NonPublic)!;

    private delegate void Copier(Component from, Component to, Dictionary<object, object> map);

    public static GameObject Clone(GameObject template, Scene scene, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var lifecycle = scene.Engine.Lifecycle;
        // Paired with Resume in the finally block, so a constructor or copier that throws does not
        // leave the lifecycle deferred.
        lifecycle.Defer();
        try
        {
            if (template.Pooled && scene.TakePooled(template) is { } recycled)
            {
                Revive(template, recycled, scene, position, rotation, parent);
                return recycled;
            }

            // Keys compare by identity, so two originals that count themselves equal still get
            // separate copies.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var root = CopyTree(template, scene, map, null);
            if (template.Pooled)
            {
                // Kept for recycling: CanRecycle compares the two trees through this map, and
                // Revive finds each component's original in it.
                root.PoolSource = template;
                root.PoolMap = map;
            }

            Place(root, position, rotation, parent);
            foreach (var (original, copy) in map)
            {
                // Transforms are skipped because each new object brings its own, and CopyTree has
                // already filled in its local values.
                if (original is Component from && from is not Transform)
                {
                    CopierOf(from.GetType())(from, (Component)copy, map);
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
                    // FieldsOf leaves out the fields declared by Component itself, so the enabled
                    // state has to be carried over separately.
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

    /// <summary>Whether a removed copy still has its template's shape, so it can be recycled.</summary>
    internal static bool CanRecycle(GameObject root)
    {
        // A template that has stopped being pooled makes its earlier copies unfit for reuse as
        // well.
        if (root.PoolSource is not { Pooled: true } || root.PoolMap is not { } map)
        {
            return false;
        }

        foreach (var (original, copy) in map)
        {
            if (original is GameObject o)
            {
                var c = (GameObject)copy;
                // Revive rewrites the mapped objects but neither adds nor removes any, so the
                // counts must match. If the template has 3 live components and the copy was given
                // a fourth, 4 against 3 rejects it.
                if (c.Components.Count != LiveCount(o) || c.Transform.ChildCount != o.Transform.ChildCount || c.IsDestroyed)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// CopyTree leaves destroyed components out of a copy, so those still listed on the template
    /// must not be counted.
    /// </summary>
    private static int LiveCount(GameObject o)
    {
        var n = 0;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            n += components[i].Destroyed ? 0 : 1;
        }

        return n;
    }

    private static void Place(GameObject root, Vector3 position, Quaternion rotation, Transform? parent)
    {
        // The parent comes first: attaching with keepWorld false after setting the pose would
        // reinterpret it relative to the parent.
        if (parent is not null)
        {
            root.Transform.SetParent(parent, keepWorld: false);
        }

        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
    }

    /// <summary>
    /// Does for a recycled copy what Clone does for a new one, in separate passes over the saved
    /// map: objects first, then the pose, then component fields, and registration with the scene
    /// last, so that no component is refreshed while another still holds values from its previous
    /// use.
    /// </summary>
    private static void Revive(GameObject template, GameObject root, Scene scene, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var map = root.PoolMap!;
        foreach (var (original, copy) in map)
        {
            if (original is GameObject o)
            {
                ((GameObject)copy).ReviveFrom(o, scene);
            }
        }

        root.RefreshActiveAfterRevive();
        Place(root, position, rotation, parent);
        foreach (var (original, copy) in map)
        {
            if (original is Component from && from is not Transform)
            {
                var target = (Component)copy;
                target.ResetForReuse(from.Enabled);
                // The resetter and the copier write separate sets of fields: the first those
                // marked NoCopy, from a blank component, the second the rest, from the template.
                ResetterOf(target.GetType())(BlankOf(target.GetType()), target, map);
                CopierOf(from.GetType())(from, target, map);
            }
        }

        foreach (var (original, copy) in map)
        {
            if (original is Component from && from is not Transform)
            {
                var target = (Component)copy;
                scene.AddComponent(target);
                scene.Engine.Lifecycle.Refresh(target);
            }
        }
    }

    private static GameObject CopyTree(GameObject source, Scene scene, Dictionary<object, object> map, Transform? parent)
    {
        var copy = GameObject.CreateIn(source.Name, scene);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.SetActive(source.ActiveSelf);
        // Attached before the local values are copied, so these are set relative to the new
        // parent.
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }

        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        // The transform has its own entry so that fields of type Transform are remapped like those
        // holding a GameObject or another component.
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c is not Transform && !c.Destroyed)
            {
                // Runs the parameterless constructor, public or not, which every copied component
                // type must therefore have. NoCopy fields keep the values it sets.
                map[c] = Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            }
        }

        foreach (var child in source.Transform.Children)
        {
            CopyTree(child.GameObject, scene, map, copy.Transform);
        }

        return copy;
    }

    /// <summary>
    /// The value to store in a copy's field: remapped references, and collections copied into
    /// <paramref name="existing"/> (the copy's own collection) when it has the right type.
    /// </summary>
    internal static object? RemapInto(object? value, object? existing, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case GameObject or Component:
                // A reference to something outside the copied tree is not in the map and stays
                // shared with the template.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array array:
                {
                    var type = array.GetType();
                    // The copy's own array is reused when type and length match, which spares an
                    // allocation on recycling. It must not be the template's array, or writing
                    // remapped elements would change the template.
                    var copy = existing is Array e && e.GetType() == type && e.Length == array.Length && !ReferenceEquals(e, array)
                        ? e
                        : Array.CreateInstance(type.GetElementType()!, array.Length);
                    // Structs are copied whole, including any references inside them; only
                    // elements of reference types are remapped one by one.
                    if (type.GetElementType()!.IsValueType)
                    {
                        Array.Copy(array, copy, array.Length);
                    }
                    else
                    {
                        for (var i = 0; i < array.Length; i++)
                        {
                            copy.SetValue(RemapInto(array.GetValue(i), null, map), i);
                        }
                    }

                    return copy;
                }

            case IList when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                // If both sides hold the same list, null is passed to force a new one, because
                // CopyListInto clears its target before reading the source.
                return ListCopierOf(value.GetType())(value, ReferenceEquals(existing, value) ? null : existing, map);
            case IDictionary dict when value.GetType().IsGenericType:
                {
                    var copy = existing is IDictionary e && e.GetType() == value.GetType() && !ReferenceEquals(e, value)
                        ? e
                        : (IDictionary)Activator.CreateInstance(value.GetType())!;
                    copy.Clear();
                    foreach (DictionaryEntry entry in dict)
                    {
                        // Keys are remapped too, so a dictionary keyed by the template's
                        // components ends up keyed by the copy's.
                        copy[RemapInto(entry.Key, null, map)!] = RemapInto(entry.Value, null, map);
                    }

                    return copy;
                }

            default:
                // Other objects, an AudioClip for example, are shared by the template and its
                // copies.
                return value;
        }
    }

    private static object CopyListInto<T>(object source, object? existing, Dictionary<object, object> map)
    {
        var from = (List<T>)source;
        var to = existing as List<T> ?? new List<T>(from.Count);
        // Drops what the constructor or a recycled copy's previous use left in the list.
        to.Clear();
        if (typeof(T).IsValueType || typeof(T) == typeof(string))
        {
            to.AddRange(from);
        }
        else
        {
            foreach (var item in from)
            {
                to.Add((T)RemapInto(item, null, map)!);
            }
        }

        return to;
    }

    /// <summary>
    /// Closes CopyListInto over the element type and caches the delegate, so reflection is needed
    /// once per list type and lists of structs are copied without boxing.
    /// </summary>
    private static Func<object, object?, Dictionary<object, object>, object> ListCopierOf(Type listType) =>
        s_listCopiers.GetOrAdd(listType, static t =>
            s_copyListInto.MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<object, object?, Dictionary<object, object>, object>>());

    /// <summary>
    /// Rebinds each handler whose target lies in the copied tree and keeps the others, in the same
    /// order. With one handler on a template component and one static method, the copy gets the
    /// first bound to its own component and the second unchanged.
    /// </summary>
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

    private static Copier CopierOf(Type type) => s_copiers.GetOrAdd(type, static t => Compile(t, FieldsOf(t, noCopy: false), remap: true));

    /// <summary>Puts a recycled component's run-time state (its [NoCopy] values) back to what its constructor gives.</summary>
    private static Copier ResetterOf(Type type) => s_resetters.GetOrAdd(type, static t =>
    {
        // Only value types are reset. The blank is shared by all components of its type, so
        // assigning its reference fields would make recycled copies share one object. For an
        // AudioSource, Main is cleared while OneShots stays the component's own list.
        var valueFields = Array.FindAll(FieldsOf(t, noCopy: true), static f => f.FieldType.IsValueType);
        return Compile(t, valueFields, remap: false);
    });

    private static Component BlankOf(Type type) => s_blanks.GetOrAdd(type, static t => (Component)Activator.CreateInstance(t, nonPublic: true)!);

    /// <summary>
    /// Builds one method that casts both components to their concrete type and assigns field after
    /// field. Strings and value types are assigned directly; with remap on, other references go
    /// through RemapInto together with the target's current value, so that its collections can be
    /// reused.
    /// </summary>
    private static Copier Compile(Type type, FieldInfo[] fields, bool remap)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(from, type)),
            Expression.Assign(dst, Expression.Convert(to, type)),
        };
        foreach (var f in fields)
        {
            Expression value = Expression.Field(src, f);
            if (remap && !f.FieldType.IsValueType && f.FieldType != typeof(string))
            {
                var call = Expression.Call(s_remapInto, Expression.Convert(value, typeof(object)), Expression.Convert(Expression.Field(dst, f), typeof(object)), map);
                value = Expression.Convert(call, f.FieldType);
            }

            // An expression tree cannot assign a readonly field, so those are set through
            // reflection, which boxes value types.
            body.Add(f.IsInitOnly
                ? Expression.Call(Expression.Constant(f), s_setValue, Expression.Convert(dst, typeof(object)), Expression.Convert(value, typeof(object)))
                : Expression.Assign(Expression.Field(dst, f), value));
        }

        return Expression.Lambda<Copier>(Expression.Block([src, dst], body), from, to, map).Compile();
    }

    private static FieldInfo[] FieldsOf(Type type, bool noCopy)
    {
        var all = s_fields.GetOrAdd(type, static t =>
        {
            var list = new List<FieldInfo>();
            // Reflection on a derived type does not return the private fields of its bases, so
            // each level is asked for its own. The walk stops at Component, whose state Clone and
            // ResetForReuse handle.
            for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
            {
                list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }

            return [.. list];
        });
        // The cache holds the unfiltered list. The copier and the resetter each take their side of
        // the NoCopy split, so a field is never handled by both.
        return Array.FindAll(all, f => f.IsDefined(typeof(NoCopyAttribute), inherit: false) == noCopy);
    }
}

/// <summary>
/// Marks run-time state that a copy must not share (physics bodies, caches, handles): the copy
/// keeps the value its constructor gave.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute
{
}
