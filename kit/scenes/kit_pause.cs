using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Esc frees the cursor and offers to quit or to open the options; Esc again, L or "Play on"
/// captures it again. While the options show, Esc goes to them.
/// </summary>
public sealed class kit_pause : Component
{
    /// <summary>The dimmed panel with the two buttons.</summary>
    public GameObject? panel;

    /// <summary>Whether the panel is open.</summary>
    public bool open;

    /// <summary>The options screen, opened from the panel; Esc closes it before the panel.</summary>
    public OptionsScreen? options;

    protected override void Start() => show(false);

    protected override void Update()
    {
        if (options is { IsOpen: true })
        {
            if (Input.GetKeyDown(Key.Escape))
            {
                options.Back();
            }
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
            show(false);
        }
    }

    /// <summary>Closes the panel and captures the cursor again.</summary>
    public void resume()
    {
        show(false);
        Input.CursorLocked = true;
        Input.CursorVisible = false;
    }

    /// <summary>Opens the options screen over the panel.</summary>
    public void open_options() => options?.Open();

    /// <summary>Ends the program.</summary>
    public void quit() => Engine.Current.Quit();

    private void show(bool value)
    {
        open = value;
        // The component sits on the panel itself, so only its children are switched.
        if (panel is not null)
        {
            foreach (var child in panel.Transform.Children)
            {
                child.GameObject.SetActive(value);
            }

            if (panel.GetComponent<Image>() is { } dim)
            {
                dim.Enabled = value;
            }
        }
    }
}
