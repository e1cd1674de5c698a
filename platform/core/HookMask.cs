using System.Collections.Concurrent;
using System.Reflection;

namespace FeralArena.Platform;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop skips the rest.</summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

internal readonly record struct HookMask(HookFlags Flags)
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    public bool Has(HookFlags f) => (Flags & f) != 0;

    public static HookMask Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var flags = HookFlags.None;
        if (Overrides(t, nameof(Component.FixedUpdate)))
        {
            flags |= HookFlags.FixedUpdate;
        }

        if (Overrides(t, nameof(Component.Update)))
        {
            flags |= HookFlags.Update;
        }

        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            flags |= HookFlags.LateUpdate;
        }

        return new HookMask(flags);
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
