using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The HUD's answer to a hit: the health number red for a second, the damage overlay gaining opacity and fading.</summary>
internal sealed class DamageFlash(UserInterface ui)
{
    private float _redLeft;

    /// <summary>Opacity of the damage overlay now; may be above 1 after hits in quick succession.</summary>
    public float Alpha { get; private set; }

    public void Hit()
    {
        _redLeft = 1f;
        if (Alpha < 1f)
        {
            Alpha += ui._hpChangeEffectImageAlphaDelta;
        }
    }

    public void Update(float dt)
    {
        if (ui.HpValueText is not null)
        {
            ui.HpValueText.Color = _redLeft > 0f ? Color.Red : Color.White;
        }

        if (_redLeft > 0f)
        {
            _redLeft -= dt;
        }

        if (Alpha > 0f)
        {
            if (ui._hpChangeEffectImage is not null)
            {
                // Above 1 on purpose: the sprite's own colour shows at full strength.
                ui._hpChangeEffectImage.Color = new Color(255f, 255f, 255f, Alpha);
            }

            Alpha -= dt * ui._hpChangeEffectImageAlphaSpeed;
        }
    }
}
