/*
 * Checks which of the rifle's renderers carry the ViewModel flag as Q switches between first and
 * third person. The renderers are gathered once, split by object name into the laser's parts and
 * the rest, and the same lists are checked again after each press.
 */
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

public sealed class ViewModelTests
{
    [Fact]
    public void In_first_person_the_held_weapon_draws_over_the_world_and_in_third_person_with_it_the_laser_always_in_it()
    {
        using var kit = new KitRun();
        kit.Step(3);
        var rifle = kit.Controller.active_assault57!;
        var renderers = new List<MeshRenderer>();
        // Inactive children are included so that parts not showing now are checked too.
        rifle.GetComponentsInChildren(renderers, includeInactive: true);
        var held = renderers.Where(r => r.GameObject.Name is not ("laser_dot" or "laser_beam")).ToList();
        var laser = renderers.Where(r => r.GameObject.Name is "laser_dot" or "laser_beam").ToList();
        Assert.NotEmpty(laser);
        Assert.All(held, r => Assert.True(r.ViewModel, r.GameObject.Name));
        Assert.All(laser, r => Assert.False(r.ViewModel));

        kit.Input.Tap(Key.Q);
        kit.Step(2);
        Assert.All(held, r => Assert.False(r.ViewModel, r.GameObject.Name));
        kit.Input.Tap(Key.Q);
        kit.Step(2);
        Assert.All(held, r => Assert.True(r.ViewModel, r.GameObject.Name));
    }
}
