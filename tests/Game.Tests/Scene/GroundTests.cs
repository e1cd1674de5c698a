using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Scene;

/// <summary>The island's field: gentle swells that the eye, the feet and the navigation share.</summary>
public sealed class GroundTests
{
    [Fact]
    public void The_field_rolls_gently_facing_up_and_stays_level_on_every_pad()
    {
        var (verts, tris) = IslandGround.FieldCollider();
        var (low, high) = IslandGround.FieldRange();
        Assert.InRange(high - low, 0.7f, 2.5f);

        var steepest = 0f;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var (a, b, c) = (verts[tris[t]], verts[tris[t + 1]], verts[tris[t + 2]]);
            // Counter-clockwise seen from above: the side the physics collides with is the top.
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(n.Y > 0f, $"triangle {t / 3} faces down");
            // Past the invisible walls the lip rolls down to the beach; nobody's feet reach there.
            if (MathF.Max(MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Z)), MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Z))) <= 59.6f)
            {
                steepest = MathF.Max(steepest, MathF.Acos(n.Y) * Mathx.Rad2Deg);
            }

            // The collider is the drawn surface itself.
            var mid = (a + b + c) / 3f;
            Assert.Equal(mid.Y, IslandGround.SurfaceHeight(mid.X, mid.Z), 0.002f);
        }

        Assert.InRange(steepest, 2f, 15f);
        foreach (var (centre, half) in ArenaLevel.FlatPads)
        {
            for (var k = 0; k < 9; k++)
            {
                // Inside the field: a board's pad may reach past it, over the rim.
                var at = Vector2.Clamp(centre + (half * new Vector2((k % 3) - 1, (k / 3) - 1)), new Vector2(-59f), new Vector2(59f));
                Assert.True(MathF.Abs(IslandGround.SurfaceHeight(at.X, at.Y)) < 1e-4f, $"the pad at {centre} is not level at {at}");
            }
        }

        // Level along the edge, where the fence runs and the rim begins.
        foreach (var along in new[] { -50f, -3f, 41f })
        {
            Assert.Equal(0f, IslandGround.SurfaceHeight(along, 57.5f), 4);
            Assert.Equal(0f, IslandGround.SurfaceHeight(-57.5f, along), 4);
        }
    }

    [Fact]
    public void The_player_walks_over_the_swells_on_them_and_the_monsters_run_on_them()
    {
        using var world = PlayWorld.Open(out var character);
        world.Settings.SetInt(SettingsKeys.MouseLook, 0);
        world.Step();
        var player = character.GameObject.Transform;
        // The spawn is set on the ground where it lies, a hair above it.
        Assert.InRange(player.Position.Y - IslandGround.SurfaceHeight(player.Position.X, player.Position.Z), PlayerRig.EyeHeight - 0.02f, PlayerRig.EyeHeight + 0.1f);

        // Across the field south of the platform, over a low rise and down into a hollow; the
        // eyes keep to the ground under them.
        player.Position = new Vector3(-20f, PlayerRig.EyeHeight + IslandGround.SurfaceHeight(-20f, -46f) + 0.05f, -46f);
        var look = PlayWorld.Find<CameraController>(world);
        look.Look(90f * look.Sensitivity, 0f);
        world.Step();
        world.Input.HoldAxis("Vertical", 1f);
        var (lowest, highest) = (float.MaxValue, float.MinValue);
        for (var frame = 0; frame < 300; frame++)
        {
            world.Step();
            var p = player.Position;
            var ground = IslandGround.SurfaceHeight(p.X, p.Z);
            Assert.InRange(p.Y - ground, PlayerRig.EyeHeight - 0.1f, PlayerRig.EyeHeight + 0.1f);
            (lowest, highest) = (MathF.Min(lowest, ground), MathF.Max(highest, ground));
        }

        Assert.True(highest - lowest > 0.3f, $"the walk stayed level ({lowest} to {highest})");
        Assert.True(player.Position.X > -20f + 20f, $"the swells slowed the walk to {player.Position.X}");

        // The pack comes on over the same ground, its feet on it.
        world.Input.HoldAxis("Vertical", 0f);
        world.StepSeconds(4.0);
        var seen = 0;
        foreach (var monster in character.EnemiesAtScene)
        {
            if (monster.IsDead)
            {
                continue;
            }

            var p = monster.Transform.Position - new Vector3(0f, monster.GetComponent<NavAgent>()!.BaseOffset, 0f);
            Assert.True(MathF.Abs(IslandGround.SurfaceHeight(p.X, p.Z) - p.Y) < 0.15f, $"a monster's feet at {p} are off the ground at {IslandGround.SurfaceHeight(p.X, p.Z)}");
            seen++;
        }

        Assert.True(seen > 0, "no monster was up");
    }
}
