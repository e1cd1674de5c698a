using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Rolls the view a little from side to side in step with the distance travelled.</summary>
public sealed class CameraShake : Component
{
    public float _value = 0.75f;
    public float _speed = 1.25f;

    private float _distation;
    private Vector3 _startPos;
    private Vector3 _rotation;
    private Transform? _transform;

    /// <summary>Distance travelled since the scene started (units).</summary>
    public float Distance => _distation;

    /// <summary>The roll written last frame (degrees).</summary>
    public float Roll => _rotation.Z;

    protected override void Start()
    {
        _transform = Transform;
        _startPos = _transform.Position;
    }

    protected override void Update()
    {
        var t = _transform!;
        var now = t.Position;
        _distation += Vector3.Distance(now, _startPos);
        _startPos = now;
        // The player may turn the roll off; the distance counts on either way.
        _rotation.Z = PlayerOptions.Current.CameraRoll ? _value * MathF.Sin(_distation * _speed) : 0f;
        var euler = t.EulerAngles;
        var playerRoll = Character.Transform?.EulerAngles.Z ?? 0f;
        t.Rotation = Mathx.Euler(euler.X, euler.Y, _rotation.Z + playerRoll);
    }
}
