/*
 * Canvases register here, and EarlyUpdate turns the frame's input events into component callbacks.
 * A down event raycasts the canvases from the top, walks up the parents for objects whose
 * components handle it, and stores them in one PointerEventData per pointer id. Later moves and
 * the up event look that record up by id, so they need no raycast to find their targets. An up
 * event ends the press and puts the record into a pool for the next one. The canvas list is
 * brought into sort order on reading, since both drawing and hit testing depend on it.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace FeralArena.Platform;

/// <summary>
/// The scene's user interface: its canvases, the order widgets draw in, and pointer routing.
/// Each frame, before the fixed steps, every pointer event goes to the topmost raycast target
/// under it, and from there up to the first object that handles it; drags and the up event go
/// to the object that took the down, wherever the pointer is then.
/// </summary>
public sealed class UiSystem : SceneSystem
{
    /// <summary>
    /// Hooks depend on the component's type alone, so the reflection result is kept per type and
    /// shared by all instances of this system.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, PointerHooks> s_hooks = new();
    private static readonly Type[] s_pointerArgs = [typeof(PointerEventData)];

    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Scratch list that RaycastTop refills for each canvas; its content means nothing between
    /// calls.
    /// </summary>
    private readonly List<Graphic> _drawList = [];
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    /// <summary>
    /// Released records are reused, so a handler that keeps its event data after the up event may
    /// later see it describe another press.
    /// </summary>
    private readonly Stack<PointerEventData> _spare = new();
    private readonly List<int> _gone = [];
    /// <summary>
    /// Cleared when a canvas is added; removal leaves the remaining canvases in order and need not
    /// touch it.
    /// </summary>
    private bool _sorted;

    /// <summary>
    /// One bit per callback, since a type may override several: Down and Click together give 1 | 8
    /// = 9.
    /// </summary>
    [Flags]
    private enum PointerHooks
    {
        None = 0,
        Down = 1,
        Drag = 2,
        Up = 4,
        Click = 8,
    }

    /// <summary>Canvases in draw order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            // Returns the live list, not a copy, so it changes with later additions, removals and
            // sorts.
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>Pointers that are down on some widget now.</summary>
    public int CapturedPointers => _pointers.Count;

    /// <summary>The button under a free mouse cursor this frame, or null (touch, captured or hidden cursor).</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The topmost raycast target under a screen pixel (origin top left), or null.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        SortCanvases();
        // Both loops run backwards through draw order, so the first match is the one drawn last. A
        // graphic without a RectTransform is never hit.
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            BuildDrawList(_canvases[c], _drawList);
            for (var i = _drawList.Count - 1; i >= 0; i--)
            {
                var g = _drawList[i];
                if (g.RaycastTarget && g.RectTransform is { } rt && rt.ContainsScreenPoint(screen))
                {
                    return g;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Walks up from the hit graphic, so pointing at a graphic inside a button counts as pointing
    /// at that button.
    /// </summary>
    private Button? ButtonAt(Vector2 screen)
    {
        for (var t = RaycastTop(screen)?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.TryGetComponent<Button>(out var button))
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>Every enabled graphic under <paramref name="canvas"/> in draw order (parents before children, siblings in order).</summary>
    public void BuildDrawList(Canvas canvas, List<Graphic> into)
    {
        into.Clear();
        if (canvas.IsActiveAndEnabled)
        {
            Collect(canvas.GameObject, into);
        }
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            _sorted = false;
        }
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    protected internal override void EarlyUpdate(float dt)
    {
        var input = Scene.Engine.Input;
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            Route(events[i]);
        }

        // Runs after the events, so handlers still see the previous frame's value, while the new
        // one reflects whatever they changed in the interface.
        Hovered = input.CursorVisible && !input.CursorLocked ? ButtonAt(input.MousePosition) : null;

        // A pointer whose target went away is released quietly, so it cannot stick.
        _gone.Clear();
        // Ids are gathered first and released afterwards, so the dictionary is not changed while
        // it is being enumerated. These pointers get neither an up nor a click.
        foreach (var (id, data) in _pointers)
        {
            if (data.PointerPress is { IsDestroyed: true })
            {
                _gone.Add(id);
            }
        }

        foreach (var id in _gone)
        {
            Release(id);
        }
    }

    protected internal override void Dispose()
    {
        _pointers.Clear();
        _canvases.Clear();
    }

    private static void Collect(GameObject obj, List<Graphic> into)
    {
        // An inactive object cuts off its whole subtree, whereas a disabled graphic below is left
        // out alone and its children are still visited.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g)
            {
                into.Add(g);
            }
        }

        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i).GameObject, into);
        }
    }

    /// <summary>
    /// Records which pointer callbacks a component type overrides, so that the search for a handler
    /// can pass over components that would do nothing with the event.
    /// </summary>
    private static PointerHooks HooksOf(Type type) => s_hooks.GetOrAdd(type, static t =>
    {
        var h = PointerHooks.None;
        if (HookDispatch.Overrides(t, nameof(Component.OnPointerDown), s_pointerArgs))
        {
            h |= PointerHooks.Down;
        }

        if (HookDispatch.Overrides(t, nameof(Component.OnDrag), s_pointerArgs))
        {
            h |= PointerHooks.Drag;
        }

        if (HookDispatch.Overrides(t, nameof(Component.OnPointerUp), s_pointerArgs))
        {
            h |= PointerHooks.Up;
        }

        if (HookDispatch.Overrides(t, nameof(Component.OnPointerClick), s_pointerArgs))
        {
            h |= PointerHooks.Click;
        }

        return h;
    });

    /// <summary>
    /// The search starts at the object itself and takes the nearest one with an enabled component
    /// for the hook; a null start gives null.
    /// </summary>
    private static GameObject? FindHandler(GameObject? from, PointerHooks hook)
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsActiveAndEnabled && (HooksOf(c.GetType()) & hook) != 0)
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Delivers to every enabled component on the target that has the hook, not just the first. The
    /// state is checked again for each one because an earlier handler may have disabled it, and an
    /// exception is reported without keeping the event from the rest.
    /// </summary>
    private static void Send(GameObject? target, PointerHooks hook, PointerEventData e)
    {
        if (target is null || !target.ActiveInHierarchy)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || (HooksOf(c.GetType()) & hook) == 0)
            {
                continue;
            }

            try
            {
                switch (hook)
                {
                    case PointerHooks.Down: c.OnPointerDown(e); break;
                    case PointerHooks.Drag: c.OnDrag(e); break;
                    case PointerHooks.Up: c.OnPointerUp(e); break;
                    case PointerHooks.Click: c.OnPointerClick(e); break;
                }
            }
            catch (Exception ex)
            {
                Lifecycle.ReportException(c, $"OnPointer{hook}", ex);
            }
        }
    }

    /// <summary>
    /// True for the target itself as well as for its descendants.
    /// </summary>
    private static bool IsUnder(GameObject? hit, GameObject target)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, target))
            {
                return true;
            }
        }

        return false;
    }

    private void Route(PointerEvent ev)
    {
        switch (ev.Phase)
        {
            case PointerPhase.Down:
                {
                    // The old press ends at the new position, so it may still receive a last drag
                    // and a click there.
                    if (_pointers.ContainsKey(ev.PointerId))
                    {
                        // A down without an up (focus lost): end the old press first.
                        Up(ev.PointerId, ev.Position);
                    }

                    var hit = RaycastTop(ev.Position);
                    if (hit is null)
                    {
                        return;
                    }

                    // A pooled record carries values of its previous press, so each field is set
                    // again here.
                    var data = _spare.Count > 0 ? _spare.Pop() : new PointerEventData();
                    data.PointerId = ev.PointerId;
                    data.Position = ev.Position;
                    data.PressPosition = ev.Position;
                    data.Delta = Vector2.Zero;
                    data.Dragging = false;
                    data.PointerCurrentRaycast = hit.GameObject;
                    // Factor from screen pixels to canvas units: at a scale of 0.5 it is 2, so a
                    // 10 pixel move is 20 units. The lower bound avoids dividing by zero.
                    data.CanvasScale = 1f / MathF.Max(1e-6f, hit.RectTransform?.Canvas?.ScaleFactor ?? 1f);
                    // Falls back to a click handler, so a component that only overrides
                    // OnPointerClick can still be pressed. Both may be null; the pointer then
                    // counts as captured all the same.
                    data.PointerPress = FindHandler(hit.GameObject, PointerHooks.Down) ?? FindHandler(hit.GameObject, PointerHooks.Click);
                    data.PointerDrag = FindHandler(hit.GameObject, PointerHooks.Drag);
                    _pointers[ev.PointerId] = data;
                    Send(data.PointerPress, PointerHooks.Down, data);
                    break;
                }

            case PointerPhase.Move:
                {
                    // Moves of a pointer that pressed nothing, such as a hovering mouse, end here.
                    if (!_pointers.TryGetValue(ev.PointerId, out var data))
                    {
                        return;
                    }

                    // Measured from the last event, not from the press. Any nonzero step starts a
                    // drag, as there is no threshold.
                    var delta = ev.Position - data.Position;
                    if (delta == Vector2.Zero)
                    {
                        return;
                    }

                    data.Delta = delta;
                    data.Position = ev.Position;
                    data.Dragging = true;
                    Send(data.PointerDrag, PointerHooks.Drag, data);
                    break;
                }

            case PointerPhase.Up:
                Up(ev.PointerId, ev.Position);
                break;
        }
    }

    /// <summary>
    /// Ends a press in a fixed order: a last drag if the pointer moved, then up, then click, then
    /// release. A record last at (100, 50) that ends at (104, 50) first sends a drag with delta (4,
    /// 0). An unknown id is ignored.
    /// </summary>
    private void Up(int id, Vector2 at)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            return;
        }

        data.Delta = at - data.Position;
        data.Position = at;
        if (data.Delta != Vector2.Zero)
        {
            data.Dragging = true;
            Send(data.PointerDrag, PointerHooks.Drag, data);
        }

        var hit = RaycastTop(at);
        data.PointerCurrentRaycast = hit?.GameObject;
        Send(data.PointerPress, PointerHooks.Up, data);
        // The click goes through only if the pointer is still over the click handler or one of its
        // children, so sliding off before letting go cancels it.
        var clickTarget = FindHandler(data.PointerPress, PointerHooks.Click);
        if (clickTarget is not null && IsUnder(hit?.GameObject, clickTarget))
        {
            Send(clickTarget, PointerHooks.Click, data);
        }

        Release(id);
    }

    private void Release(int id)
    {
        if (_pointers.Remove(id, out var data))
        {
            // References are dropped so that the pool does not keep destroyed objects alive.
            data.PointerPress = null;
            data.PointerDrag = null;
            data.PointerCurrentRaycast = null;
            _spare.Push(data);
        }
    }

    private void SortCanvases()
    {
        // The flag alone is not enough, because a canvas's SortOrder can change after it was
        // added; the order is therefore checked on each call.
        if (_sorted && IsSortedNow())
        {
            return;
        }

        // Insertion sort: stable, no allocation, a handful of canvases.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            // The strict comparison keeps equal canvases in the order they were added: orders 5,
            // 0, 5 become 0, 5, 5 with the first 5 still ahead.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        _sorted = true;
    }

    private bool IsSortedNow()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            if (_canvases[i - 1].SortOrder > _canvases[i].SortOrder)
            {
                return false;
            }
        }

        return true;
    }
}
