/*
 * Checks what aiming with a scoped gun does to the HUD and the camera. Scoped prepares each test
 * by equipping the first gun that can aim and tapping the aim button; the caller then owns the
 * fixture and disposes of it. Leaving the aim by the off button must bring back the crosshair
 * ticks and the arms.
 */
using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Game.Tests.Ui;

public class ScopeTests
{
    private static HudFixture Scoped()
    {
        var f = new HudFixture(guns: true);
        f.Weapon.SelectWeapon(f.Weapon._gunsWithAim[0].GetComponent<Gun>()!);
        f.World.Step();
        f.Tap(f.Ui.AimButtonObject!.GetComponent<Button>()!);
        Assert.True(f.Weapon.IsAiming);
        return f;
    }

    [Fact]
    public void The_overlay_lies_under_every_control_and_the_crosshair_ticks_and_the_arms_give_way_to_it()
    {
        using var f = Scoped();
        var scope = f.Ui.ScopeOverlay!;
        Assert.True(scope.ActiveInHierarchy);
        var canvas = scope.Transform.Parent!;
        // Children of a canvas draw in order, so the number of siblings before the overlay is the
        // number drawn beneath it.
        var under = 0;
        for (var i = 0; i < canvas.ChildCount; i++)
        {
            var child = canvas.GetChild(i);
            if (ReferenceEquals(child, scope.Transform))
            {
                break;
            }

            under++;
        }

        // Only the look area and the damage overlay draw before it.
        Assert.Equal(2, under);
        foreach (var name in new[] { "Spell offer", "Settings button", "Health", "Kills", "Bullet counter", "Fire button" })
        {
            var obj = f.World.Scene.FindIncludingInactive(name)!;
            // A shared parent is enough here: the two siblings below the overlay are accounted
            // for, so these come after it and draw on top.
            Assert.Same(canvas, obj.Transform.Parent);
        }

        var ticks = f.Ui.Crosshair!._crosshair!.Transform;
        for (var i = 0; i < ticks.ChildCount; i++)
        {
            Assert.False(ticks.GetChild(i).GameObject.ActiveSelf);
        }

        Assert.False(f.Weapon._armsModel!.ActiveSelf);

        f.Tap(f.Ui.AimButtonOffObject!.GetComponent<Button>()!);
        Assert.False(scope.ActiveInHierarchy);
        Assert.True(f.Weapon._armsModel.ActiveSelf);
        for (var i = 0; i < ticks.ChildCount; i++)
        {
            Assert.True(ticks.GetChild(i).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Dragging_the_zoom_slider_right_zooms_in()
    {
        using var f = Scoped();
        var rect = f.Ui.AimSlider!.GetComponent<RectTransform>()!.GetScreenRect();
        // Presses the slider at a fraction of its width and reads the camera after the release;
        // the steps give the press and the release a frame each.
        float FovAt(float fraction)
        {
            var at = new Vector2(rect.X + (rect.Width * fraction), rect.Center.Y);
            f.World.Input.PointerDown(4, at);
            f.World.Step();
            f.World.Input.PointerUp(4, at);
            f.World.Step();
            return Camera.Main!.FieldOfView;
        }

        var left = FovAt(0.1f);
        var right = FovAt(0.9f);
        // A narrower field of view is a stronger zoom.
        Assert.True(right < left, $"field of view {left} on the left, {right} on the right");
    }
}
