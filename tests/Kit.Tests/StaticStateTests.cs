using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests;

public class StaticStateTests
{
    /// <summary>Static fields that hold state: writable ones (auto-property stores too), and read-only collections or scene references.</summary>
    private static List<string> MutableStatics(IEnumerable<Type> types)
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

                // A read-only array is a fixed table of level data; a read-only list, dictionary or
                // scene reference is shared state all the same.
                var t = f.FieldType;
                var growable = t != typeof(string) && !t.IsArray && typeof(IEnumerable).IsAssignableFrom(t);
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

    [Fact]
    public void The_kit_keeps_no_mutable_static_state()
    {
        // Objects find each other by tags once, at creation; a static would outlive its scene.
        Assert.Empty(MutableStatics(typeof(KitTags).Assembly.GetTypes()));
    }

    private static class Leaky
    {
        public static int Counter = 1;
        public static readonly List<int> Seen = [];
        public static readonly int[] Table = [1, 2];
        public const int Limit = 3;

        public static GameObject? Target { get; set; }
    }

    [Fact]
    public void The_check_sees_writable_fields_property_stores_and_static_collections()
    {
        var found = MutableStatics([typeof(Leaky)]);
        Assert.Equal(3, found.Count);
        Assert.Contains(found, f => f.EndsWith(".Counter", StringComparison.Ordinal));
        Assert.Contains(found, f => f.EndsWith(".Seen", StringComparison.Ordinal));
        Assert.Contains(found, f => f.Contains("Target", StringComparison.Ordinal));
    }
}
