/*
 * Guards the kit against static state that can change at run time, by handing the types of the
 * assembly that holds KitTags to StaticState.MutableStatics and expecting no findings. A second
 * test feeds the same check a nested class of known cases, so an empty answer in the first cannot
 * come from a check that sees nothing.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests;

public class StaticStateTests
{
    [Fact]
    public void The_kit_keeps_no_mutable_static_state()
    {
        // Objects find each other by tags once, at creation; a static would outlive its scene.
        Assert.Empty(StaticState.MutableStatics(typeof(KitTags).Assembly.GetTypes()));
    }

    private static class Leaky
    {
        public static int Counter = 1;
        public static readonly List<int> Seen = [];
        public static readonly int[] Table = [1, 2];
        public static readonly System.Collections.Frozen.FrozenSet<int> Fixed = System.Collections.Frozen.FrozenSet.ToFrozenSet([1, 2]);
#pragma warning disable CS0067 // Never raised: only its field is looked for.
        public static event Action? Changed;
#pragma warning restore CS0067
        public const int Limit = 3;

        public static GameObject? Target { get; set; }
    }

    [Fact]
    public void The_check_sees_writable_fields_property_stores_and_static_collections()
    {
        // Four of the seven members count: Counter, Seen, Changed and the field behind Target.
        // Table, Fixed and the constant Limit stay out.
        var found = StaticState.MutableStatics([typeof(Leaky)]);
        Assert.Equal(4, found.Count);
        Assert.Contains(found, f => f.EndsWith(".Counter", StringComparison.Ordinal));
        Assert.Contains(found, f => f.EndsWith(".Seen", StringComparison.Ordinal));
        Assert.Contains(found, f => f.Contains("Target", StringComparison.Ordinal));
        Assert.Contains(found, f => f.EndsWith(".Changed", StringComparison.Ordinal));
    }
}
