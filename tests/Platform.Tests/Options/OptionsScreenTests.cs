/*
 * Drives an options screen through its buttons and slider and checks which page shows, when the
 * screen closes and what reaches the settings store. Each test builds the screen in a test world,
 * steps once, opens it and then looks controls up by transform name, so renaming a tab or row
 * breaks these lookups. A small page with a question of its own shows how Back is shared between
 * page and screen.
 */
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Options;

public class OptionsScreenTests
{
    /// <summary>A page that asks a question of its own, which Esc cancels before the screen closes.</summary>
    private sealed class AskingPage : OptionsPage
    {
        public bool Asking;
        public int ShownCount;

        public AskingPage()
            : base("Asking")
        {
        }

        public override void Build(OptionsRows rows) => rows.Toggle("Ask", false, on => Asking = on);

        public override void Shown() => ShownCount++;

        /// <summary>
        /// Returns true when cancelling the question used up the Back, and false to let the screen
        /// close. Clearing the flag is what makes a second Back get through.
        /// </summary>
        public override bool Back()
        {
            var was = Asking;
            Asking = false;
            return was;
        }
    }

    /// <summary>
    /// A name that is not in the tree fails here with a null reference, not with an assertion
    /// message.
    /// </summary>
    private static Button Find(OptionsScreen screen, string name) => screen.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;

    [Fact]
    public void Tabs_show_one_page_at_a_time_and_back_closes_after_the_page_has_had_its_say()
    {
        using var w = new TestWorld();
        var asking = new AskingPage();
        var closed = 0;
        var screen = OptionsScreen.Build(new OptionsStyle(), [new AudioPage(), asking]);
        screen.OnClose.Add(() => closed++);
        w.Step();
        Assert.False(screen.IsOpen);

        screen.Open();
        Assert.Equal((true, true, false), (screen.IsOpen, screen.PageAreas[0].ActiveSelf, screen.PageAreas[1].ActiveSelf));
        Find(screen, "Tab Asking").Click();
        // A count of 1 shows that opening the screen on the other tab did not call Shown on this
        // page.
        Assert.Equal((false, true, 1), (screen.PageAreas[0].ActiveSelf, screen.PageAreas[1].ActiveSelf, asking.ShownCount));

        // The page's own question goes first; the next Back closes the screen.
        asking.Asking = true;
        Assert.True(screen.Back());
        Assert.True(screen.IsOpen);
        Find(screen, "Options back").Click();
        Assert.Equal((false, 1), (screen.IsOpen, closed));
        // On a closed screen Back reports that it had nothing to do.
        Assert.False(screen.Back());
    }

    [Fact]
    public void The_display_and_view_rows_store_what_they_show()
    {
        using var w = new TestWorld();
        var screen = OptionsScreen.Build(new OptionsStyle(), [new DisplayPage(), new ViewPage("Kit", 65f, headBob: true, cameraRoll: false)]);
        w.Step();
        screen.Open();
        var cap = screen.PageAreas[0].Transform.FindDeep("Row Frame cap")!;
        // Off, then round to 30, 60.
        var next = cap.FindDeep("Next")!.GameObject.GetComponent<Button>()!;
        Assert.Equal("Off", cap.GameObject.GetComponentInChildren<OptionsChoice>()!.Current);
        next.Click();
        next.Click();
        Assert.Equal(60, w.Settings.GetInt(OptionKeys.FrameCap));
        Assert.Equal("60", cap.FindDeep("Value")!.GameObject.GetComponent<Text>()!.Value);

        var mode = screen.PageAreas[0].Transform.FindDeep("Row Window")!;
        mode.FindDeep("Previous")!.GameObject.GetComponent<Button>()!.Click();
        // The mode is stored as a word, not as a number.
        Assert.Equal("fullscreen", w.Settings.GetString(OptionKeys.WindowMode));

        screen.Show(1);
        var fov = screen.PageAreas[1].GetComponentInChildren<OptionsSlider>()!;
        Assert.Equal(65f, fov.Slider!.Value);
        fov.Slider.Value = 101.4f;
        // 101.4 is rounded to a whole degree before it is both stored and shown.
        Assert.Equal((101f, "101°"), (w.Settings.GetFloat(OptionKeys.FieldOfView("Kit")), fov.ValueText!.Value));
        // The page was built with cameraRoll false, so it has no such row.
        Assert.Null(screen.PageAreas[1].Transform.FindDeep("Row Camera roll"));
        screen.PageAreas[1].Transform.FindDeep("Row Head bob")!.FindDeep("Next")!.GameObject.GetComponent<Button>()!.Click();
        // Head bob starts on, so one click turns it off, which is stored as the integer 0.
        Assert.Equal(0, w.Settings.GetInt(OptionKeys.HeadBob));
    }
}
