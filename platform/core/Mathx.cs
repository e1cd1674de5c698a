using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Scalar and rotation helpers in the engine's conventions (degrees, y-up, left-handed yaw).</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    public static float Clamp01(float v) => Clamp(v, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        return len <= maxDistance || len == 0f ? target : current + (d / len * maxDistance);
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    /// <summary>The angle <paramref name="a"/> wrapped into [-180, 180) degrees.</summary>
    public static float WrapAngle(float a)
    {
        a %= 360f;
        if (a >= 180f)
        {
            a -= 360f;
        }
        else if (a < -180f)
        {
            a += 360f;
        }

        return a;
    }

    /// <summary>Shortest signed difference from <paramref name="current"/> to <paramref name="target"/> (degrees).</summary>
    public static float DeltaAngle(float current, float target) => WrapAngle(target - current);

    public static float LerpAngle(float a, float b, float t) => a + (DeltaAngle(a, b) * Clamp01(t));

    /// <summary>
    /// Rotation from Euler angles in degrees: pitch about x, yaw about y, roll about z, applied
    /// roll first, then pitch, then yaw (so yaw turns the already pitched view).
    /// </summary>
    public static Quaternion Euler(float pitch, float yaw, float roll) =>
        Quaternion.CreateFromYawPitchRoll(yaw * Deg2Rad, pitch * Deg2Rad, roll * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles (pitch, yaw, roll) in degrees, each in [0, 360), that <see cref="Euler(float, float, float)"/> turns back into <paramref name="q"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Matrix elements of the rotation; forward axis (z) and up axis give yaw and pitch.
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * ((q.X * q.Z) - (q.W * q.Y)), 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z))));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.X * q.Z) + (q.W * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.X * q.Y) + (q.W * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Positive(pitch * Rad2Deg), Positive(yaw * Rad2Deg), Positive(roll * Rad2Deg));
    }

    /// <summary>Rotation whose forward axis (+z) points along <paramref name="forward"/> with +y as near <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight up or down: any right axis will do.
            r = Vector3.Cross(MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle between two rotations (degrees).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Angle between two directions (degrees).</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        return d < 1e-15f ? 0f : MathF.Acos(Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        return angle == 0f ? to : Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    private static float Positive(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
