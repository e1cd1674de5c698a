using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace FeralArena.Kit.Tests;

public class StaticStateTests
{
    [Fact]
    public void The_kit_keeps_no_mutable_static_state()
    {
        // Objects find each other by tags once, at creation; a static would outlive its scene.
        var offenders = new List<string>();
        foreach (var type in typeof(KitTags).Assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                continue;
            }

            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute)))
                {
                    continue;
                }

                // A readonly array is a fixed table of level data; a readonly list or dictionary is shared state that grows.
                var growable = f.FieldType != typeof(string) && !f.FieldType.IsArray && typeof(IEnumerable).IsAssignableFrom(f.FieldType);
                if (!f.IsInitOnly || growable)
                {
                    offenders.Add($"{type.FullName}.{f.Name}");
                }
            }
        }

        Assert.Empty(offenders);
    }
}
