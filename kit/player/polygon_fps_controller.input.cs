using FeralArena.Platform;

namespace FeralArena.Kit;

public sealed partial class polygon_fps_controller
{
    /// <summary>Turns the keys of this physics step into stance flags.</summary>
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
    }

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
