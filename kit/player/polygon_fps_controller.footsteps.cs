/*
 * Changes the footstep sound when the stance's state name differs from the last one handled, so a
 * steady stride plays on without restarting.
 */
using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
    private void Footsteps()
    {
        if (state == old_state || state is not ("idle" or "walk" or "run" or "side_walk" or "duck_walk"))
        {
            return;
        }

        // Stored before the source check, so a change counts as handled even without a sound
        // source.
        old_state = state;
        if (walk_sound is not { } source)
        {
            return;
        }

        source.Time = 0f;
        if (state == "idle")
        {
            source.Stop();
            return;
        }

        source.Clip = state switch
        {
            "walk" => walk_clip,
            "run" => run_clip,
            "side_walk" => walk_side_clip,
            _ => walk_duck_clip,
        };
        source.Play();
    }
}
