using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Looks around by dragging the look area: horizontal drags turn the player and the camera,
/// vertical drags tilt the camera. Also owns the spawn points and puts the player on them.
/// </summary>
public sealed class CameraController : Component
{
    public UserInterface? _userInterface;
    public Transform[] _spawnPoints = [];
    public Character? _character;

    private Transform? _cameraTransform;
    private float _moveX;
    private float _moveY;
    private float _sensitivity = SettingsKeys.DefaultSens;

    /// <summary>Yaw of player and camera (degrees).</summary>
    public float MoveX => _moveX;

    /// <summary>Pitch of the camera (degrees, positive looks down).</summary>
    public float MoveY => _moveY;

    public float Sensitivity => _sensitivity;

    protected override void Start()
    {
        _cameraTransform = Camera.Main?.Transform;
        if (_userInterface?.SensitivityBar is { } bar)
        {
            bar.Value = Prefs.HasKey(SettingsKeys.Sens) ? Prefs.GetFloat(SettingsKeys.Sens) : SettingsKeys.DefaultSens;
        }

        if (_userInterface is not null)
        {
            _userInterface.WhatSpawn = 0;
        }

        SetSpawn();
    }

    protected override void Update()
    {
        if (_userInterface?.SensitivityBar is { } bar)
        {
            _sensitivity = bar.Value;
        }

        if (_userInterface?.SettingsMenu is { ActiveSelf: true })
        {
            Prefs.SetFloat(SettingsKeys.Sens, _sensitivity);
        }

        var player = Character.Transform;
        if (_cameraTransform is null || player is null)
        {
            return;
        }

        _cameraTransform.Position = player.Position;
        var roll = _cameraTransform.EulerAngles.Z;
        _cameraTransform.Rotation = Mathx.Euler(_moveY, _moveX, roll);
        player.Rotation = Mathx.Euler(0f, _moveX, 0f);
    }

    /// <summary>A look drag of <paramref name="e"/>'s delta in pixels.</summary>
    protected override void OnDrag(PointerEventData e)
    {
        // A look drag's dy grows upwards (up looks up, unless the player inverted it); screen pixels grow downwards.
        var dx = e.Delta.X;
        var dy = -e.Delta.Y * Engine.Current.Input.Options.PitchSign;
        Look(dx, dy);
    }

    /// <summary>Turns the view by a drag of (<paramref name="dx"/>, <paramref name="dy"/>) pixels, y up.</summary>
    public void Look(float dx, float dy)
    {
        _moveY = Math.Clamp(_moveY - (dy / _sensitivity), -85f, 85f);
        _moveX += dx / _sensitivity;
        if (_moveX < -360f)
        {
            _moveX += 360f;
        }
        else if (_moveX > 360f)
        {
            _moveX -= 360f;
        }

        _moveX = Math.Clamp(_moveX, -360f, 360f);
        _userInterface?.LookHintDone();
    }

    /// <summary>Puts the player and the view on the current spawn point.</summary>
    public void SetSpawn()
    {
        var index = _userInterface?.WhatSpawn ?? 0;
        if (_spawnPoints.Length == 0 || _character is null)
        {
            return;
        }

        var point = _spawnPoints[index];
        _character.SetSpawnPoint(point.Position);
        var euler = point.EulerAngles;
        _moveY = euler.X;
        _moveX = euler.Y;
    }
}
