/*
 * Drives the F2 switch between the arena and the kit, and the on-screen hint that announces it,
 * inside an engine that runs in the test's own process. Tests register the scenes, install the
 * switch, load a scene and then advance simulated time through Step, so durations are frame counts
 * rather than waits. Two tests follow the switch and the hint's lifetime; the others compare the
 * hint's screen rectangle, text and canvas order with what shares the screen. The layout tests set
 * the screen size and run a frame before loading the scene they measure.
 */
using FeralArena.Game;
using FeralArena.Kit;
using FeralArena.Platform;

namespace FeralArena.App.Tests;

/// <summary>
/// Every test builds its own engine, scripted input and settings store, so no language, hint timer
/// or loaded scene carries over from one test to another.
/// </summary>
public class GameSwitchTests
{
    [Fact]
    public void F2_goes_from_the_arena_to_the_kit_and_back_to_the_menu_with_a_hint_only_at_first()
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        AppScenes.Register(engine.Scenes);
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo);
        engine.Scenes.LoadNow(GameScenes.Main);
        Assert.NotNull(engine.Scenes.Active!.Find("game_switch_hint"));
        Step(engine, 30);
        // A tap only takes effect through the frames that follow it, so each one is paired with a
        // short Step before the active scene is checked.
        input.Tap(GameSwitch.SwitchKey);
        Step(engine, 3);
        Assert.Equal(KitScenes.Demo, engine.Scenes.ActiveName);
        Assert.True(engine.Input.CursorLocked);
        // 420 frames are 7 simulated seconds spent in the kit. With the steps around them, 456
        // frames or 7.6 s have passed by the last check, longer than the hint lasts.
        Step(engine, 60 * 7);
        input.Tap(GameSwitch.SwitchKey);
        Step(engine, 3);
        Assert.Equal(GameScenes.Main, engine.Scenes.ActiveName);
        Assert.False(engine.Input.CursorLocked);
        // The hint belongs to the first seconds of the run only.
        Assert.Null(engine.Scenes.Active!.Find("game_switch_hint"));
    }

    [Fact]
    public void The_hint_waits_under_a_first_launch_question_and_shows_its_seconds_once_it_is_answered()
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        AppScenes.Register(engine.Scenes);
        var asking = true;
        // The lambda captures the local variable itself, so setting asking to false further down
        // changes what the installed switch sees without installing it again.
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo, covered: () => asking);
        engine.Scenes.LoadNow(GameScenes.Main);
        // Ten seconds is well past the hint's normal life, so finding it still there shows that
        // covered time is not counted.
        Step(engine, 60 * 10);
        Assert.NotNull(engine.Scenes.Active!.Find("game_switch_hint"));

        asking = false;
        // Counted from the answer, the hint must be there at 5 s and gone at 7 s. A change to its
        // duration has to stay between those bounds or change these steps.
        Step(engine, 60 * 5);
        Assert.NotNull(engine.Scenes.Active!.Find("game_switch_hint"));
        Step(engine, 60 * 2);
        Assert.Null(engine.Scenes.Active!.Find("game_switch_hint"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1600, 600)]
    public void The_hint_keeps_clear_of_the_menu_s_controls_and_sorts_under_the_consent_question(int width, int height)
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        engine.Services.Set<IAdService>(new HouseAdService());
        AppScenes.Register(engine.Scenes);
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo);
        input.ScreenSize(width, height);
        Step(engine, 1);
        engine.Scenes.LoadNow(GameScenes.Main);
        Step(engine, 2);

        var scene = engine.Scenes.Active!;
        var hint = scene.Find("hint_box")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(hint.X >= 0 && hint.XMax <= width && hint.Y >= 0 && hint.YMax <= height, $"hint {hint}");
        // Looked up with inactive objects included, so a control that is hidden at this moment
        // still has its place kept free.
        foreach (var name in new[] { "Settings", "Poll", "Social", "Quit", "Another game", "Gun race button" })
        {
            var r = scene.FindIncludingInactive(name)!.GetComponent<RectTransform>()!.GetScreenRect();
            // Two rectangles overlap only when they cross on both axes. The comparisons are
            // strict, so shared edges pass: a control starting at X 100 beside a hint ending at
            // 100 is clear.
            Assert.False(r.X < hint.XMax && hint.X < r.XMax && r.Y < hint.YMax && hint.Y < r.YMax, $"the hint {hint} touches {name} {r} at {width}x{height}");
        }

        AssertUnderEveryCanvas(scene, "Consent dialog", "Options");
    }

    [Fact]
    public void In_a_russian_arena_the_hint_is_russian_and_sorts_under_the_options_and_panels_of_a_round_and_the_kit_keeps_it_english()
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        // Stored before any scene loads, and left at Russian for the kit as well, so the English
        // text there comes from the scene and not from a changed setting.
        engine.Settings.SetString(SettingsKeys.Language, "ru");
        engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        AppScenes.Register(engine.Scenes);
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo);
        engine.Scenes.LoadNow(GameScenes.Play);
        Step(engine, 2);
        var scene = engine.Scenes.Active!;
        Assert.Equal("F2: переход между\nареной и набором", scene.Find("hint_text")!.GetComponent<Text>()!.Value);
        AssertUnderEveryCanvas(scene, "HUD panels", "Options");

        engine.Scenes.LoadNow(KitScenes.Demo);
        Step(engine, 2);
        Assert.Equal(GameSwitch.Hint, engine.Scenes.Active!.Find("hint_text")!.GetComponent<Text>()!.Value);
        AssertUnderEveryCanvas(engine.Scenes.Active!, "kit_hud", "Options");
    }

    /// <summary>
    /// The shapes run from 4:3 (1024x768) to 8:3 (1600x600). Three sizes are 16:9 and differ only
    /// in scale.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1920, 823)]
    [InlineData(1600, 600)]
    public void In_a_round_the_hint_keeps_clear_of_the_held_gun_the_hands_and_every_control(int width, int height)
    {
        var input = new ScriptedInput();
        using var engine = new Engine(new EngineOptions { Settings = new MemorySettingsStore(), Input = input, Seed = 1 });
        engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        AppScenes.Register(engine.Scenes);
        GameSwitch.Install(engine, GameScenes.Main, KitScenes.Demo);
        input.ScreenSize(width, height);
        Step(engine, 1);
        engine.Scenes.LoadNow(GameScenes.Play);
        Step(engine, 2);

        var scene = engine.Scenes.Active!;
        var hint = scene.Find("hint_box")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(hint.X >= 0 && hint.XMax <= width && hint.Y >= 0 && hint.YMax <= height, $"hint {hint}");

        // What the view model draws, projected: the bounds of every mesh under the hands.
        var camera = Camera.Main!;
        var renderers = new List<MeshRenderer>();
        scene.Find("Hands")!.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        foreach (var renderer in renderers)
        {
            // A renderer without a mesh, or one under an inactive object, draws nothing and so
            // cannot be covered.
            if (renderer.Mesh is not { } mesh || !renderer.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            // Starting from the opposite extremes lets the first projected corner replace all four
            // values.
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (var c = 0; c < 8; c++)
            {
                // The three low bits of c pick the minimum or maximum on X, Y and Z, giving all
                // eight corners of the box. For c = 5, binary 101, that is maximum X, minimum Y,
                // maximum Z.
                var local = new System.Numerics.Vector3(
                    (c & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (c & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (c & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                // Corners go from mesh space to world to screen before the extremes are taken,
                // because a rotated box seen in perspective can have any of its corners outermost.
                var p = camera.WorldToScreenPoint(renderer.Transform.TransformPoint(local));
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }

            Assert.False(x0 < hint.XMax && hint.X < x1 && y0 < hint.YMax && hint.Y < y1,
                $"the hint {hint} covers {renderer.GameObject.Name} ({x0:0},{y0:0})-({x1:0},{y1:0}) at {width}x{height}");
        }

        // Every control that shows, and the read-outs (a monster's bar and the look hint come and go); the joystick's touch area is invisible.
        var buttons = new List<Button>();
        scene.FindComponents(buttons);
        var controls = buttons.Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject)
            .Concat(new[] { "Health", "Kills", "Bullet counter", "Joystick background", "Enemy health", "Look hint" }.Select(n => scene.FindIncludingInactive(n)!)).ToList();
        // The names added above do not include this one, so it can only come from the active
        // buttons. It proves the round's controls were showing when they were gathered.
        Assert.Contains(controls, c => c.Name == "Fire button");
        foreach (var control in controls)
        {
            var r = control.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.False(r.X < hint.XMax && hint.X < r.XMax && r.Y < hint.YMax && hint.Y < r.YMax, $"the hint {hint} touches {control.Name} {r} at {width}x{height}");
        }
    }

    // The hint comes first in drawing order, and the named canvases are there to cover it.
    private static void AssertUnderEveryCanvas(Scene scene, params string[] covers)
    {
        // Index 0 puts every other canvas after the hint, so the loop need only check that the
        // named ones exist. A missing hint gives -1 and fails too.
        var order = scene.FindSystem<UiSystem>()!.Canvases.Select(c => c.GameObject.Name).ToList();
        Assert.True(order.IndexOf("game_switch_hint") == 0, string.Join(", ", order));
        foreach (var name in covers)
        {
            Assert.Contains(name, order);
        }
    }

    /// <summary>
    /// Each frame is told that 1/60 s has passed, so 60 frames make one simulated second however
    /// fast the machine runs.
    /// </summary>
    private static void Step(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            engine.Frame(1.0 / 60.0);
        }
    }
}
