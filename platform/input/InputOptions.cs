using System.Globalization;

namespace FeralArena.Platform;

/// <summary>
/// A game's look and gamepad options, stored under "Look.&lt;game&gt;.InvertY" (integer 0 or 1),
/// "Look.&lt;game&gt;.MouseSpeed", "Look.&lt;game&gt;.PadSpeed", "Look.&lt;game&gt;.AimSpeed" and
/// "Pad.&lt;game&gt;.DeadZone" (floats). The options screen sets the properties; each setter stores
/// at once.
/// </summary>
public sealed class InputOptions
{
    public const float MinSpeed = 0.1f;
    public const float MaxSpeed = 4f;
    public const float MaxDeadZone = 0.9f;

    private readonly float _defaultAim;
    private ISettingsStore? _store;
    private bool _invertY;
    private float _mouseSpeed = 1f;
    private float _padSpeed = 1f;
    private float _aimSpeed;
    private float _deadZone = Platform.DeadZone.Default;

    public InputOptions(string game, float defaultAimSpeed)
    {
        Game = game;
        _defaultAim = defaultAimSpeed;
        _aimSpeed = defaultAimSpeed;
        InvertYKey = $"Look.{game}.InvertY";
        MouseSpeedKey = $"Look.{game}.MouseSpeed";
        PadSpeedKey = $"Look.{game}.PadSpeed";
        AimSpeedKey = $"Look.{game}.AimSpeed";
        DeadZoneKey = $"Pad.{game}.DeadZone";
    }

    public string Game { get; }

    public string InvertYKey { get; }

    public string MouseSpeedKey { get; }

    public string PadSpeedKey { get; }

    public string AimSpeedKey { get; }

    public string DeadZoneKey { get; }

    /// <summary>Up on the mouse or the stick looks down.</summary>
    public bool InvertY
    {
        get => _invertY;
        set
        {
            _invertY = value;
            _store?.SetInt(InvertYKey, value ? 1 : 0);
        }
    }

    /// <summary>Factor on mouse motion, <see cref="MinSpeed"/> to <see cref="MaxSpeed"/>.</summary>
    public float MouseSpeed
    {
        get => _mouseSpeed;
        set => _store?.SetFloat(MouseSpeedKey, _mouseSpeed = Math.Clamp(value, MinSpeed, MaxSpeed));
    }

    /// <summary>Factor on the right stick's turning rate, <see cref="MinSpeed"/> to <see cref="MaxSpeed"/>.</summary>
    public float PadSpeed
    {
        get => _padSpeed;
        set => _store?.SetFloat(PadSpeedKey, _padSpeed = Math.Clamp(value, MinSpeed, MaxSpeed));
    }

    /// <summary>Factor on looking while aiming down the sights, 0.1 to 1.</summary>
    public float AimSpeed
    {
        get => _aimSpeed;
        set => _store?.SetFloat(AimSpeedKey, _aimSpeed = Math.Clamp(value, MinSpeed, 1f));
    }

    /// <summary>Radial dead zone of both sticks, 0 to <see cref="MaxDeadZone"/>.</summary>
    public float DeadZone
    {
        get => _deadZone;
        set => _store?.SetFloat(DeadZoneKey, _deadZone = Math.Clamp(value, 0f, MaxDeadZone));
    }

    /// <summary>The sign that turns an upward push into the pitch change the player asked for.</summary>
    public float PitchSign => _invertY ? -1f : 1f;

    /// <summary>Reads the stored options; one that is damaged or out of range goes back to its default, stored, with a warning.</summary>
    public void Load(ISettingsStore store)
    {
        _store = null;
        _invertY = false;
        if (store.HasKey(InvertYKey))
        {
            var v = store.GetInt(InvertYKey, -1);
            if (v is 0 or 1)
            {
                _invertY = v == 1;
            }
            else
            {
                Warn(InvertYKey, "0 or 1");
                store.SetInt(InvertYKey, 0);
            }
        }

        _mouseSpeed = ReadFloat(store, MouseSpeedKey, 1f, MinSpeed, MaxSpeed);
        _padSpeed = ReadFloat(store, PadSpeedKey, 1f, MinSpeed, MaxSpeed);
        _aimSpeed = ReadFloat(store, AimSpeedKey, _defaultAim, MinSpeed, 1f);
        _deadZone = ReadFloat(store, DeadZoneKey, Platform.DeadZone.Default, 0f, MaxDeadZone);
        _store = store;
    }

    /// <summary>Every option back to its default, stored.</summary>
    public void ResetToDefaults()
    {
        InvertY = false;
        MouseSpeed = 1f;
        PadSpeed = 1f;
        AimSpeed = _defaultAim;
        DeadZone = Platform.DeadZone.Default;
    }

    private static float ReadFloat(ISettingsStore store, string key, float fallback, float min, float max)
    {
        if (!store.HasKey(key))
        {
            return fallback;
        }

        var v = store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max)
        {
            return v;
        }

        Warn(key, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"));
        // The file then says what the game uses.
        store.SetFloat(key, fallback);
        return fallback;
    }

    private static void Warn(string key, string wanted) =>
        Log.Warn($"settings: \"{key}\" is not {wanted}; using its default");
}
