using System.Collections.Concurrent;
using System.Reflection;

namespace FeralArena.Platform;

/// <summary>
/// Marks a component's reference (a field or property) it cannot work without; one left unset is
/// an error in the log when the component starts, naming the component, its object and the
/// reference. References without the mark are optional: the component copes without them.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute;

/// <summary>Checks a component's <see cref="RequiredAttribute"/> references as it starts.</summary>
internal static class RequiredReferences
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> s_members = new();

    public static void Check(Component c)
    {
        var members = s_members.GetOrAdd(c.GetType(), Find);
        foreach (var m in members)
        {
            var value = m is FieldInfo f ? f.GetValue(c) : ((PropertyInfo)m).GetValue(c);
            if (value is null)
            {
                Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' is missing its required reference '{m.Name}'.");
            }
        }
    }

    private static MemberInfo[] Find(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var found = new List<MemberInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMembers(all | BindingFlags.DeclaredOnly))
            {
                if (m is FieldInfo or PropertyInfo && m.IsDefined(typeof(RequiredAttribute)))
                {
                    found.Add(m);
                }
            }
        }

        return [.. found];
    }
}
