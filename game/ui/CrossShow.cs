using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Turns the image on its object into a carousel showing the next promotion picture every two seconds.</summary>
public sealed class CrossShow : Component
{
    public const float Interval = 2f;

    /// <summary>The pictures in showing order.</summary>
    public List<Sprite> _promos = [];

    private Image? _image;
    private int _promosCount;
    private float _timer;

    /// <summary>Index of the picture shown.</summary>
    public int Shown => _promosCount;

    protected override void Awake() => _image = GetComponent<Image>();

    // The timer starts at 0, so the first frame already moves on to the second picture.
    protected override void Update()
    {
        if (_timer > 0f)
        {
            _timer -= Time.DeltaTime;
            return;
        }

        _promosCount++;
        if (_promosCount >= _promos.Count)
        {
            _promosCount = 0;
        }

        if (_image is not null && _promosCount < _promos.Count)
        {
            _image.Sprite = _promos[_promosCount];
        }

        _timer = Interval;
    }
}
