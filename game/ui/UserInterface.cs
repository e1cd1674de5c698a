using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The in-game HUD: health, kills, death panel, settings and the panels the player opens.</summary>
public sealed class UserInterface : Component
{
    public Character? _character;
    public Text? HpValueText;
    public Slider? HpSlider;
    public GameObject? DeadPanel;
    public GameObject? SpellPanel;
    public Text? CountOfKills;
    public Text? RespawnText;
    public Slider? SensitivityBar;
    public GameObject? SettingsMenu;
    public GameObject? CameraControllerTutorialWindow;

    /// <summary>Cross-promotion buttons, index 0 to 5, shown and hidden by the aiming ray.</summary>
    public List<GameObject> AnotherGameButton = [];

    /// <summary>The panel opened at the hundredth kill.</summary>
    public GameObject? ReviewPanel;

    /// <summary>The kill count shown on the review panel.</summary>
    public Text? ReviewPanelDeadEnemyCounterText;

    /// <summary>Seconds before the review panel's continue button unlocks.</summary>
    public float ReviewPanelContinueTimer;

    // The weapon's controls and read-outs; the weapon is wired to these.

    /// <summary>The fire control; its image fills up during a reload.</summary>
    public Button? ShootButton;

    public Button? ReloadButton;

    /// <summary>Seconds of reload left.</summary>
    public Text? ShootButtonReloadTimerText;

    /// <summary>Bullets left / magazine size.</summary>
    public Text? BulletValueText;

    /// <summary>Reload progress, shown only during a reload.</summary>
    public Image? ReloadBar;

    /// <summary>The aim mark at the centre: red while a monster is targeted.</summary>
    public Text? AimText;

    public GameObject? AimButtonObject;
    public GameObject? AimButtonOffObject;

    /// <summary>Field of view (degrees) while aiming.</summary>
    public Slider? AimSlider;

    /// <summary>Scope overlay shown while aiming.</summary>
    public List<GameObject> AimUI = [];

    public Button? WeaponChooseButton;

    /// <summary>Index of the current spawn point; always 0.</summary>
    public int WhatSpawn;

    /// <summary>Half-minutes played with the current gun.</summary>
    public int WhatHalfMinuteWithGun { get; set; }

    /// <summary>Seconds into the current half-minute with the current gun.</summary>
    public float WhatHalfMinuteWithGunCounter { get; set; }

    /// <summary>Flashes the health display after damage.</summary>
    public void HpValueChange()
    {
    }

    /// <summary>Opens the review panel at the hundredth kill, its continue button locked for 5 seconds.</summary>
    public void ReviewPanelOpen()
    {
        ReviewPanel?.SetActive(true);
        if (ReviewPanelDeadEnemyCounterText is not null && _character is not null)
        {
            ReviewPanelDeadEnemyCounterText.Value = _character.DeadEnemyCounter.ToString(CultureInfo.InvariantCulture);
        }

        ReviewPanelContinueTimer = 5f;
    }
}
