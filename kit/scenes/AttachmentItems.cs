using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The attachments as pick-up items: each one's model, taken from a rifle model (the pistol's
/// are the same kinds), on an item tagged "eq" with its <see cref="equipment"/> ID, a box collider
/// around the model and a light rigid body, so a dropped one falls and settles.
/// </summary>
public static class AttachmentItems
{
    /// <summary>Template names (the controller's fields) with the ID each item carries.</summary>
    public static readonly (string Template, string Id)[] All =
    [
        ("lamp_a", "lamp_a"), ("lamp_laser_a", "lamp_laser_a"), ("lamp_laser_b", "lamp_laser_b"), ("laser_a", "laser_a"),
        ("red_dot_a", "red_dot_a"), ("red_dot_b", "red_dot_b"), ("red_dot_c", "red_dot_c"), ("red_dot_d", "red_dot_d"), ("red_dot_e", "red_dot_e"),
        ("scope_a", "scope_a"), ("scope_b", "scope_b"), ("scope_c", "scope_c"),
        ("suppressor_a", "suppressor_a"), ("suppressor_clustersub", "suppressor_b"), ("suppressor_c", "suppressor_c"), ("suppressor_d", "suppressor_d"),
    ];

    /// <summary>One item template per entry of <see cref="All"/>, by template name.</summary>
    public static Dictionary<string, GameObject> Templates(KitLook look)
    {
        var source = GameObject.CreateTemplate("attachment_models");
        var model = WeaponModels.Rifle(look, source.Transform, hands: false);
        var items = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var (name, id) in All)
        {
            // The fourth rifle suppressor's model stands in for the one nobody can mount.
            var part = model.Mounts[name == "suppressor_clustersub" ? "suppressor_mac10" : name];
            var item = GameObject.CreateTemplate(name);
            item.Tag = KitTags.Eq;
            var origin = part.Transform.LocalPosition;
            part.Transform.SetParent(item.Transform, keepWorld: false);
            part.Transform.LocalPosition = Vector3.Zero;
            part.SetActive(true);
            if (model.Mounts.TryGetValue(name + "_cam_obj", out var extra) && !ReferenceEquals(extra.Transform.Parent, part.Transform))
            {
                // A magnifier sits behind its red dot on the rail: it goes with the item.
                extra.Transform.SetParent(item.Transform, keepWorld: false);
                extra.Transform.LocalPosition -= origin;
                extra.SetActive(true);
            }

            // A lying laser projects nothing.
            foreach (var laser in LaserScripts(item))
            {
                GameObject.Destroy(laser);
            }

            var (centre, size) = Bounds(item);
            item.AddComponent(new BoxCollider { Center = centre, Size = Vector3.Max(size, new Vector3(0.03f)) });
            item.AddComponent(new RigidBody { Mass = 0.3f });
            item.AddComponent(new equipment { ID = id });
            item_glint.Add(item, look.SmallSphere, look.GlintMat);
            items[name] = item;
        }

        return items;
    }

    private static List<laser_script> LaserScripts(GameObject item)
    {
        var list = new List<laser_script>();
        item.GetComponentsInChildren(list, includeInactive: true);
        foreach (var l in list)
        {
            if (l.point is { } dot)
            {
                GameObject.Destroy(dot);
            }
        }

        // Nor does it shine: its beam and its lamp are the mounted one's.
        var beams = new List<laser_beam>();
        item.GetComponentsInChildren(beams, includeInactive: true);
        foreach (var b in beams)
        {
            GameObject.Destroy(b.beam);
            GameObject.Destroy(b);
        }

        var lights = new List<Light>();
        item.GetComponentsInChildren(lights, includeInactive: true);
        foreach (var light in lights)
        {
            GameObject.Destroy(light.GameObject);
        }

        return list;
    }

    /// <summary>The box around the item's meshes, in the item's space (unit meshes scaled by their parts).</summary>
    private static (Vector3 Centre, Vector3 Size) Bounds(GameObject item)
    {
        var renderers = new List<MeshRenderer>();
        item.GetComponentsInChildren(renderers, includeInactive: true);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh is null || r.GameObject.IsDestroyed)
            {
                continue;
            }

            var lo = r.Mesh.BoundsMin;
            var hi = r.Mesh.BoundsMax;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var p = item.Transform.InverseTransformPoint(r.Transform.TransformPoint(corner));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        return min.X > max.X ? (Vector3.Zero, new Vector3(0.05f)) : ((min + max) / 2f, max - min);
    }
}
