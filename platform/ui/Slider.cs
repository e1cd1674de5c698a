/*
 * Keeps one number within a range and mirrors it in the anchors of a fill and a handle rectangle.
 * Pointer presses and drags become a fraction of the component's own rectangle, which goes through
 * `NormalizedValue` and `Value` into `Set`, as assignments from code do. `Set` stores the clamped
 * number, updates the visuals and then calls the listeners. Limits, direction and the other
 * settings are plain fields that trigger nothing when written, so `LateUpdate` redraws each frame
 * to pick up their changes.
 */
using System.Numerics;

namespace FeralArena.Platform;

/// <summary>Which way a slider's value grows.</summary>
public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by code or by dragging
/// along its rectangle. It stretches <see cref="FillRect"/> up to the value and moves
/// <see cref="HandleRect"/> to it.
/// </summary>
public sealed class Slider : Component
{
    protected internal override bool RunsWhilePaused => true;

    public float MinValue;

    public float MaxValue = 1f;

    public bool WholeNumbers;

    /// <summary>
    /// Blocks only the pointer and selects the tint; code can still set the value.
    /// </summary>
    public bool Interactable = true;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    public RectTransform? FillRect;

    public RectTransform? HandleRect;

    /// <summary>Called with the new value whenever it changes (by code or by dragging).</summary>
    public List<Action<float>> OnValueChanged = [];

    public Color DisabledTint = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>
    /// Clamped under the limits in force when it was set, so `Value` clamps it again on reading in
    /// case they changed since.
    /// </summary>
    private float _value;

    /// <summary>
    /// Set the limits first in an initialiser: with the default maximum of 1, assigning 5 stores 1
    /// even if `MaxValue` becomes 10 afterwards.
    /// </summary>
    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range has no fraction to compute, so it reads as 0.
        get => MaxValue == MinValue ? 0f : Mathx.InverseLerp(MinValue, MaxValue, Value);
        set => Value = Mathx.LerpUnclamped(MinValue, MaxValue, Mathx.Clamp01(value));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    protected internal override void Start() => UpdateVisuals();

    protected internal override void LateUpdate() => UpdateVisuals();

    protected internal override void OnPointerDown(PointerEventData e) => DragTo(e.Position);

    protected internal override void OnDrag(PointerEventData e) => DragTo(e.Position);

    private void DragTo(Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        if (!Interactable || rt is null || !rt.ScreenPointToLocalPoint(screen, out var local))
        {
            return;
        }

        var r = rt.LocalRect;
        // With a left edge of -100 and a width of 200, a local X of 50 gives 0.75, or 0.25 from
        // right to left. A pointer beyond the ends is clamped by `NormalizedValue`.
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1f - ((local.X - r.X) / r.Width),
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => 1f - ((local.Y - r.Y) / r.Height),
        };
        NormalizedValue = t;
    }

    private float Clamp(float v)
    {
        // Ordering the bounds lets `MinValue` exceed `MaxValue`, which reverses the slider.
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        v = float.IsNaN(v) ? lo : Mathx.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        var before = Value;
        _value = Clamp(value);
        UpdateVisuals();
        if (notify && _value != before)
        {
            // Indexing lets a listener add another during the loop, which a `foreach` would answer
            // with an exception.
            for (var i = 0; i < OnValueChanged.Count; i++)
            {
                // Caught per listener, so one that throws does not keep the rest from hearing the
                // value.
                try
                {
                    OnValueChanged[i](_value);
                }
                catch (Exception e)
                {
                    Lifecycle.ReportException(this, nameof(OnValueChanged), e);
                }
            }
        }
    }

    private void UpdateVisuals()
    {
        var t = NormalizedValue;
        var (lo, hi) = Direction switch
        {
            SliderDirection.LeftToRight => (new Vector2(0, 0), new Vector2(t, 1)),
            SliderDirection.RightToLeft => (new Vector2(1 - t, 0), new Vector2(1, 1)),
            SliderDirection.BottomToTop => (new Vector2(0, 0), new Vector2(1, t)),
            _ => (new Vector2(0, 1 - t), new Vector2(1, 1)),
        };
        if (FillRect is not null)
        {
            FillRect.AnchorMin = lo;
            FillRect.AnchorMax = hi;
        }

        if (HandleRect is not null)
        {
            var at = Direction switch
            {
                SliderDirection.LeftToRight => new Vector2(t, 0.5f),
                SliderDirection.RightToLeft => new Vector2(1 - t, 0.5f),
                SliderDirection.BottomToTop => new Vector2(0.5f, t),
                _ => new Vector2(0.5f, 1 - t),
            };
            // Equal anchors pin the handle to a point, so it moves without stretching.
            HandleRect.AnchorMin = at;
            HandleRect.AnchorMax = at;
        }

        // `Value` can be set in an initialiser before the component joins an object; the tint then
        // waits for a later update.
        if (IsAlive)
        {
            var tint = Interactable ? Color.White : DisabledTint;
            TintTree(GameObject, tint);
        }
    }

    /// <summary>
    /// Overwrites the tint of every graphic on the object and its descendants, so a tint set on
    /// them elsewhere lasts only until the next update.
    /// </summary>
    private static void TintTree(GameObject obj, Color tint)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g)
            {
                g.Tint = tint;
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            TintTree(obj.Transform.GetChild(i).GameObject, tint);
        }
    }
}
