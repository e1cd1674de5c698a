/*
 * Plays a clip through a copy of an emitter template, follows that copy until it expires, then
 * plays from the same template again. The second play checks that nothing of the first point,
 * distance or lifetime carries over. Time advances only through the test world's steps.
 */
using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.World;

public class SoundEmitterTests
{
    [Fact]
    public void A_copy_plays_its_clip_within_its_hearing_distance_rides_on_its_point_and_removes_itself()
    {
        using var w = new TestWorld();
        var template = SoundEmitter.CreateTemplate(ticks: 250);
        var muzzle = w.Spawn("muzzle");
        muzzle.Transform.Position = new Vector3(1f, 2f, 3f);
        var clip = Synth.Clip("bang", Synth.Noise(0.5f));

        var copy = SoundEmitter.Play(template, new Vector3(1f, 2f, 3.5f), Quaternion.Identity, clip, 100f, muzzle.Transform);
        var source = copy.GetComponent<AudioSource>()!;
        Assert.Same(clip, source.Clip);
        Assert.Equal(100f, source.MaxDistance);
        Assert.True(source.IsPlaying);
        Assert.Same(muzzle.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3.5f), copy.Transform.Position);

        // The copy sits half a unit ahead of the muzzle, so moving the muzzle by one in x must
        // carry it from (1, 2, 3.5) to (2, 2, 3.5).
        muzzle.Transform.Position += Vector3.UnitX;
        Assert.Equal(new Vector3(2f, 2f, 3.5f), copy.Transform.Position);
        // 250 ticks count as two whole seconds; the checks at 1.9 s and 2.1 s bracket that moment.
        w.StepSeconds(1.9);
        Assert.False(copy.IsDestroyed);
        w.StepSeconds(0.2);
        Assert.True(copy.IsDestroyed || !copy.ActiveInHierarchy, "back in the pool after two whole seconds");

        // The recycled copy leaves its old point for the new one and lives its full time again.
        var mouth = w.Spawn("mouth");
        mouth.Transform.Position = new Vector3(-4f, 1f, 0f);
        var again = SoundEmitter.Play(template, mouth.Transform.Position, Quaternion.Identity, clip, 15f, mouth.Transform);
        Assert.Same(mouth.Transform, again.Transform.Parent);
        Assert.Equal(mouth.Transform.Position, again.Transform.Position);
        Assert.Equal(15f, again.GetComponent<AudioSource>()!.MaxDistance);
        Assert.True(again.GetComponent<AudioSource>()!.IsPlaying);
        // Moving the old parent must now leave the sound where it is.
        muzzle.Transform.Position += Vector3.UnitX;
        Assert.Equal(mouth.Transform.Position, again.Transform.Position);
        w.StepSeconds(1.9);
        Assert.True(again.ActiveInHierarchy && !again.IsDestroyed);
        Assert.Empty(w.Errors);
    }
}
