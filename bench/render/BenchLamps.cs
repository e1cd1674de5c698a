using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>Point lights that circle the main camera at a few metres, flickering, so every nearby draw takes its full set of lights.</summary>
internal sealed class BenchLamps : Component
{
    public int Index;
    public int Count = 1;

    public static void Place(Scene scene, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var o = new GameObject($"Bench lamp {i}");
            o.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.6f + (0.05f * i), 0.3f), Intensity = 0.6f, Range = 14f });
            o.AddComponent(new BenchLamps { Index = i, Count = count });
        }
    }

    protected internal override void LateUpdate()
    {
        if (Camera.Main is not { } cam)
        {
            return;
        }

        var t = Time.Elapsed + (Index * MathF.Tau / Count);
        Transform.Position = cam.Transform.Position + new Vector3(MathF.Cos(t) * 5f, 0.5f, MathF.Sin(t) * 5f);
        GetComponent<Light>()!.Intensity = 0.5f + (0.1f * MathF.Sin(t * 13f));
    }
}
