using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Soak;

/// <summary>
/// Steady play allocates nothing: headless with the renderer's matrices and the audio mix paid,
/// in a real window (CI runs the tests under Xvfb), and next to nothing while the gun fires
/// into a crowd.
/// </summary>
// A raylib window is one per process.
[Collection(Alone.Name)]
public class AllocationTests
{
    [Fact]
    public void Steady_frames_of_the_arena_with_monsters_hunting_allocate_nothing()
    {
        using var w = new TestWorld(emptyScene: false);
        var audio = new NullAudioOutput();
        var renderer = new NullRenderer();
        w.Engine.Services.Set<IAudioOutput>(audio);
        w.Engine.Renderer = renderer;
        var character = LoadQuietArena(w);

        // The player keeps jumping and pressing the climb key, as the autopilot does: reading
        // the bindings of a pressed key must cost nothing either (the first jump, in the warm-up,
        // may).
        var frame = 0;
        w.Input.EveryFrame = (input, _) =>
        {
            if (++frame % 40 == 0)
            {
                input.TapKey(frame % 80 == 0 ? Key.Space : Key.E);
            }
        };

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
        Assert.True(renderer.LastMeshes > 300, $"{renderer.LastMeshes} world matrices a frame");
        Assert.True(audio.LastFrames > 0, "nothing was mixed");
    }

    [Fact]
    public void A_minute_of_firing_into_two_hundred_monsters_allocates_under_200_bytes_a_frame()
    {
        using var w = new TestWorld(emptyScene: false);
        w.FrameTime = 1.0 / 60.0;
        w.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        w.Engine.Services.Set<IAudioOutput>(new NullAudioOutput());
        w.Engine.Services.Set(new GameOptions { Monsters = 200 });
        w.Engine.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
        w.Engine.InputSource = new Autopilot(3, w.Engine.InputSource);
        GameScenes.Register(w.Engine.Scenes);
        w.Engine.Scenes.LoadNow(GameScenes.Play);
        var characters = new List<Character>();
        w.Scene.FindComponents(characters);
        var character = characters[0];
        character.Invulnerable = true;
        SpawnTogether(character);

        // The crowd's first plans and spawns are loading, not play.
        w.Step(1200);
        var kills = character.DeadEnemyCounter;
        const int frames = 3600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Assert.True(character.DeadEnemyCounter - kills >= 3, $"{character.DeadEnemyCounter - kills} kills: the gun hardly fired");
        Assert.True(perFrame < 200, $"{perFrame:0} bytes a frame");
    }

    [DisplayFact]
    public void Steady_rendered_frames_in_a_window_allocate_nothing()
    {
        using var window = RaylibBackend.TryOpen(640, 360, false, "allocation test", out var problem, vsync: false);
        Assert.True(window is not null, problem);
        using var w = new TestWorld(emptyScene: false);
        window.Attach(w.Engine);
        w.Engine.InputSource = w.Input;
        w.Engine.Renderer = window.Renderer;
        // No analytics service: the half-minute report at 30 s would be the test double's allocation.
        SpawnTogether(LoadQuietArena(w, analytics: false));

        // A small window rasterises fast. Past the renderer's first two prunings (every 600
        // frames); the measured frames hold the third, and the GPU cache releasing what went out
        // of view and uploading it again, as in play that goes on.
        w.Step(1210);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(640);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(window.FrameRenderer.LastMeshDrawCalls > 0, "nothing was drawn");
    }

    /// <summary>The whole crowd comes at the first monster's time instead of one after another.</summary>
    private static void SpawnTogether(Character character)
    {
        var first = int.MaxValue;
        foreach (var e in character.EnemiesAtScene)
        {
            first = Math.Min(first, e._timeForSpawn);
        }

        foreach (var e in character.EnemiesAtScene)
        {
            e._timeForSpawn = first;
        }
    }

    /// <summary>
    /// The arena with the monsters running at the player without ever coming close enough to
    /// shoot, and the player holding fire: what remains is the hunt itself and the HUD.
    /// </summary>
    private static Character LoadQuietArena(TestWorld w, bool analytics = true)
    {
        w.FrameTime = 1.0 / 60.0;
        if (analytics)
        {
            w.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        }

        GameScenes.Register(w.Engine.Scenes);
        w.Engine.Scenes.LoadNow(GameScenes.Play);
        var characters = new List<Character>();
        w.Scene.FindComponents(characters);
        var character = characters[0];
        character.EnemyDistanceForFindedCharacter = 0;
        character.EnemyDistanceForRespawn = 10_000;
        character._weapon!.Enabled = false;
        return character;
    }
}
