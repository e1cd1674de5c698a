using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The HUD's monster health bar: a ray from the camera finds the monster looked at, the bar shows
/// its hit points and lingers a second after the ray leaves it.
/// </summary>
internal sealed class EnemyHealthBar(UserInterface ui)
{
    private float _lingerLeft;
    private RaycastHit _hit;
    private int _shownHp = int.MinValue;
    private PhysicsWorld? _physics;

    /// <summary>The monster the ray last found; never cleared.</summary>
    public Enemy? Target { get; private set; }

    public void Update(float dt)
    {
        Find(dt);
        Show();
    }

    private void Find(float dt)
    {
        var slider = ui._enemyHpSlider?.GameObject;
        if (ui._character is { IsDead: true })
        {
            // Nothing to aim at while the death panel counts down.
            _lingerLeft = 0f;
            slider?.SetActive(false);
            return;
        }

        if (Cast() && _hit.Collider!.GameObject.TryGetComponent<Enemy>(out var enemy))
        {
            slider?.SetActive(true);
            Target = enemy;
            _lingerLeft = 1f;
            return;
        }

        if (_lingerLeft > 0f)
        {
            _lingerLeft -= dt;
        }
        else
        {
            slider?.SetActive(false);
        }
    }

    private bool Cast()
    {
        _physics ??= ui.GameObject.Scene?.GetSystem<PhysicsWorld>();
        if (ui._raycastTarget is null || _physics is null)
        {
            _hit = default;
            return false;
        }

        var from = ui._raycastTarget.Transform;
        // The ray starts inside the player's own capsule, which must not catch it.
        return _physics.Raycast(from.Position, from.Forward, out _hit, ui._maxDistanceForEnemyHp, Physics.AllLayers,
            QueryTriggerInteraction.Ignore, ui._character?.CharController) && _hit.Collider is not null;
    }

    private void Show()
    {
        if (Target is null)
        {
            return;
        }

        var hp = Target.IsDead ? 0 : Target.HP;
        if (ui._enemyHpSlider is not null)
        {
            ui._enemyHpSlider.Value = hp;
        }

        if (ui._enemyHpSliderText is not null && hp != _shownHp)
        {
            ui._enemyHpSliderText.Value = HudTexts.Number(hp);
            _shownHp = hp;
        }
    }
}
