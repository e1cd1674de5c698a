using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Soak;

public class AllocationTests
{
    [Fact]
    public void Steady_frames_of_the_arena_with_monsters_hunting_allocate_nothing()
    {
        using var w = new TestWorld(emptyScene: false);
        w.FrameTime = 1.0 / 60.0;
        w.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        GameScenes.Register(w.Engine.Scenes);
        w.Engine.Scenes.LoadNow(GameScenes.Play);
        var characters = new List<Character>();
        w.Scene.FindComponents(characters);
        var character = characters[0];

        // Monsters run at the player without ever coming close enough to shoot, and the
        // player holds fire: what remains is the hunt itself and the HUD.
        character.EnemyDistanceForFindedCharacter = 0;
        character.EnemyDistanceForRespawn = 10_000;
        character._weapon!.Enabled = false;
        // The arena lets them in one after another.
        var lastSpawn = 0;
        foreach (var e in character.EnemiesAtScene)
        {
            lastSpawn = Math.Max(lastSpawn, e._timeForSpawn);
        }

        w.StepSeconds(lastSpawn + 1);
        var hunting = 0;
        foreach (var e in character.EnemiesAtScene)
        {
            hunting += e.IsDead ? 0 : 1;
        }

        Assert.True(hunting >= 8, $"{hunting} monsters hunting");
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
