using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>A control that acts while held: one set of actions on press, another on release.</summary>
public sealed class HoldControl : Component
{
    public List<Action> OnDown = [];
    public List<Action> OnUp = [];

    /// <summary>True between press and release.</summary>
    public bool IsHeld { get; private set; }

    protected override void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        Run(OnDown);
    }

    protected override void OnPointerUp(PointerEventData e) => Release();

    // A control hidden while held must not stay held.
    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        Run(OnUp);
    }

    private static void Run(List<Action> actions)
    {
        for (var i = 0; i < actions.Count; i++)
        {
            actions[i]();
        }
    }
}
