using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The in-game HUD: health, kills, death panel, settings and the panels the player opens.</summary>
public sealed class UserInterface : Component
{
    public Text? HpValueText;
    public Slider? HpSlider;
    public GameObject? DeadPanel;
    public GameObject? SpellPanel;
    public Text? CountOfKills;
    public Text? RespawnText;
    public Slider? SensitivityBar;
    public GameObject? SettingsMenu;
    public GameObject? CameraControllerTutorialWindow;

    /// <summary>Index of the current spawn point; always 0.</summary>
    public int WhatSpawn;

    /// <summary>Flashes the health display after damage.</summary>
    public void HpValueChange()
    {
    }

    /// <summary>Opens the review panel at the hundredth kill.</summary>
    public void ReviewPanelOpen()
    {
    }
}
