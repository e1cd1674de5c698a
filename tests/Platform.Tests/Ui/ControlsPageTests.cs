/*
 * Drives the controls page through its buttons and simulated key taps, and compares three views of
 * a binding: the slot text, the ActionMap and the stored setting. The constructor loads the map
 * from the world's settings, gives the same map to the engine's input and to the page, opens the
 * screen and runs one frame. From then on a test asks for a key, taps it and steps the world,
 * since the page sees the tap only in a frame.
 */
using FeralArena.Platform.Tests.Input;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Ui;

/// <summary>The controls page on the options screen: the prompt, the swap question, Esc and the reset.</summary>
public sealed class ControlsPageTests : IDisposable
{
    /// <summary>
    /// Action numbers in the map from BindingTests. By default Space is in slot 0 of Jump and R in
    /// slot 0 of Reload; the swap tests rely on both.
    /// </summary>
    private const int Jump = 1, Reload = 2;
    private readonly TestWorld _world = new();
    private readonly ActionMap _map = BindingTests.Map();
    private readonly OptionsScreen _screen;
    private readonly ControlsPage _page;

    public ControlsPageTests()
    {
        _map.Load(_world.Settings);
        _world.Engine.Input.Actions = _map;
        _page = new ControlsPage(() => _map);
        _screen = OptionsScreen.Build(new OptionsStyle(), [_page]);
        _screen.Open();
        _world.Step();
    }

    public void Dispose() => _world.Dispose();

    private void Press(Key key)
    {
        _world.Input.Tap(key);
        _world.Step();
    }

    [Fact]
    public void A_slot_asks_for_the_next_key_and_shows_it_once_bound()
    {
        Assert.Equal("Space", _page.SlotText(Jump, 0));
        Assert.Equal("—", _page.SlotText(Jump, 1));
        _page.SlotButton(Jump, 1)!.Click();
        Assert.True(_page.Asking);
        Press(Key.K);
        Assert.False(_page.Asking);
        Assert.Equal(InputBinding.Of(Key.K), _map.Get(Jump, 1));
        Assert.Equal("K", _page.SlotText(Jump, 1));
        // The setting lists the slots of an action separated by commas, so element 1 is the second
        // slot.
        Assert.Equal("K", _world.Settings.GetString("Bind.Test.Jump").Split(',')[1]);

        // Backspace empties the slot; Esc, or the screen's back, leaves it as it was.
        _page.Ask(Jump, 1);
        Press(Key.Backspace);
        Assert.Equal("—", _page.SlotText(Jump, 1));
        _page.Ask(Jump, 0);
        Press(Key.Escape);
        Assert.False(_page.Asking);
        Assert.Equal(InputBinding.Of(Key.Space), _map.Get(Jump, 0));
        _page.Ask(Jump, 0);
        // Back is used up by the open prompt: it returns true, ends the asking and the key
        // capture, and leaves the screen open. A capture left on would swallow the next key.
        Assert.True(_screen.Back());
        Assert.True(_screen.IsOpen);
        Assert.False(_page.Asking);
        Assert.False(_world.Engine.Input.Capturing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_another_action_holds_asks_first_and_only_a_yes_swaps(bool yes)
    {
        _page.Ask(Jump, 0);
        Press(Key.R);
        Assert.True(_page.Questioning);
        Assert.Contains("R is already used by “Reload”", _page.QuestionText, StringComparison.Ordinal);
        // Until the question is answered the old binding stands, so a cancel has nothing to undo.
        Assert.Equal(InputBinding.Of(Key.Space), _map.Get(Jump, 0));

        if (yes)
        {
            _page.SwapButton!.Click();
        }
        else
        {
            // Esc on the question cancels it, and leaves the screen open.
            Assert.True(_screen.Back());
        }

        _world.Step();
        Assert.False(_page.Questioning);
        Assert.Equal(yes ? "R" : "Space", _page.SlotText(Jump, 0));
        // Swapping hands the displaced key over: Reload receives Space and is not left empty.
        Assert.Equal(yes ? "Space" : "R", _page.SlotText(Reload, 0));
    }

    [Fact]
    public void Reset_to_defaults_shows_the_defaults_again()
    {
        // The map is changed behind the page's back, and one frame is enough for the page to show
        // it. The reset below shows at once, without a step.
        _map.Bind(Jump, 0, InputBinding.Of(Key.R), swap: true);
        _world.Step();
        Assert.Equal("R", _page.SlotText(Jump, 0));
        _page.ResetButton!.Click();
        Assert.Equal("Space", _page.SlotText(Jump, 0));
        Assert.Equal("R", _page.SlotText(Reload, 0));
        // Reset leaves no stored key, so the defaults come from the map and not from a saved copy
        // of them.
        Assert.False(_world.Settings.HasKey("Bind.Test.Jump"));
    }
}
