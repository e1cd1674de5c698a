/*
 * Loads each of the two creature show scenes in a full engine and checks the staged moment after
 * 150 frames at 60 a second, which is 2.5 s. The scene must be registered before it is loaded by
 * name. One scene is seen in a wide view, the other through the rifle's scope.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.Creature;

public class CreatureShowTests
{
    [Theory]
    [InlineData(CreatureShow.Name, true)]
    [InlineData(CreatureShow.Scoped, false)]
    public void Two_and_a_half_seconds_in_a_ragdoll_a_headless_one_and_a_burning_one_hunt_with_the_pack(string name, bool wide)
    {
        using var w = new TestWorld(emptyScene: false) { FrameTime = 1.0 / 60.0 };
        CreatureShow.Register(w.Engine.Scenes);
        w.Engine.Scenes.LoadNow(name);
        w.Step(150);

        // The order of the staged list matters: 0 is the ragdoll, 1 the headless one, 2 the
        // burning one, and those after them the living pack.
        var staged = GameObject.Find("creature_show")!.GetComponent<CreatureShow.creature_show>()!.staged;
        var ragdoll = staged[0];
        Assert.True(ragdoll.already_died);
        Assert.All(ragdoll.bones, b => Assert.False(b.GetComponent<RigidBody>()!.IsKinematic));
        Assert.False(staged[1].already_died);
        Assert.Null(staged[1].bones[2].GetComponent<bunny_receive_dmg>());
        Assert.True(staged[2].in_burning && !staged[2].already_died);
        Assert.All(staged.Skip(1), b => Assert.False(b.already_died));

        var camera = Camera.Main!;
        var screen = w.Engine.Screen;
        var rifle = GameObject.FindWithTag("Player")!.GetComponentInChildren<assault57>()!;
        var eyepiece = rifle.scope_b_cam_obj!.GetComponent<sight_camera>()!.eyepiece!;
        if (wide)
        {
            foreach (var bunny in staged)
            {
                // A positive Z means in front of the camera; without that check a point behind it
                // could still fall within the screen's bounds.
                var p = camera.WorldToScreenPoint(bunny.bones[0].Transform.Position + new Vector3(0f, 0.3f, 0f));
                Assert.True(p.Z > 0f && p.X > 0f && p.X < screen.Width && p.Y > 0f && p.Y < screen.Height, $"{bunny.Name} at {p} is out of view");
            }

            Assert.False(eyepiece.ActiveSelf);
        }
        else
        {
            // Looking through scope_b, with the suppressor on the muzzle.
            Assert.Equal(18f, camera.FieldOfView, 0.1f);
            Assert.True(eyepiece.ActiveSelf);
            Assert.True(rifle.scope_b_bool && rifle.suppressor_a_bool && rifle.suppressed);
        }

        Assert.Empty(w.Errors);
    }
}
