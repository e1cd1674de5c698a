using System.Reflection;

namespace FeralArena.Platform;

/// <summary>
/// The two things every event delivery needs: calling a hook on the components of an object
/// without one failing hook stopping the frame, and telling which hooks a type overrides.
/// </summary>
internal static class HookDispatch
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Calls <paramref name="hook"/> with <paramref name="arg"/> on every active and enabled
    /// component of <paramref name="obj"/>, in order; an exception is logged as
    /// <paramref name="name"/> of its component and the next one still runs. Allocates nothing
    /// when <paramref name="hook"/> is a static lambda (the compiler caches it).
    /// </summary>
    public static void CallOnActive<TArg>(GameObject obj, string name, Action<Component, TArg> hook, TArg arg)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                hook(comp, arg);
            }
            catch (Exception e)
            {
                Lifecycle.ReportException(comp, name, e);
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="type"/> overrides the <see cref="Component"/> hook
    /// <paramref name="name"/> taking <paramref name="parameters"/>. Reflection: callers cache the answer per type.
    /// </summary>
    public static bool Overrides(Type type, string name, Type[] parameters)
    {
        var m = type.GetMethod(name, Instance, parameters);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
