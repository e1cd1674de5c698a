/*
 * Opens the real arena through PlayWorld and checks its limits by position. One test walks the
 * player against the edge, one drops the player outside the world by setting the position, and one
 * measures the monsters' homes against the spawn points. The log line about being put back above
 * the world links the first two: it must be missing after the walk and appear once after the drop.
 */
using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Scene;

/// <summary>The island's edge and the monsters' homes in the real arena.</summary>
public sealed class ArenaEdgeTests
{
    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void Walking_at_the_island_s_edge_stops_there_and_puts_no_one_back_above_the_world(float turn)
    {
        using var world = PlayWorld.Open(out var character);
        world.Settings.SetInt(SettingsKeys.MouseLook, 0);
        world.Step();
        var look = PlayWorld.Find<CameraController>(world);
        // Turns the player to face a different side in each case before the walk begins.
        look.Look(turn * look.Sensitivity, 0f);
        character.EnemyIsStopped = true;
        world.Input.HoldAxis("Vertical", 1f);
        world.StepSeconds(25.0);

        var p = character.GameObject.Transform.Position;
        // The larger of the two distances from the centre tells how near the edge the player is,
        // whichever side was walked to: x = 3, z = -57 gives 57. Below 50 the player was stopped
        // too early.
        Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)), 50f, ArenaLevel.HalfSize);
        Assert.InRange(p.Y, 0f, 3f);
        Assert.DoesNotContain(world.LogSink.Lines, l => l.Message.StartsWith("put back above the world", StringComparison.Ordinal));
    }

    [Fact]
    public void What_falls_out_of_the_world_anyway_is_put_back_above_it_with_a_line_in_the_log()
    {
        using var world = PlayWorld.Open(out var character);
        world.Step();
        // Beyond the edge and already under the ground, so nothing can catch the player.
        character.GameObject.Transform.Position = new Vector3(200f, -12f, 0f);
        world.Step(2);

        Assert.Equal(50f, character.GameObject.Transform.Position.Y, 1f);
        // A single line also shows that the player was put back once and not again in the
        // following frame.
        var line = Assert.Single(world.LogSink.Lines, l => l.Message.StartsWith("put back above the world at ", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
    }

    [Fact]
    public void The_monsters_homes_are_far_from_the_player_s_spawn_points_but_short_of_the_give_up_distance()
    {
        using var world = PlayWorld.Open(out var character);
        world.Step();
        var spawns = PlayWorld.Find<CameraController>(world)._spawnPoints;
        Assert.Equal(ArenaLevel.MonsterCount, character.EnemiesAtScene.Length);
        foreach (var monster in character.EnemiesAtScene)
        {
            foreach (var spawn in spawns)
            {
                // Each home is measured against each spawn point, since the player may start at
                // any of them. The upper bound keeps 2 units short of the respawn distance.
                Assert.InRange(Vector3.Distance(monster.StartPos, spawn.Position), 45f, character.EnemyDistanceForRespawn - 2f);
            }
        }
    }
}
