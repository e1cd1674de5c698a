using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// Keeps the player in the yard: a player found outside its walls or below its ground (through a
/// gap, a blast, a fall through the floor) is put back at the start, and one line says so.
/// </summary>
public sealed class yard_keeper : Component
{
    public const string Message = "You left the yard: back at the start.";

    /// <summary>Where the player starts, and its yaw there.</summary>
    public Vector3 spawn;

    public float spawn_yaw;

    /// <summary>Half the yard's side from its centre, and a margin past the walls (units).</summary>
    public float half = YardBuilder.Half, margin = 1f;

    /// <summary>Lowest the player's feet may go (units).</summary>
    public float lowest = -5f;

    [NoCopy]
    private kit_notice? _notice;

    /// <summary>How many times the player was put back.</summary>
    public int returns;

    protected override void Start() => _notice = kit_notice.Find();

    protected override void LateUpdate()
    {
        var p = Transform.Position;
        var limit = half + margin;
        if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && MathF.Abs(p.X) <= limit && MathF.Abs(p.Z) <= limit && p.Y >= lowest)
        {
            return;
        }

        Transform.Position = spawn;
        Transform.Rotation = Mathx.Euler(0f, spawn_yaw, 0f);
        returns++;
        Log.Info($"The player was outside the yard at ({p.X:F1}, {p.Y:F1}, {p.Z:F1}) and is back at the start.");
        _notice?.show(Message);
    }
}
