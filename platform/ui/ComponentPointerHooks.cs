namespace FeralArena.Platform;

public abstract partial class Component
{
    /// <summary>A pointer went down on this object's widget (or a child's that does not handle it).</summary>
    protected internal virtual void OnPointerDown(PointerEventData e)
    {
    }

    /// <summary>The pointer that went down here moved; <see cref="PointerEventData.Delta"/> is the motion.</summary>
    protected internal virtual void OnDrag(PointerEventData e)
    {
    }

    /// <summary>The pointer that went down here came up, wherever it is now.</summary>
    protected internal virtual void OnPointerUp(PointerEventData e)
    {
    }

    /// <summary>The pointer went down and up on this object's widget.</summary>
    protected internal virtual void OnPointerClick(PointerEventData e)
    {
    }
}
