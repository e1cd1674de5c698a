using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Scene;

/// <summary>The real play scene loaded into a headless test world.</summary>
internal static class PlayWorld
{
    /// <summary>
    /// A world at 60 frames a second with the play scene of <paramref name="mode"/> loaded; its
    /// player is <paramref name="character"/>. Mouse look is stored off (the left button is the
    /// finger) unless <paramref name="mouseLook"/> says otherwise; null stores nothing.
    /// </summary>
    public static TestWorld Open(out Character character, Modes mode = Modes.DeathMode, int seed = 1, bool? mouseLook = false)
    {
        var world = new TestWorld(seed, emptyScene: false) { FrameTime = 1.0 / 60.0 };
        world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        world.Settings.SetInt(SettingsKeys.Mode, (int)mode);
        if (mouseLook is { } on)
        {
            world.Settings.SetInt(SettingsKeys.MouseLook, on ? 1 : 0);
        }

        GameScenes.Register(world.Engine.Scenes);
        world.Engine.Scenes.LoadNow(GameScenes.Play);
        character = Find<Character>(world);
        return world;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in the world's scene.</summary>
    public static T Find<T>(TestWorld world)
        where T : Component
    {
        var list = new List<T>();
        world.Scene.FindComponents(list);
        return list[0];
    }
}

/// <summary>Pressing controls the way a finger would.</summary>
internal static class WorldTaps
{
    /// <summary>Down and up at the centre of the control's screen rectangle, a frame each, so only what is on screen and unlocked answers.</summary>
    public static void Tap(this TestWorld world, Component control)
    {
        var at = control.GetComponent<RectTransform>()!.GetScreenRect().Center;
        world.Input.PointerDown(7, at);
        world.Step();
        world.Input.PointerUp(7, at);
        world.Step();
    }
}

/// <summary>The play scene with its desktop controls, opened anew for each test and one frame in.</summary>
public abstract class PlayControlsTest : IDisposable
{
    private protected readonly TestWorld _world;
    private protected readonly Character _character;
    private protected readonly DesktopControls _controls;

    private protected PlayControlsTest()
    {
        _world = PlayWorld.Open(out _character);
        _controls = PlayWorld.Find<DesktopControls>(_world);
        _world.Step();
    }

    private protected UserInterface Hud => _controls.Hud!;

    public void Dispose()
    {
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A key pressed and let go within one frame, and that frame stepped.</summary>
    private protected void Tap(Key key)
    {
        _world.Input.Tap(key);
        _world.Step();
    }

    /// <summary>How often <paramref name="button"/> has been clicked since this call.</summary>
    private protected static Func<int> Clicks(Button button)
    {
        var count = 0;
        button.OnClick.Add(() => count++);
        return () => count;
    }
}
