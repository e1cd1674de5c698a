using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Shot feedback the player reads at a glance: a red arc on a ring round the screen towards each
/// monster that hit them, and a white cross on the crosshair for a bullet that hit a monster.
/// </summary>
public sealed class CombatMarkers : Component
{
    /// <summary>One arc per direction, clockwise from straight ahead (the top of the screen).</summary>
    public Image[] _arcs = [];

    public Image? _hitMark;

    /// <summary>The view the directions are measured from.</summary>
    public Transform? _view;

    /// <summary>Seconds an arc takes to fade after the last shot from its side.</summary>
    public float _arcTime = 1.2f;

    /// <summary>Seconds the hit cross shows.</summary>
    public float _hitTime = 0.18f;

    private float[] _arcLeft = [];
    private float _hitLeft;

    /// <summary>How strongly each arc shows now (0 hidden, 1 full), for tests.</summary>
    public float ArcStrength(int index) => index < _arcLeft.Length ? _arcLeft[index] / _arcTime : 0f;

    public bool HitMarkShows => _hitLeft > 0f;

    protected override void Awake()
    {
        _arcLeft = new float[_arcs.Length];
        Show();
    }

    /// <summary>A monster at <paramref name="shooter"/> hit the player.</summary>
    public void ShotFrom(Vector3 shooter)
    {
        if (_view is null || _arcs.Length == 0)
        {
            return;
        }

        _arcLeft[SectorOf(shooter)] = _arcTime;
        Show();
    }

    /// <summary>A bullet of the player hit a monster.</summary>
    public void Hit()
    {
        _hitLeft = _hitTime;
        Show();
    }

    /// <summary>The arc that points towards <paramref name="shooter"/>.</summary>
    public int SectorOf(Vector3 shooter)
    {
        var local = Vector3.Transform(shooter - _view!.Position, Quaternion.Inverse(_view.Rotation));
        var bearing = MathF.Atan2(local.X, local.Z) * Mathx.Rad2Deg;
        var step = 360f / _arcs.Length;
        var index = (int)MathF.Round(bearing / step);
        return ((index % _arcs.Length) + _arcs.Length) % _arcs.Length;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < _arcLeft.Length; i++)
        {
            _arcLeft[i] = MathF.Max(0f, _arcLeft[i] - dt);
        }

        _hitLeft = MathF.Max(0f, _hitLeft - dt);
        Show();
    }

    private void Show()
    {
        for (var i = 0; i < _arcs.Length; i++)
        {
            var strength = _arcLeft[i] / _arcTime;
            _arcs[i].Enabled = strength > 0f;
            _arcs[i].Color = new Color(0.95f, 0.1f, 0.08f, 0.85f * MathF.Min(1f, strength * 1.5f));
        }

        if (_hitMark is not null)
        {
            _hitMark.Enabled = _hitLeft > 0f;
        }
    }

    /// <summary>An arc of a ring, centred on <paramref name="bearing"/> degrees clockwise from the top.</summary>
    public static Sprite ArcSprite(float bearing, float halfWidth)
    {
        const int size = 256;
        var t = new Texture(size, size, "damage_arc");
        var centre = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - centre;
                var dy = centre - (y + 0.5f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy)) / centre;
                var a = MathF.Abs(Mathx.DeltaAngle(bearing, MathF.Atan2(dx, dy) * Mathx.Rad2Deg));
                // A band near the rim, thick in the middle and thinning to its ends.
                var along = Mathx.Clamp01((halfWidth - a) / halfWidth);
                var band = Mathx.Clamp01(1f - (MathF.Abs(r - 0.93f) / (0.05f * MathF.Sqrt(along) + 0.001f)));
                t.SetPixel(x, y, new Color(1f, 1f, 1f, band * Mathx.Clamp01(along * 4f)));
            }
        }

        t.Apply();
        return new Sprite(t) { Name = "damage_arc" };
    }

    /// <summary>A cross of four short diagonal strokes with a gap in the middle.</summary>
    public static Sprite HitSprite()
    {
        const int size = 64;
        var t = new Texture(size, size, "hit_mark");
        t.DrawLine(8f, 8f, 24f, 24f, 3f, Color.White);
        t.DrawLine(56f, 8f, 40f, 24f, 3f, Color.White);
        t.DrawLine(8f, 56f, 24f, 40f, 3f, Color.White);
        t.DrawLine(56f, 56f, 40f, 40f, 3f, Color.White);
        t.Apply();
        return new Sprite(t) { Name = "hit_mark" };
    }
}
