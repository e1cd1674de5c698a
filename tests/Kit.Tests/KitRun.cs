using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests;

/// <summary>A headless engine with the kit's scene loaded, stepped at 60 frames a second.</summary>
public sealed class KitRun : IDisposable
{
    /// <param name="seed">The random source's seed.</param>
    /// <param name="build">Builds the scene instead of the kit's own builder (a staged yard).</param>
    public KitRun(int seed = 1, Func<Platform.Scene, KitScene>? build = null)
    {
        World = new TestWorld(seed, emptyScene: false) { FrameTime = 1.0 / 60.0 };
        KitScene? built = null;
        build ??= KitScenes.Build;
        World.Engine.Scenes.Register(KitScenes.Demo, scene => built = build(scene));
        World.Engine.Scenes.LoadNow(KitScenes.Demo);
        Built = built!;
        // The default solver is not reproducible across processes, and the autopilot tests
        // only mean something if a seed always plays the same fight.
        World.Scene.GetSystem<PhysicsWorld>().Deterministic = true;
    }

    public TestWorld World { get; }

    public KitScene Built { get; }

    public ScriptedInput Input => World.Input;

    public polygon_fps_controller Controller => Built.Player.Controller;

    public assault57 Rifle => Built.Player.Rifle;

    public old_pistol Pistol => Built.Player.Pistol;

    public void Step(int frames = 1) => World.Step(frames);

    public void Dispose() => World.Dispose();
}
