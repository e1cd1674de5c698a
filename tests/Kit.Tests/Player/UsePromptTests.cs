using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

/// <summary>What the crosshair rests on is named with the use key, a near miss still takes it, and each use says what happened.</summary>
public sealed class UsePromptTests
{
    /// <summary>A copy of <paramref name="template"/> held still <paramref name="ahead"/> units before the view, <paramref name="aside"/> to its right.</summary>
    private static GameObject Before(KitRun kit, GameObject template, float ahead, float aside = 0f)
    {
        var view = kit.Controller.cam!.Transform;
        var item = GameObject.Instantiate(template, view.Position + (view.Forward * ahead) + (view.Right * aside), view.Rotation);
        item.GetComponent<RigidBody>()!.IsKinematic = true;
        return item;
    }

    [Fact]
    public void The_prompt_names_an_item_within_reach_a_near_miss_takes_it_and_the_notice_says_so()
    {
        using var kit = new KitRun();
        kit.Step(5);
        var c = kit.Controller;
        var prompt = kit.Built.Hud.Prompt!;
        var notice = kit_notice.Find()!;
        Assert.False(prompt.Enabled);

        var far = Before(kit, c.scope_a!, use_target.reach + 3f);
        kit.Step(2);
        Assert.False(prompt.Enabled);
        GameObject.Destroy(far);

        // A few centimetres beside the centre of the view, on a thin scope.
        var scope = Before(kit, c.scope_a!, 1.5f, aside: 0.06f);
        kit.Step(2);
        Assert.True(prompt.Enabled);
        Assert.Equal("E  take Scope A", prompt.Value);
        kit.Input.Tap(Key.E);
        kit.Step(2);
        Assert.True(scope.IsDestroyed);
        Assert.True(kit.Rifle.scope_a_bool);
        Assert.Equal("Scope A mounted", notice.Shown);
        Assert.False(prompt.Enabled);

        // The rifle item while the rifle is in hand: one is dropped, the one in hand stays, and it says so.
        var rifle = Before(kit, c.drop_assault57!, 1.5f);
        kit.Step(2);
        Assert.Equal("E  take Rifle", prompt.Value);
        kit.Input.Tap(Key.E);
        kit.Step(2);
        Assert.True(rifle.IsDestroyed);
        Assert.Equal($"Rifle: {kit.Rifle.magazine_current} / {kit.Rifle.stored_bullets} taken", notice.Shown);

        // An item that does not fit stays, and the notice says why.
        c.picking_up("axe");
        kit.Step(2);
        var sight = Before(kit, c.red_dot_b!, 1.2f);
        kit.Step(2);
        kit.Input.Tap(Key.E);
        kit.Step(2);
        Assert.False(sight.IsDestroyed);
        Assert.Equal("Red dot B does not fit the axe", notice.Shown);
    }

    [Fact]
    public void The_pistol_lies_on_the_benchs_top_not_sunk_in_it_and_is_named_from_before_the_bench()
    {
        using var kit = new KitRun(build: scene => PropShow.Build(scene, PropShow.Use));
        kit.World.StepSeconds(1.5);
        var pistol = kit.Built.Player.PistolItem;
        // The pistol lay inside the drawn top, its grip alone showing.
        var top = GameObject.Find("bench_top")!.Transform;
        var face = top.Position.Y + (top.LocalScale.Y / 2f);
        Assert.True(pistol.Transform.Position.Y > face, $"the pistol at {pistol.Transform.Position.Y}, the top's face at {face}");
        Assert.Equal("E  take Pistol", kit.Built.Hud.Prompt!.Value);
        Assert.True(kit.Built.Hud.Prompt.Enabled);
    }

    [Fact]
    public void B_says_whether_the_creatures_come()
    {
        using var kit = new KitRun();
        kit.Step(3);
        var notice = kit_notice.Find()!;
        kit.Input.Tap(Key.B);
        kit.Step(1);
        Assert.Equal("Creatures: on", notice.Shown);
        kit.Input.Tap(Key.B);
        kit.Step(1);
        Assert.Equal("Creatures: off", notice.Shown);
    }
}
