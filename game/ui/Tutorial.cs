using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The tutorial's steps, in the order the player is walked through them.</summary>
public enum Steps
{
    Welcome = 0,
    MoveTheCamera = 1,
    PickUpFirstDetail = 2,
    RadarAndArrowInfo = 3,
    WeaponChosen = 4,
    KillTheMonster = 5,
    End = 6,
}

/// <summary>
/// Counts the player through the tutorial steps. A step event only counts when it reports the
/// step that is current, so late, early and repeated events change nothing.
/// </summary>
public sealed class Tutorial : Component
{
    /// <summary>The current step (a <see cref="Steps"/> value); past <see cref="Steps.End"/> it keeps counting.</summary>
    public int PanelIndex;

    public void DoStep(int step) => DoStep((Steps)step);

    public void DoStep(Steps step)
    {
        if ((int)step == PanelIndex)
        {
            SkipPanel();
        }
    }

    public void SkipPanel() => PanelIndex++;
}
