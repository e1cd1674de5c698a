using FeralArena.TestKit;

namespace FeralArena.Game.Tests;

public class StaticStateTests
{
    [Fact]
    public void The_arena_keeps_no_mutable_static_state_of_its_own()
    {
        // What the arena shares across its scenes lives in the engine's session; a static would be every engine's at once.
        var found = StaticState.MutableStatics(typeof(ArenaSession).Assembly.GetTypes());
        Assert.True(found.Count == 0, string.Join(", ", found));
    }

    [Fact]
    public void Each_engine_has_its_own_session_and_it_outlives_the_scenes()
    {
        using var first = new TestWorld();
        Weapon.Damage = 7;
        Ads.WhatButtonInter = "Respawn";
        first.Engine.Scenes.CreateEmpty("Next");
        first.Step();
        Assert.Equal(7, Weapon.Damage);
        Assert.Equal("Respawn", Ads.WhatButtonInter);

        // A second engine starts afresh and leaves the first one's values alone.
        using var second = new TestWorld();
        Assert.Equal(1, Weapon.Damage);
        Assert.Equal("", Ads.WhatButtonInter);
        Assert.Equal(7, ArenaSession.Of(first.Engine).Damage);
        Assert.NotSame(ArenaSession.Of(first.Engine), ArenaSession.Of(second.Engine));
    }
}
