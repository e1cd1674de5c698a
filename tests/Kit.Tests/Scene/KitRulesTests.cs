/*
 * Uses reflection to walk the types of the assembly that holds polygon_fps_controller and gathers
 * each static field that is neither readonly nor const, passing over names with '<'; the test
 * needs an empty list, so a failure names the offenders.
 */
using System.Reflection;

namespace FeralArena.Kit.Tests.Scene;

public class KitRulesTests
{
    [Fact]
    public void The_kit_keeps_no_mutable_static_fields()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(polygon_fps_controller).Assembly.GetTypes())
        {
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Compiler-made caches of lambdas are no state of ours.
                if (!f.IsInitOnly && !f.IsLiteral && !f.Name.Contains('<') && !type.Name.Contains('<'))
                {
                    offenders.Add($"{type.Name}.{f.Name}");
                }
            }
        }

        Assert.Empty(offenders);
    }
}
