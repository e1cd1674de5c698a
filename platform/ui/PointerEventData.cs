using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// One pointer (the mouse as pointer 0, each finger its own id) as the UI hands it to handlers.
/// Positions are screen pixels with the origin at the top left. The engine reuses the object
/// for the pointer's next event: copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the previous event of this pointer, pixels (y down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that received the down event (and gets the drag and up events).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that receives drag events.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The topmost raycast target under the pointer at the last event.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>True once the pointer moved after going down.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>Canvas units of the topmost canvas under the pointer per screen pixel; 1 when none.</summary>
    public float CanvasScale { get; internal set; } = 1f;
}
