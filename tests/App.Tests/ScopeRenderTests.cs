using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using Raylib_cs;

namespace FeralArena.App.Tests;

/// <summary>
/// The arena drawn in a real window while the scope is up: the black overlay covers the world
/// round the lens, the controls draw over it, and the lens shows the world.
/// </summary>
// A raylib window is one per process.
[Collection(Alone.Name)]
public sealed class ScopeRenderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-scope-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void Aiming_draws_the_overlay_under_the_controls_and_the_world_in_the_lens()
    {
        var shot = Path.Combine(_dir, "scope.png");
        using var window = RaylibBackend.TryOpen(1280, 720, fullScreen: false, "scope", out var problem, vsync: false, multisample: false);
        Assert.True(window is not null, $"no window: {problem}");
        var options = new HostOptions { Scene = GameScenes.Play, Frames = 40, FixedDeltaTime = 1.0 / 60.0, Seed = 1, DataDir = _dir, ScreenshotPath = shot };
        var aiming = false;
        var host = new GameHost(options, window).OnSetup(engine =>
        {
            engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
            GameScenes.Register(engine.Scenes);
            engine.Scenes.Loaded += scene => new GameObject("Aim soon").AddComponent(new AimSoon(() => aiming = true));
        });

        Assert.Equal(0, host.Run());
        Assert.True(aiming);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Assert.True(Dark(Raylib.GetImageColor(image, 60, 330)), "the world shows beside the lens");
            Assert.False(Dark(Raylib.GetImageColor(image, 640, 300)), "the lens is black");

            // The fire button, bottom right, is drawn over the overlay.
            var fire = Raylib.GetImageColor(image, 1110, 640);
            Assert.True(fire.R > 120 && fire.G < 120, $"the fire button is hidden ({fire.R}, {fire.G}, {fire.B})");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool Dark(Raylib_cs.Color c) => c.R < 30 && c.G < 30 && c.B < 30;

    /// <summary>Stops the monsters and presses the aim button once the arena has settled.</summary>
    private sealed class AimSoon(Action aimed) : Component
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 10 || GameObject.Scene is not { } scene || scene.FindIncludingInactive("Aim button") is not { } aim)
            {
                return;
            }

            var list = new List<Character>();
            scene.FindComponents(list);
            list[0].EnemyIsStopped = true;
            aim.SetActive(true);
            aim.GetComponent<Button>()!.Click();
            aimed();
        }
    }
}
