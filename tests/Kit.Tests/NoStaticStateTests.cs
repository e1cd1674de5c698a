using System.Reflection;
using System.Runtime.CompilerServices;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests;

public class NoStaticStateTests
{
    // Containers and scene references held statically are state even when the field is read-only.
    private static readonly Type[] s_stateful =
        [typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>)];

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

                var t = f.FieldType;
                var holdsState = !f.IsInitOnly
                    || (t.IsGenericType && Array.IndexOf(s_stateful, t.GetGenericTypeDefinition()) >= 0)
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
    public void No_type_of_the_kit_keeps_state_in_a_static_field()
    {
        // The kit finds its objects by tags and names in the scene, so two scenes or two engines never share state.
        var kit = Assembly.Load("FeralArena.Kit");
        Assert.Empty(MutableStatics(kit.GetTypes()));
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
