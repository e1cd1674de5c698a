using System.Globalization;

namespace FeralArena.Game;

/// <summary>The review panel opened at the hundredth kill, its continue button locked for 5 seconds with the seconds shown.</summary>
internal sealed class ReviewPanelLock(UserInterface ui)
{
    private const float _lockSeconds = 5f;

    private int _shownSeconds = int.MinValue;

    public void Open()
    {
        ui.ReviewPanel?.SetActive(true);
        if (ui.ReviewPanelDeadEnemyCounterText is not null && ui._character is not null)
        {
            ui.ReviewPanelDeadEnemyCounterText.Value = ui._character.DeadEnemyCounter.ToString(CultureInfo.InvariantCulture);
        }

        ui.ReviewPanelContinueTimer = _lockSeconds;

        // The countdown locks the button on the next update; until then a tap in this very frame
        // would skip the lock.
        if (ui.ReviewPanelContinueButton is not null)
        {
            ui.ReviewPanelContinueButton.Interactable = false;
        }
    }

    public void Update(float dt)
    {
        var button = ui.ReviewPanelContinueButton;
        var text = ui.ReviewPanelContinueTimerText;
        if (ui.ReviewPanelContinueTimer > 0f)
        {
            var seconds = (int)ui.ReviewPanelContinueTimer;
            if (text is not null && seconds != _shownSeconds)
            {
                text.Value = HudTexts.Number(seconds);
                _shownSeconds = seconds;
            }

            if (button is not null)
            {
                button.Interactable = false;
            }

            ui.ReviewPanelContinueTimer -= dt;
            return;
        }

        if (button is not null)
        {
            button.Interactable = true;
        }

        if (text is not null)
        {
            text.Value = "";
        }

        _shownSeconds = int.MinValue;
    }
}
