using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Utils;

/// <summary>
/// Fits one rectangle of a canvas (the panel holding its controls) to the screen's safe area by
/// its anchors. All movers share one record of the screen; the first registered mover polls it
/// once a frame and refits every mover when the safe area or the screen size changes.
/// </summary>
public sealed class SafeAreaMover : Component
{
    /// <summary>The canvas whose pixel rectangle the anchors are fractions of; the one on this object when not set.</summary>
    public Canvas? _canvas;

    /// <summary>The rectangle fitted; the first one on this object or below it when not set.</summary>
    public RectTransform? _safeAreaTransform;

    /// <summary>Raised when the screen turns or changes size. Nothing of the engine listens.</summary>
    public static event Action? OnResolutionOrOrientationChanged
    {
        add => Shared.Changed += value;
        remove => Shared.Changed -= value;
    }

    /// <summary>Every live mover in registration order; the first one polls.</summary>
    public static IReadOnlyList<SafeAreaMover> Helpers => _helpers;

    /// <summary>The safe area last seen, in pixels with the origin at the bottom left.</summary>
    public static Rect LastSafeArea => _lastSafeArea;

    public static Vector2 LastResolution => _lastResolution;

    // The record is the engine's, so it outlives the scenes its movers live in.
    private static SafeAreaRecord Shared => ArenaSession.Current.SafeArea;

    private static List<SafeAreaMover> _helpers => Shared.Helpers;

    private static bool _screenChangeVarsInitialized
    {
        get => Shared.Initialized;
        set => Shared.Initialized = value;
    }

    private static ScreenOrientation _lastOrientation
    {
        get => Shared.LastOrientation;
        set => Shared.LastOrientation = value;
    }

    private static Vector2 _lastResolution
    {
        get => Shared.LastResolution;
        set => Shared.LastResolution = value;
    }

    private static Rect _lastSafeArea
    {
        get => Shared.LastSafeArea;
        set => Shared.LastSafeArea = value;
    }

    // Only phones and tablets turn; a desktop window's shape is its size.
    private static bool Mobile => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    protected override void Awake()
    {
        if (!_helpers.Contains(this))
        {
            _helpers.Add(this);
        }

        _canvas ??= GetComponent<Canvas>();
        _safeAreaTransform ??= GetComponentInChildren<RectTransform>(includeInactive: true);
        if (!_screenChangeVarsInitialized && ScreenNow() is { } screen)
        {
            _lastOrientation = screen.Orientation;
            _lastResolution = new Vector2(screen.Width, screen.Height);
            _lastSafeArea = SafeAreaOf(screen);
            _screenChangeVarsInitialized = true;
        }

        ApplySafeArea();
    }

    protected override void Update()
    {
        if (_helpers.Count == 0 || !ReferenceEquals(_helpers[0], this) || ScreenNow() is not { } screen)
        {
            return;
        }

        if (Mobile && screen.Orientation != _lastOrientation)
        {
            OrientationChanged();
        }

        if (SafeAreaOf(screen) != _lastSafeArea)
        {
            SafeAreaChanged();
        }

        if (screen.Width != _lastResolution.X || screen.Height != _lastResolution.Y)
        {
            ResolutionChanged();
        }
    }

    protected override void OnDestroy() => _helpers.Remove(this);

    /// <summary>Fits this mover's rectangle to the current safe area.</summary>
    public void ApplySafeArea()
    {
        if (_safeAreaTransform is null || ScreenNow() is not { } screen)
        {
            return;
        }

        var safe = SafeAreaOf(screen);
        var pixels = _canvas?.PixelRect ?? new Rect(0, 0, screen.Width, screen.Height);
        var w = MathF.Max(1f, pixels.Width);
        var h = MathF.Max(1f, pixels.Height);
        _safeAreaTransform.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        _safeAreaTransform.AnchorMax = new Vector2(safe.XMax / w, safe.YMax / h);
    }

    public static void OrientationChanged()
    {
        if (ScreenNow() is not { } screen)
        {
            return;
        }

        _lastOrientation = screen.Orientation;
        _lastResolution = new Vector2(screen.Width, screen.Height);
        // A turn that changed the size leaves the anchors stale, just as a resize does.
        RefitAll();
        Shared.Changed?.Invoke();
    }

    public static void SafeAreaChanged()
    {
        if (ScreenNow() is not { } screen)
        {
            return;
        }

        _lastSafeArea = SafeAreaOf(screen);
        RefitAll();
    }

    public static void ResolutionChanged()
    {
        if (ScreenNow() is not { } screen)
        {
            return;
        }

        _lastResolution = new Vector2(screen.Width, screen.Height);
        // The anchors are fractions of the screen: a window that grows round a fixed safe area
        // needs them again even though the safe area itself stayed.
        RefitAll();
        Shared.Changed?.Invoke();
    }

    private static void RefitAll()
    {
        for (var i = 0; i < _helpers.Count; i++)
        {
            _helpers[i].ApplySafeArea();
        }
    }

    private static ScreenInfo? ScreenNow() => Engine.CurrentOrNull?.Screen;

    /// <summary>The screen's safe area inside the screen, turned to a bottom-left origin.</summary>
    private static Rect SafeAreaOf(ScreenInfo screen)
    {
        var top = screen.SafeArea;
        var x0 = Math.Clamp(top.X, 0f, screen.Width);
        var x1 = Math.Clamp(top.XMax, x0, screen.Width);
        var y0 = Math.Clamp(top.Y, 0f, screen.Height);
        var y1 = Math.Clamp(top.YMax, y0, screen.Height);
        return new Rect(x0, screen.Height - y1, x1 - x0, y1 - y0);
    }
}
