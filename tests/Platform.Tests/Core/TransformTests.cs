/*
 * Checks the transform hierarchy and the rotation conventions behind it: +Z is forward, +Y is up,
 * and children follow their parent's scale, rotation and position. The results are compared
 * through Near or an angle, because rotation arithmetic leaves small rounding errors.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_position_follows_parent_rotation_scale_and_translation()
    {
        using var w = new TestWorld();
        var parent = w.Spawn("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The scale turns the local (0, 0, 1) into (0, 0, 2), the yaw of 90 turns that into (2, 0,
        // 0), and the parent's position adds 10 on X.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        // The child's own position maps to its local origin, so the sum is just the offset added
        // here.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
    }

    [Fact]
    public void Set_parent_keeps_world_position_and_rotation_unless_told_not_to()
    {
        using var w = new TestWorld();
        var parent = w.Spawn("p");
        parent.Transform.Position = new Vector3(3, 1, 0);
        parent.Transform.EulerAngles = new Vector3(0, 45, 0);
        var obj = w.Spawn("o");
        obj.Transform.Position = new Vector3(1, 2, 3);
        obj.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 2, 3), obj.Transform.Position);
        Near(Vector3.UnitZ, obj.Transform.Forward);

        var other = w.Spawn("o2");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, keepWorld: false);
        // The local offset is kept, so the object moves in the world, to about (3.71, 1, 0.71).
        Near(new Vector3(0, 0, 1), other.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(10, 200, 0)]
    [InlineData(-20, 45, 15)]
    [InlineData(80, 300, 350)]
    public void Euler_angles_round_trip(float pitch, float yaw, float roll)
    {
        var q = Mathx.Euler(pitch, yaw, roll);
        var back = Mathx.Euler(Mathx.ToEuler(q));
        // Rotations are compared, not the three numbers, since different angles can mean the same
        // rotation: a yaw of 300 equals one of -60.
        Assert.True(Mathx.Angle(q, back) < 0.05f, $"{Mathx.ToEuler(q)}");
    }

    [Fact]
    public void Positive_pitch_looks_down_and_positive_yaw_turns_right()
    {
        // Pitch 45 turns +Z into about (0, -0.71, 0.71).
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.Transform(Vector3.UnitZ, Mathx.Euler(45, 0, 0)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0, 90, 0)));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        using var w = new TestWorld();
        var o = w.Spawn("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(1, 1, -9));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        o.Transform.LookAt(new Vector3(4, 5, 1));
        // From (1, 1, 1) to (4, 5, 1) is (3, 4, 0), of length 5, so forward is (0.6, 0.8, 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), o.Transform.Forward);
    }

    [Fact]
    public void Parenting_under_a_child_is_refused()
    {
        using var w = new TestWorld();
        var a = w.Spawn("a");
        var b = new GameObject("b", a.Transform);
        // Accepting this would make a its own ancestor.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
