namespace FeralArena.Platform;

/// <summary>
/// A pressable widget: a click (down and up on it) calls every action in <see cref="OnClick"/>
/// while it is interactable. Its target graphic shows the normal, pressed and disabled looks.
/// A non-interactable button still takes the pointer, so nothing beneath it is hit.
/// </summary>
public sealed class Button : Component
{
    protected internal override bool RunsWhilePaused => true;

    public bool Interactable = true;

    public List<Action> OnClick = [];

    /// <summary>The graphic that shows the state; the image on the same object when not set.</summary>
    public Graphic? TargetGraphic;

    public Color NormalColor = Color.White;

    public Color PressedColor = new(0.70f, 0.70f, 0.70f);

    /// <summary>Under a free mouse cursor.</summary>
    public Color HoverColor = new(1.18f, 1.18f, 1.18f);

    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    [NoCopy]
    private int _pressedBy = -1;

    public bool IsPressed => _pressedBy >= 0;

    /// <summary>The free mouse cursor is over it (nothing else above it takes the pointer there).</summary>
    public bool IsHovered => GameObject.Scene?.FindSystem<UiSystem>()?.Hovered == this;

    /// <summary>Presses it from code, as a click would (nothing happens while not interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        for (var i = 0; i < OnClick.Count; i++)
        {
            try
            {
                OnClick[i]();
            }
            catch (Exception e)
            {
                Lifecycle.ReportException(this, nameof(OnClick), e);
            }
        }
    }

    protected internal override void LateUpdate()
    {
        var g = TargetGraphic ?? GetComponent<Image>();
        if (g is not null)
        {
            g.Tint = !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;
        }
    }

    protected internal override void OnDisable() => _pressedBy = -1;

    protected internal override void OnPointerDown(PointerEventData e)
    {
        if (Interactable)
        {
            _pressedBy = e.PointerId;
        }

        LateUpdate();
    }

    protected internal override void OnPointerUp(PointerEventData e)
    {
        if (_pressedBy == e.PointerId)
        {
            _pressedBy = -1;
        }

        LateUpdate();
    }

    protected internal override void OnPointerClick(PointerEventData e) => Click();
}
