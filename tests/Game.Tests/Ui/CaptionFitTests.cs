using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

/// <summary>
/// Every caption of the menu's buttons and of the settings panel's, in each of the six languages,
/// measured in the UI font as drawn: none is wider than its button less a little room at each side, so no caption runs into the
/// next button ("Голосовать" on the poll's vote buttons did).
/// </summary>
public sealed class CaptionFitTests
{
    private static readonly FontMetrics? s_font = FontMetrics.Load(out s_why);

    private static readonly string? s_why;

    private const float Margin = 8f;

    public static TheoryData<string, int, int> Languages()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var code in Translations.Codes)
        {
            data.Add(code, 1280, 720);
        }

        // The narrow canvases shrink the buttons most.
        data.Add("ru", 1024, 768);
        data.Add("tr", 1600, 600);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_caption_of_the_menu_or_the_settings_panel_is_wider_than_its_button(string code, int width, int height)
    {
        Assert.True(s_font is not null, $"no UI font: {s_why}");
        using var world = new TestWorld(1, emptyScene: false) { FrameTime = 1.0 / 60.0 };
        world.Engine.Services.Set<IAnalyticsService>(new MemoryAnalyticsService());
        world.Settings.SetString(SettingsKeys.Language, code);
        world.Input.ScreenSize(width, height);
        GameScenes.Register(world.Engine.Scenes);

        world.Engine.Scenes.LoadNow(GameScenes.Main);
        world.Step(2);
        var menu = new List<Button>();
        world.Scene.FindComponents(menu);
        Assert.Contains(menu, b => b.GameObject.Name == "Vote 0");
        var measured = AssertFit(menu, code, width, height);

        world.Engine.Scenes.LoadNow(GameScenes.Play);
        world.Step(2);
        var huds = new List<UserInterface>();
        world.Scene.FindComponents(huds);
        var hud = huds[0];
        hud.SettingsButton!.Click();
        world.Step();
        var panel = new List<Button>();
        hud.SettingsMenu!.GetComponentsInChildren(panel);
        Assert.Contains(panel, b => b.GameObject.Name == "Options button");
        measured += AssertFit(panel, code, width, height);
        Assert.True(measured >= 20, $"only {measured} captions measured");
    }

    private static int AssertFit(List<Button> buttons, string code, int width, int height)
    {
        var measured = 0;
        foreach (var button in buttons)
        {
            if (!button.GameObject.ActiveInHierarchy || UiLayout.CaptionOf(button) is not { Value.Length: > 0 } caption)
            {
                continue;
            }

            var box = button.GetComponent<RectTransform>()!.GetScreenRect();
            // A little room at each side: a caption touching the edges reads as running over them.
            var scale = ScaleOf(button);
            var drawn = s_font!.DrawnWidth(caption, box.Width, scale);
            Assert.True(drawn <= box.Width - (2f * Margin * scale), $"\"{caption.Value}\" is {drawn:0} px wide on {button.GameObject.Name}, {box.Width:0} px wide, in {code} at {width}x{height}");
            measured++;
        }

        return measured;
    }

    private static float ScaleOf(Component component)
    {
        Canvas? canvas = null;
        for (var t = component.Transform; t is not null; t = t.Parent)
        {
            canvas = t.GameObject.GetComponent<Canvas>() ?? canvas;
        }

        return canvas!.ScaleFactor;
    }
}
