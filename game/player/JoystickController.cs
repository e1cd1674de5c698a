using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The floating joystick: its background jumps under the finger that touches the joystick area,
/// and the knob follows the finger within the background's rectangle.
/// </summary>
public sealed class JoystickController : Component
{
    public Image? _joystickBG;
    public Image? _joystick;

    private Vector2 _inputVector;
    private Vector2 _startPos;
    private GameObject? _joystickBgObject;

    /// <summary>The input now, length at most 1, y up.</summary>
    public Vector2 InputVector => _inputVector;

    protected override void Start()
    {
        _startPos = new Vector2(325f, 325f);
        _joystickBgObject = _joystickBG?.GameObject;
    }

    /// <summary>Sideways input in [-1, 1]; the keyboard axis serves while the stick is centred sideways.</summary>
    public float Horizontal() => _inputVector.X != 0f ? _inputVector.X : Input.GetAxis("Horizontal");

    /// <summary>Forward input in [-1, 1]; the keyboard axis serves while the stick is centred forwards.</summary>
    public float Vertical() => _inputVector.Y != 0f ? _inputVector.Y : Input.GetAxis("Vertical");

    protected override void OnPointerDown(PointerEventData e)
    {
        if (_joystickBgObject?.GetComponent<RectTransform>() is { } bg)
        {
            bg.SetScreenPosition(e.Position);
        }

        OnDrag(e);
    }

    protected override void OnDrag(PointerEventData e)
    {
        if (_joystickBG is null || _joystickBG.GameObject.GetComponent<RectTransform>() is not { } bg)
        {
            return;
        }

        if (!bg.ScreenPointToLocalPoint(e.Position, out var local))
        {
            return;
        }

        var size = bg.Rect.Size;
        var v = new Vector2(local.X / size.X * 2f, local.Y / size.Y * 2f);
        var length = v.Length();
        if (length > 1f)
        {
            v /= length;
        }
        else if (length <= 0.00001f)
        {
            v = Vector2.Zero;
        }

        _inputVector = v;
        if (_joystick?.GameObject.GetComponent<RectTransform>() is { } knob)
        {
            knob.AnchoredPosition = new Vector2(v.X * size.X * 0.5f, v.Y * size.Y * 0.5f);
        }
    }

    protected override void OnPointerUp(PointerEventData e) => JoystickUp();

    /// <summary>Releases the stick: no input, knob centred, background back at its rest position.</summary>
    public void JoystickUp()
    {
        _inputVector = Vector2.Zero;
        if (_joystick?.GameObject.GetComponent<RectTransform>() is { } knob)
        {
            knob.AnchoredPosition = Vector2.Zero;
        }

        if (_joystickBgObject?.GetComponent<RectTransform>() is { } bg)
        {
            bg.AnchoredPosition = _startPos;
        }
    }
}
