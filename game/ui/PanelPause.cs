namespace FeralArena.Game;

/// <summary>
/// The monsters wait while a panel that stops the round shows (settings, no-ads, gun window,
/// review); closing one on top of another keeps them waiting.
/// </summary>
internal sealed class PanelPause(UserInterface ui)
{
    public void Settings(bool open)
    {
        // The house service caps interstitials itself; it must know that a pause began.
        if (open && Ads.Service is HouseAdService house)
        {
            house.Paused();
        }

        Stop(open);
    }

    public void AdPanel(bool active)
    {
        ui._noAdPanel?.SetActive(active);
        Stop(active);
    }

    public bool StoppingPanelShows() =>
        ui.SettingsMenu is { ActiveSelf: true } || ui._noAdPanel is { ActiveSelf: true } || ui.GunsPanel is { ActiveSelf: true } || ui.ReviewPanel is { ActiveSelf: true };

    private void Stop(bool opened)
    {
        if (ui._character is not null)
        {
            ui._character.EnemyIsStopped = opened || StoppingPanelShows();
        }
    }
}
