/*
 * Turns the scene's static walkable colliders into a height field by casting one ray down through
 * the centre of each grid cell. Bake sizes the grid from the combined bounds of those colliders,
 * then records a height per column and lets HasRoom decide whether an agent fits above it. Erode
 * runs last, since it needs the finished open and height arrays of all columns, and its result
 * becomes the grid's walkable flags.
 */
using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Bakes a <see cref="NavGrid"/> from a scene's static colliders marked <see cref="Collider.Walkable"/>.</summary>
internal static class NavMeshBaker
{
    public static NavGrid Bake(Scene scene, NavMeshSettings s)
    {
        var world = scene.GetSystem<PhysicsWorld>();
        var colliders = new List<Collider>();
        scene.FindComponents(colliders);
        var any = false;
        var bounds = default(Bounds);
        foreach (var c in colliders)
        {
            if (c.Walkable && c.IsActiveAndEnabled && !c.IsTrigger && c.AttachedRigidBody is null)
            {
                if (!any)
                {
                    bounds = c.Bounds;
                    any = true;
                }
                else
                {
                    bounds.Encapsulate(c.Bounds);
                }
            }
        }

        var size = s.CellSize;
        if (!any)
        {
            // With nothing to stand on, a single closed cell keeps the grid valid while every
            // walkability test on it fails.
            return new NavGrid(s, Vector3.Zero, 1, 1, [0f], [false]);
        }

        var min = bounds.Min;
        var max = bounds.Max;
        // Rounds up so a partial cell still covers the edge: 10.2 units at 0.5 gives 21 cells. A
        // zero extent still gets one.
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / size));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / size));
        var origin = new Vector3(min.X, 0f, min.Z);
        var height = new float[width * depth];
        var open = new bool[width * depth];
        var hits = new List<RaycastHit>();
        var overlaps = new List<Collider>();
        var top = max.Y + 1f;
        var cosLimit = MathF.Cos(s.MaxSlope * Mathx.Deg2Rad);
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector3(origin.X + ((x + 0.5f) * size), top, origin.Z + ((z + 0.5f) * size));
                hits.Clear();
                // The ray overshoots the bounds by one unit at both ends: for heights 0 to 10 it
                // starts at 11 and ends at -1.
                world.RaycastAll(p, -Vector3.UnitY, hits, top - min.Y + 1f);
                RaycastHit? surface = null;
                // The first static hit wins, so getting the top-most surface depends on hits being
                // ordered nearest first.
                foreach (var h in hits)
                {
                    if (h.Collider is { } hc && hc.AttachedRigidBody is null && hc is not CharacterBody)
                    {
                        surface = h;
                        break;
                    }
                }

                // An obstacle on top closes the column even when floor lies beneath it. A 45
                // degree limit needs a normal Y of at least about 0.707.
                if (surface is not { } s0 || !s0.Collider!.Walkable || s0.Normal.Y < cosLimit)
                {
                    continue;
                }

                var i = (z * width) + x;
                height[i] = s0.Point.Y;
                open[i] = HasRoom(world, s0.Point, s, overlaps);
            }
        }

        var walkable = Erode(open, height, width, depth, s);
        return new NavGrid(s, origin, width, depth, height, walkable);
    }

    private static bool HasRoom(PhysicsWorld world, Vector3 floor, NavMeshSettings s, List<Collider> overlaps)
    {
        var r = s.AgentRadius * 0.9f;
        // The lowest sphere's underside sits at step height, so obstacles an agent can step over
        // don't block. Defaults give r = 0.45 and centres at 0.85 and 1.3.
        for (var y = s.StepHeight + r; y <= s.AgentHeight - r + 1e-3f; y += r)
        {
            overlaps.Clear();
            world.OverlapSphere(floor + new Vector3(0, y, 0), r, overlaps);
            foreach (var c in overlaps)
            {
                if (!c.Walkable && c.AttachedRigidBody is null && c is not CharacterBody)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Keeps only cells whose neighbours within the agent radius are open and joined, so agents keep off edges.</summary>
    private static bool[] Erode(bool[] open, float[] height, int width, int depth, NavMeshSettings s)
    {
        // The 0.01 stops rounding noise in an exact ratio from adding a ring: 0.5 / 0.5 gives 1,
        // not 2.
        var reach = (int)MathF.Ceiling((s.AgentRadius / s.CellSize) - 0.01f);
        // Kept separate from open, because eroding in place would let closed cells spread to later
        // ones.
        var result = new bool[open.Length];
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (z * width) + x;
                if (!open[i])
                {
                    continue;
                }

                var ok = true;
                for (var dz = -reach; dz <= reach && ok; dz++)
                {
                    for (var dx = -reach; dx <= reach; dx++)
                    {
                        var nx = x + dx;
                        var nz = z + dz;
                        // Trims the square to a rough disc: reach 1 keeps diagonals (2 <= 2),
                        // reach 2 drops its corners (8 > 6).
                        if ((dx * dx) + (dz * dz) > (reach * reach) + reach)
                        {
                            continue;
                        }

                        var n = (nz * width) + nx;
                        // Range checks must precede open[n]. The height allowance grows per cell,
                        // so ramps survive: two cells away permits 0.8 at a 0.4 step.
                        if (nx < 0 || nz < 0 || nx >= width || nz >= depth || !open[n]
                            || MathF.Abs(height[n] - height[i]) > s.StepHeight * Math.Max(Math.Abs(dx), Math.Abs(dz)))
                        {
                            ok = false;
                            break;
                        }
                    }
                }

                result[i] = ok;
            }
        }

        return result;
    }
}
