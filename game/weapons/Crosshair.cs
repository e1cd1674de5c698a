using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Widens the crosshair while the player fires or walks and lets it settle back at rest.</summary>
public sealed class Crosshair : Component
{
    /// <summary>The crosshair; its width and height are set together.</summary>
    public RectTransform? _crosshair;

    /// <summary>Size at rest (canvas units).</summary>
    public float _sizeState = 60f;

    /// <summary>Size while firing or walking (canvas units).</summary>
    public float _sizeMove = 120f;

    /// <summary>Current size (canvas units); the scene's value is the starting size.</summary>
    public float _sizeCurrent = 60f;

    /// <summary>Share of the way to the target covered per second.</summary>
    public float _speedSize = 8f;

    public Character? _character;
    public Weapon? _weapon;

    private bool _ticksHidden;

    protected override void Update()
    {
        // The scope has its own reticle.
        var scoped = _weapon is { IsAiming: true };
        if (scoped != _ticksHidden && _crosshair is not null)
        {
            _ticksHidden = scoped;
            var rect = _crosshair.Transform;
            for (var i = 0; i < rect.ChildCount; i++)
            {
                rect.GetChild(i).GameObject.SetActive(!scoped);
            }
        }

        var busy = _weapon is { IsShootingAndDontReload: true } || _character is { CharacterIsMoving: true };
        var target = busy ? _sizeMove : _sizeState;
        var t = Mathx.Clamp01(Time.DeltaTime * _speedSize);
        _sizeCurrent += (target - _sizeCurrent) * t;
        if (_crosshair is not null)
        {
            _crosshair.SizeDelta = new Vector2(_sizeCurrent, _sizeCurrent);
        }
    }
}
