/*
 * Finds by reflection which frame hooks a component type overrides and caches the answer per type,
 * as a mask that Scene.AddComponent tests to pick the updater lists.
 */
using System.Collections.Concurrent;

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

    /// <summary>
    /// True if any bit of f is set: Update and LateUpdate give 6, so FixedUpdate (6 &amp; 1) is
    /// false.
    /// </summary>
    public bool Has(HookFlags f) => (Flags & f) != 0;

    /// <summary>
    /// Threads racing on a new type may both run the factory, but they compute equal masks and one
    /// is kept.
    /// </summary>
    public static HookMask Of(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var flags = HookFlags.None;
        if (HookDispatch.Overrides(t, nameof(Component.FixedUpdate), Type.EmptyTypes))
        {
            flags |= HookFlags.FixedUpdate;
        }

        if (HookDispatch.Overrides(t, nameof(Component.Update), Type.EmptyTypes))
        {
            flags |= HookFlags.Update;
        }

        if (HookDispatch.Overrides(t, nameof(Component.LateUpdate), Type.EmptyTypes))
        {
            flags |= HookFlags.LateUpdate;
        }

        return new HookMask(flags);
    });
}
