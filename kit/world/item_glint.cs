using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A small warm spark that hovers over a pick-up item and breathes, so dark attachments on dark
/// dirt are seen from across the yard. It stays above the item however the item fell.
/// </summary>
public sealed class item_glint : Component
{
    /// <summary>The spark, a child of the item.</summary>
    public GameObject? spark;

    /// <summary>Height over the item's centre (units) and the spark's size at its brightest.</summary>
    public float height = 0.16f, size = 0.05f;

    /// <summary>Puts a spark on <paramref name="item"/> (a template: every copy gets its own).</summary>
    public static void Add(GameObject item, Mesh mesh, Material material)
    {
        var spark = new GameObject("glint", item.Transform);
        spark.AddComponent(new MeshRenderer { Mesh = mesh, Materials = [material], CastShadows = false });
        item.AddComponent(new item_glint { spark = spark });
    }

    protected override void LateUpdate()
    {
        if (spark is null)
        {
            return;
        }

        var t = spark.Transform;
        t.Position = Transform.Position + new Vector3(0f, height, 0f);
        // Each item breathes on its own beat, from where it lies.
        var phase = (Time.Elapsed * 3f) + (Transform.Position.X * 1.7f);
        t.LocalScale = new Vector3(size * (0.55f + (0.45f * MathF.Sin(phase))) / MathF.Max(1e-3f, Transform.LossyScale.X));
    }
}
