namespace FeralArena.Game;

/// <summary>The grant notice: what a granted spell or jetpack gives, shown for a few seconds.</summary>
internal sealed class GrantNoticeTimer(UserInterface ui)
{
    private const float _showSeconds = 6f;

    private float _left;

    public void Show(string text)
    {
        if (ui.GrantNotice is null)
        {
            return;
        }

        ui.GrantNotice.Value = text;
        ui.GrantNotice.GameObject.SetActive(true);
        _left = _showSeconds;
    }

    public void Update(float dt)
    {
        if (_left > 0f)
        {
            _left -= dt;
            if (_left <= 0f)
            {
                ui.GrantNotice?.GameObject.SetActive(false);
            }
        }
    }
}
