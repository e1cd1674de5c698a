/*
 * Lets one pointer at a time own the control, from its press until that same pointer lifts or the
 * component is disabled.
 */
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>A control that acts while held: one action on press, another on release.</summary>
public sealed class HoldButton : Component
{
    public List<Action> OnDown = [];
    public List<Action> OnUp = [];

    [NoCopy]
    private int _heldBy = -1;

    public bool IsHeld => _heldBy >= 0;

    protected override void OnPointerDown(PointerEventData e)
    {
        // While pointer 0 holds, pointer 1's press is ignored, and so is its release.
        if (_heldBy >= 0)
        {
            return;
        }

        _heldBy = e.PointerId;
        foreach (var a in OnDown)
        {
            a();
        }
    }

    protected override void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != _heldBy)
        {
            return;
        }

        Release();
    }

    protected override void OnDisable()
    {
        if (_heldBy >= 0)
        {
            Release();
        }
    }

    private void Release()
    {
        // Cleared before the actions run, so one that disables this control does not run OnUp
        // again.
        _heldBy = -1;
        foreach (var a in OnUp)
        {
            a();
        }
    }
}
