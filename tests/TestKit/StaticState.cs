using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using FeralArena.Platform;

namespace FeralArena.TestKit;

/// <summary>Finds the static fields of an assembly's types that hold state, which would outlive an engine.</summary>
public static class StaticState
{
    /// <summary>Static fields that hold state: writable ones (auto-property stores and event fields too), and read-only collections or scene references.</summary>
    public static List<string> MutableStatics(IEnumerable<Type> types)
    {
        var found = new List<string>();
        foreach (var type in types)
        {
            // The compiler's lambda caches are not state of ours.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                continue;
            }

            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral)
                {
                    continue;
                }

                // A read-only array is a fixed table of level data, and a frozen or immutable
                // collection one that cannot change; a read-only list, dictionary or scene
                // reference is shared state all the same.
                var t = f.FieldType;
                var frozen = t.Namespace is "System.Collections.Frozen" or "System.Collections.Immutable";
                var growable = t != typeof(string) && !t.IsArray && !frozen && typeof(IEnumerable).IsAssignableFrom(t);
                var holdsState = !f.IsInitOnly || growable
                    || typeof(Component).IsAssignableFrom(t) || typeof(GameObject).IsAssignableFrom(t);
                if (holdsState)
                {
                    found.Add($"{type.FullName}.{f.Name}");
                }
            }
        }

        return found;
    }
}
