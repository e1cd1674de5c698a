namespace FeralArena.Platform;

/// <summary>
/// One page of the <see cref="OptionsScreen"/>: its tab title and its rows. A game hands the
/// screen its pages in tab order; a page builds its rows once, when the screen is built, and is
/// told each time it is shown so it can show values changed elsewhere (the arena's own settings
/// panel stores the volume too).
/// </summary>
public abstract class OptionsPage
{
    protected OptionsPage(string title) => Title = title;

    /// <summary>The tab caption, in English; the screen's style translates it.</summary>
    public string Title { get; }

    /// <summary>The screen this page belongs to, once built.</summary>
    public OptionsScreen? Screen { get; internal set; }

    /// <summary>Builds the page's rows, top to bottom.</summary>
    public abstract void Build(OptionsRows rows);

    /// <summary>The page comes into view (the screen opened on it or its tab was pressed).</summary>
    public virtual void Shown()
    {
    }

    /// <summary>Every frame while the page shows (a page that waits for a key reads it here).</summary>
    public virtual void Update()
    {
    }

    /// <summary>Esc or the back button while the page shows: true when the page used it (a question it asked is cancelled), so the screen stays open.</summary>
    public virtual bool Back() => false;
}
