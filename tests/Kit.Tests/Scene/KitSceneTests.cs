using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Scene;

public class KitSceneTests
{
    [Fact]
    public void The_player_starts_on_the_ground_with_the_rifle_and_the_labels()
    {
        using var kit = new KitRun();
        kit.Step(120);
        var c = kit.Controller;
        Assert.Empty(kit.World.Errors);
        Assert.True(c.assault57_bool);
        Assert.True(c.controller!.IsGrounded);
        Assert.Equal("HP : 100", kit.Built.Hud.Health.Value);
        Assert.Equal("30 / 90", kit.Built.Hud.Ammo.Value);
        Assert.InRange(c.Transform.Position.Y, -0.05f, 0.2f);
        Assert.Equal(0f, c.saved_roation_X, 3);
    }
}
