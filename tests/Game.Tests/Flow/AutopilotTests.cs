/*
 * Runs the real play scene with the Autopilot as input source and checks that it gets past the
 * review panel without help.
 */
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Flow;

public class AutopilotTests
{
    [Fact]
    public void The_autopilot_presses_continue_on_the_review_panel_once_it_unlocks_and_the_monsters_hunt_again()
    {
        using var w = new TestWorld(emptyScene: false);
        w.FrameTime = 1.0 / 60.0;
        w.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        // The services and the input source are set before the play scene loads, so its objects
        // find them from their first frame.
        w.Engine.InputSource = new Autopilot(5, w.Input);
        GameScenes.Register(w.Engine.Scenes);
        w.Engine.Scenes.LoadNow(GameScenes.Play);
        var characters = new List<Character>();
        w.Scene.FindComponents(characters);
        var character = characters[0];
        var huds = new List<UserInterface>();
        w.Scene.FindComponents(huds);
        w.Step(30);

        // A hundred kills bring up the review panel, which also stops the monsters.
        for (var i = 0; i < 100; i++)
        {
            character.DeadEnemyPlus();
        }

        Assert.True(huds[0].ReviewPanel!.ActiveSelf);
        Assert.True(character.EnemyIsStopped);

        // Locked for five seconds: the panel stays up, then one press closes it.
        w.StepSeconds(4.5);
        Assert.True(huds[0].ReviewPanel!.ActiveSelf, "closed while its button was locked");
        // 4.5 + 1.0 = 5.5 seconds, leaving the autopilot half a second after the unlock to press
        // the button.
        w.StepSeconds(1.0);
        Assert.False(huds[0].ReviewPanel!.ActiveSelf);
        Assert.False(character.EnemyIsStopped);
    }
}
