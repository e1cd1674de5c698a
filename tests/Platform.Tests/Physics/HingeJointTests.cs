/*
 * Hangs a door on a hinge, pushes it against its angle limit, then destroys the hinge to show that
 * it was what held the door up.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Physics;

public class HingeJointTests
{
    [Fact]
    public void A_door_swings_about_its_hinge_within_the_limits_and_falls_once_the_hinge_is_removed()
    {
        using var w = PhysicsScene.Make();
        w.Floor();
        var door = w.Dynamic("door", new Vector3(0.5f, 1.5f, 0f), new Vector3(1f, 2f, 0.1f), mass: 5f);
        // The anchor is in the door's own space: the centre at x = 0.5 plus -0.5 puts the hinge at
        // world (0, 1.5, 0). The door is 2 high, so it hangs with its lower edge 0.5 above the
        // floor.
        var hinge = door.AddComponent(new HingeJoint
        {
            Anchor = new Vector3(-0.5f, 0f, 0f),
            Axis = Vector3.UnitY,
            UseLimits = true,
            MinAngle = -45f,
            MaxAngle = 45f,
        });
        w.Step();
        Assert.True(hinge.IsConnected);
        var rb = door.GetComponent<RigidBody>()!;
        var widest = 0f;
        for (var i = 0; i < 60; i++)
        {
            // A force lasts for one step only, so it is added again before each of the first ten;
            // the door then swings on freely.
            if (i < 10)
            {
                rb.AddForce(new Vector3(0f, 0f, 300f));
            }

            w.Step();
            widest = MathF.Max(widest, MathF.Abs(hinge.Angle));
        }

        // The swing must come close to the 45 degree limit and may overshoot it by no more than 5.
        Assert.InRange(widest, 35f, 50f);
        var hingePoint = door.Transform.TransformPoint(new Vector3(-0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(hingePoint, new Vector3(0f, 1.5f, 0f)) < 0.05f, $"hinge drifted to {hingePoint}");

        Component.Destroy(hinge);
        w.StepSeconds(2);
        // Once free, the door can drop from 1.5 to about 1.0, where it would stand upright on the
        // floor, or lower if it tips over.
        Assert.True(door.Transform.Position.Y < 1.1f, $"door at {door.Transform.Position}");
    }
}
