using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The settings panel's stored choices: the graphics quality and the master volume.</summary>
internal sealed class HudSettings(UserInterface ui)
{
    /// <summary>The stored choices on screen: low graphics hides the extras and marks "Low"; the volume reaches slider and listener.</summary>
    public void Load()
    {
        var lowGraphics = Prefs.HasKey(SettingsKeys.Graphics) && Prefs.GetInt(SettingsKeys.Graphics) == 0;
        if (lowGraphics)
        {
            ui._volumeGameObject?.SetActive(false);
        }

        if (Prefs.HasKey(SettingsKeys.Volume))
        {
            var volume = Prefs.GetFloat(SettingsKeys.Volume);
            if (ui._volumeSlider is not null)
            {
                ui._volumeSlider.Value = volume;
            }

            AudioListener.Volume = volume;
        }

        if (lowGraphics)
        {
            ui._highSettings?.SetActive(false);
            ui._lowSettings?.SetActive(true);
        }
    }

    public void Graphics(int value)
    {
        Prefs.SetInt(SettingsKeys.Graphics, value);
        ui._volumeGameObject?.SetActive(Prefs.GetInt(SettingsKeys.Graphics) != 0);
    }

    /// <summary>While the panel shows, the volume is stored every frame.</summary>
    public void Update()
    {
        if (ui.SettingsMenu is { ActiveSelf: true })
        {
            ArenaOptions.StoreVolume(ui._volumeSlider, ui.Options);
        }
    }
}
