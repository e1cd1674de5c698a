using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
    /// <summary>Turns the keys of this physics step into stance flags (the reload request stays up for the rest of the frame).</summary>
    public void walk_status()
    {
        forward = back = right = left = false;
        forward_right = back_right = forward_left = back_left = false;
        duck = duck_walk = reload = jump = run = false;
        if (Input.GetKeyDown(Key.Q))
        {
            cam_toggled = !cam_toggled;
        }

        Key_w = Input.GetKey(Key.W);
        Key_s = Input.GetKey(Key.S);
        Key_d = Input.GetKey(Key.D);
        Key_a = Input.GetKey(Key.A);
        key_reload = Input.GetKey(Key.R);
        key_duck = Input.GetKey(Key.C);
        key_jump = Input.GetKey(Key.Space);
        key_run = Input.GetKey(Key.LeftShift);
        apply_keys();

        // The firearms take the request once a frame, after its steps: a tap that only the
        // first of two steps sees must not be dropped by the second.
        if (Time.FrameCount == _reload_frame)
        {
            reload |= _reload_in_frame;
        }

        _reload_frame = Time.FrameCount;
        _reload_in_frame = reload;
    }

    private long _reload_frame = -1;
    private bool _reload_in_frame;

    // L locks the cursor to the window for looking, O frees it for the desktop.
    private static void CursorKeys()
    {
        if (Input.GetKeyDown(Key.L))
        {
            Input.CursorLocked = true;
            Input.CursorVisible = false;
        }

        if (Input.GetKeyDown(Key.O))
        {
            Input.CursorLocked = false;
            Input.CursorVisible = true;
        }
    }
}
