using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// One line on the screen that says what just happened (an attachment mounted, a weapon taken,
/// the creatures switched on) and fades after a few seconds; a new line replaces the old one.
/// </summary>
public sealed class kit_notice : Component
{
    /// <summary>The name of the object that carries it; the player finds it by this name.</summary>
    public const string ObjectName = "kit_notice";

    public Text? label;

    /// <summary>How long a line shows (seconds), the last half second fading.</summary>
    public float seconds = 2.5f;

    [NoCopy]
    private float _left;

    public static kit_notice? Find() => GameObject.Find(ObjectName)?.GetComponent<kit_notice>();

    /// <summary>The line shown now, or empty.</summary>
    public string Shown => _left > 0f && label is not null ? label.Value : "";

    public void show(string text)
    {
        if (label is null)
        {
            return;
        }

        label.Value = text;
        label.Enabled = true;
        _left = seconds;
        Fade();
    }

    protected override void Update()
    {
        if (_left <= 0f || label is null)
        {
            return;
        }

        _left -= Time.DeltaTime;
        if (_left <= 0f)
        {
            label.Enabled = false;
        }
        else
        {
            Fade();
        }
    }

    private void Fade()
    {
        if (label is not null)
        {
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, Math.Clamp(_left / 0.5f, 0f, 1f));
        }
    }
}
