/*
 * Loads the play scene in both modes and checks that the renderers under the camera, and no others
 * found, are flagged to draw in front of the world.
 */
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Scene;

public sealed class HeldModelTests
{
    [Theory]
    [InlineData(Modes.DeathMode)]
    [InlineData(Modes.RacingMode)]
    public void The_arms_and_every_gun_draw_in_front_of_the_world_without_a_shadow_and_nothing_else_does(Modes mode)
    {
        using var world = PlayWorld.Open(out _, mode);
        var camera = world.Scene.Find("Main Camera")!;
        var held = new List<MeshRenderer>();
        // Guns not in hand are inactive, so they must be asked for explicitly.
        camera.GetComponentsInChildren(held, includeInactive: true);
        Assert.Contains(held, r => r.GameObject.Name == "Hand");
        // Without this minimum, the check below would pass on a camera with no guns.
        Assert.True(held.Count > 10, $"only {held.Count} renderers under the camera: the guns are missing");
        Assert.All(held, r => Assert.True(r.ViewModel && !r.CastShadows, $"{r.GameObject.Name} is drawn as part of the world"));

        var all = new List<MeshRenderer>();
        world.Scene.FindComponents(all);
        Assert.All(all, r => Assert.True(!r.ViewModel || held.Contains(r), $"{r.GameObject.Name} away from the camera is drawn in front of the world"));
    }
}
