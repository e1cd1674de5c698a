using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Esc pauses the yard (its time stands: creatures, fire, physics, routines), frees the cursor
/// and offers to leave, to open the options or to play on; Esc again, L or "Play on" captures
/// the cursor again. While the options show, Esc goes to them. Nothing the player does on the
/// panel or the options reaches the world under them, and the press that closes them neither.
/// </summary>
public sealed class kit_pause : Component
{
    protected override bool RunsWhilePaused => true;

    /// <summary>The dimmed panel with its buttons.</summary>
    public GameObject? panel;

    /// <summary>Whether the panel is open (the options may cover it).</summary>
    public bool open;

    /// <summary>The options screen, opened from the panel; Esc closes it before the panel.</summary>
    public OptionsScreen? options;

    [NoCopy]
    private bool _underOptions;

    protected override void Start() => show(false);

    protected override void Update()
    {
        if (options is { IsOpen: true })
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                options.Back();
            }

            if (options.IsOpen)
            {
                return;
            }
        }

        if (_underOptions)
        {
            // The options closed (Esc or their own Back): the panel shows again.
            _underOptions = false;
            show(true);
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            if (open)
            {
                resume();
            }
            else
            {
                show(true);
                Input.CursorLocked = false;
                Input.CursorVisible = true;
            }
        }
        else if (open && Input.GetKeyDown(Key.L))
        {
            resume();
        }
    }

    /// <summary>Closes the panel, captures the cursor again and lets the yard run on.</summary>
    public void resume()
    {
        show(false);
        Input.CursorLocked = true;
        Input.CursorVisible = false;
        Engine.Current.Input.QuietUntilReleased();
    }

    /// <summary>Opens the options screen in the panel's place.</summary>
    public void open_options()
    {
        if (options is null)
        {
            return;
        }

        options.Open();
        show(true, buttons: false);
        _underOptions = true;
    }

    /// <summary>Leaves the kit for the program's menu where it has one, else ends the program.</summary>
    public void quit()
    {
        if (Engine.Current.Services.Get<HostMenu>() is { } menu)
        {
            menu.Open();
        }
        else
        {
            Engine.Current.Quit();
        }
    }

    /// <summary>Ends the program.</summary>
    public void exit() => Engine.Current.Quit();

    private void show(bool value, bool buttons = true)
    {
        open = value;
        if (GameObject.Scene is { } scene)
        {
            scene.Paused = value;
        }

        // The component sits on the panel itself, so only its children are switched; under the
        // options the panel's own words would show through their edges, so they go too.
        if (panel is not null)
        {
            foreach (var child in panel.Transform.Children)
            {
                child.GameObject.SetActive(value && buttons);
            }

            if (panel.GetComponent<Image>() is { } dim)
            {
                dim.Enabled = value && buttons;
            }
        }
    }
}
