using System.Globalization;
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The desktop's advertisement service: "house ads" for the studio's other games, drawn by the
/// game itself. An ad becomes ready some seconds after it was requested and is requested again
/// after each show; the interstitial's close button appears after a short delay; the rewarded
/// card counts down and completes when it runs out, or counts as closed early when closed. The
/// consent question is asked on the first launch and after a reset; its answer is stored.
/// Interstitials are frequency-capped as a mediation service would cap them, on the engine's
/// clock: none early in a session, few per stretch of play, none right after a video, and none
/// that would end a short pause.
/// </summary>
public sealed class HouseAdService : IAdService, IAdManager
{
    /// <summary>Seconds from a request until the ad is ready.</summary>
    public const double LoadSeconds = 4.0;

    /// <summary>Seconds before the interstitial's close button shows.</summary>
    public const float CloseDelay = 2.5f;

    /// <summary>Length of a rewarded video.</summary>
    public const float VideoSeconds = 8f;

    private readonly double[] _readyAt = [double.MaxValue, double.MaxValue, double.MaxValue];
    private readonly HouseBanner _banner = new();
    private int _shown;
    private double? _sessionStart;
    private double _lastInterstitial = double.NegativeInfinity;
    private double _videoEnded = double.NegativeInfinity;
    private double _pausedAt = double.NegativeInfinity;

    /// <summary>Seconds of a session before its first interstitial.</summary>
    public double FirstInterstitialAfter { get; init; } = 180.0;

    /// <summary>Seconds from one interstitial shown to the next.</summary>
    public double InterstitialEvery { get; init; } = 180.0;

    /// <summary>Seconds after a rewarded video ends in which no interstitial follows it.</summary>
    public double QuietAfterVideo { get; init; } = 60.0;

    /// <summary>Seconds after a pause began (the settings panel opened) in which no interstitial ends it: a pause is not a break.</summary>
    public double PauseIsNoBreak { get; init; } = 60.0;

    public AdCallbacks Callbacks { get; } = new();

    /// <summary>Close each card as soon as a player could (the autopilot's runs), and ask no consent.</summary>
    public bool Unattended { get; init; }

    /// <summary>The card on screen, if any.</summary>
    public HouseAdCard? Open { get; internal set; }

    /// <summary>A house card or the consent question covers the scene.</summary>
    public static bool CardOrQuestionShows => Ads.Service is HouseAdService { Open: not null } || ConsentDialog.Showing;

    public bool InterstitialInsteadOfRewarded { get; set; }

    public bool CallbacksOnMainThread
    {
        get => Callbacks.OnMainThread;
        set => Callbacks.OnMainThread = value;
    }

    public ConsentStatus UserConsent
    {
        get => Prefs.GetString(SettingsKeys.AdConsent) switch
        {
            "accepted" => ConsentStatus.Accepted,
            "declined" => ConsentStatus.Declined,
            _ => ConsentStatus.Undefined,
        };
        set => Prefs.SetString(SettingsKeys.AdConsent, value switch
        {
            ConsentStatus.Accepted => "accepted",
            ConsentStatus.Declined => "declined",
            _ => "undefined",
        });
    }

    public bool AppReturnAds { get; set; }

    public IAdManager Initialise(AdManagerOptions options)
    {
        _sessionStart ??= Now;
        for (var i = 0; i < _readyAt.Length; i++)
        {
            if (_readyAt[i] == double.MaxValue)
            {
                Request((AdType)i);
            }
        }

        if (options.ConsentFlow && !Unattended && UserConsent == ConsentStatus.Undefined)
        {
            ConsentDialog.Show(this, options.PrivacyPolicyUrl);
        }

        return this;
    }

    public bool IsReady(AdType type) =>
        Open is null && Now >= _readyAt[(int)type] && (type != AdType.Interstitial || InterstitialAllowed(Now));

    /// <summary>The game paused for the player (the settings panel opened): an interstitial on its close would punish the pause.</summary>
    public void Paused() => _pausedAt = Now;

    /// <summary>The frequency cap: whether an interstitial may show at <paramref name="now"/>.</summary>
    private bool InterstitialAllowed(double now) =>
        now - (_sessionStart ?? now) >= FirstInterstitialAfter
        && now - _lastInterstitial >= InterstitialEvery
        && now - _videoEnded >= QuietAfterVideo
        && now - _pausedAt >= PauseIsNoBreak;

    /// <summary>A rewarded card ended (completed or closed).</summary>
    internal void VideoEnded() => _videoEnded = Now;

    public void Show(AdType type)
    {
        if (type == AdType.Banner)
        {
            _banner.Show();
            return;
        }

        if (!IsReady(type))
        {
            var reason = Open is null ? "not loaded yet" : "another ad is showing";
            if (type == AdType.Interstitial)
            {
                Callbacks.RaiseInterstitialFailed(reason);
            }
            else
            {
                Callbacks.RaiseRewardedFailed(reason);
            }

            return;
        }

        if (type == AdType.Interstitial)
        {
            _lastInterstitial = Now;
        }

        Open = HouseAdCard.Show(this, type, _shown++);
        Request(type);
    }

    public IAdBanner GetBanner() => _banner;

    private static double Now => Engine.CurrentOrNull?.Time.ElapsedPrecise ?? 0.0;

    private void Request(AdType type) => _readyAt[(int)type] = Now + LoadSeconds;
}

/// <summary>A house ad's full-screen card: an interstitial with a delayed close, or a video with its countdown.</summary>
public sealed class HouseAdCard : Component
{
    /// <summary>The studio's other games, in the order the cards take them.</summary>
    private static readonly (string Title, string Line, Color Colour)[] s_games =
    [
        ("Tesmer", "Build a town on a drifting island.", new Color(0.16f, 0.42f, 0.58f)),
        ("Veldane", "Race the tide across the salt flats.", new Color(0.58f, 0.32f, 0.16f)),
        ("Wendrup", "A puzzle a day, a garden for life.", new Color(0.24f, 0.5f, 0.28f)),
    ];

    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_topRight = new(1f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);

    private HouseAdService? _service;
    private AdType _type;
    private float _elapsed;
    private bool _ended;
    private Button? _close;
    private Slider? _bar;
    private Text? _seconds;
    private int _shownSeconds = -1;

    public AdType Type => _type;

    /// <summary>Seconds the card has been open.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The close control is shown.</summary>
    public bool CanClose => _close is not null && _close.GameObject.ActiveSelf;

    internal static HouseAdCard Show(HouseAdService service, AdType type, int index)
    {
        var (title, line, colour) = s_games[index % s_games.Length];
        var canvas = UiFactory.Canvas("House ad", 95);
        var card = canvas.GameObject.AddComponent(new HouseAdCard { _service = service, _type = type });
        var layer = UiFactory.Stretch(canvas.Transform, "House ad card");
        layer.GameObject.AddComponent(new Image { Color = colour });
        var t = layer.Transform;
        UiFactory.Label(t, "Tag", s_top, s_top, new Vector2(600, 50), new Vector2(0, -40), type == AdType.Rewarded ? "Watch to earn your reward" : "Advertisement", 30, color: UiFactory.TextColor.WithAlpha(0.75f));
        UiFactory.Label(t, "Game", s_centre, s_centre, new Vector2(1400, 220), new Vector2(0, 120), title, 180, color: Color.White).ShadowColor = Color.Black.WithAlpha(0.5f);
        UiFactory.Label(t, "Line", s_centre, s_centre, new Vector2(1400, 80), new Vector2(0, -40), line, 52);
        UiFactory.Button(t, "Get it", s_centre, s_centre, new Vector2(460, 110), new Vector2(0, -200), "Get it free", () => Links.Open(SettingsKeys.Link(GameLink(index))), UiFactory.AccentColor.WithAlpha(0.95f), 46);
        card._close = UiFactory.Button(t, "Close ad", s_topRight, s_topRight, new Vector2(110, 110), new Vector2(-30, -30), "X", card.Close, UiFactory.ButtonColor, 56);
        if (type == AdType.Rewarded)
        {
            card._bar = UiFactory.Slider(t, "Video progress", s_bottom, s_bottom, new Vector2(1400, 26), new Vector2(0, 70), 0f, HouseAdService.VideoSeconds, 0f, UiFactory.AccentColor, handle: false);
            card._seconds = UiFactory.Label(t, "Video seconds", s_bottom, s_bottom, new Vector2(600, 60), new Vector2(0, 110), "", 40);
        }
        else
        {
            card._close.GameObject.SetActive(false);
        }

        return card;
    }

    /// <summary>The close control: an interstitial ends; a video ends early with no reward.</summary>
    public void Close()
    {
        if (_type == AdType.Rewarded && _elapsed >= HouseAdService.VideoSeconds)
        {
            End(completed: true);
        }
        else
        {
            End(completed: false);
        }
    }

    protected override void Update()
    {
        if (_ended)
        {
            return;
        }

        // The back key does what the close button does, once it shows.
        if (CanClose && DesktopBindings.Down(Engine.Current.Input, DesktopBindings.For(DesktopBindings.Default, DesktopAction.Back)))
        {
            Close();
            return;
        }

        _elapsed += Time.DeltaTime;
        if (_type == AdType.Interstitial)
        {
            if (_elapsed >= HouseAdService.CloseDelay)
            {
                _close?.GameObject.SetActive(true);
                if (_service?.Unattended == true)
                {
                    Close();
                }
            }

            return;
        }

        var left = MathF.Max(0f, HouseAdService.VideoSeconds - _elapsed);
        if (_bar is not null)
        {
            _bar.Value = MathF.Min(_elapsed, HouseAdService.VideoSeconds);
        }

        var whole = (int)MathF.Ceiling(left);
        if (whole != _shownSeconds && _seconds is not null)
        {
            _shownSeconds = whole;
            _seconds.Value = string.Format(CultureInfo.InvariantCulture, "Reward in {0} s", whole);
        }

        if (left <= 0f)
        {
            End(completed: true);
        }
    }

    // A scene change takes the card with it; the service still hears that it closed.
    protected override void OnDestroy() => End(completed: false);

    private void End(bool completed)
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        if (_service is { } service)
        {
            if (ReferenceEquals(service.Open, this))
            {
                service.Open = null;
            }

            // Before the callbacks: a Continue's respawn asks for an interstitial at once.
            if (_type == AdType.Rewarded)
            {
                service.VideoEnded();
            }

            if (_type == AdType.Interstitial)
            {
                service.Callbacks.RaiseInterstitialClosed();
            }
            else
            {
                if (completed)
                {
                    service.Callbacks.RaiseRewardedCompleted();
                }

                service.Callbacks.RaiseRewardedClosed();
            }
        }

        if (GameObject.Scene is not null)
        {
            Destroy(GameObject);
        }
    }

    private static string GameLink(int index) => (index % 3) switch
    {
        0 => SettingsKeys.TesmerLink,
        1 => SettingsKeys.VeldaneLink,
        _ => SettingsKeys.WendrupLink,
    };
}

/// <summary>The house banner: a thin strip that promotes the studio, kept in whatever scene is active.</summary>
public sealed class HouseBanner : IAdBanner
{
    /// <summary>The strip's size on the 1920 x 1080 reference canvas.</summary>
    public static readonly Vector2 Size = new(640f, 56f);

    private RectTransform? _strip;

    public bool Visible { get; private set; }

    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    /// <summary>The strip in the active scene, once shown there.</summary>
    public RectTransform? Strip => _strip is { } s && s.GameObject.Scene is not null ? s : null;

    public void Show()
    {
        Visible = true;
        if (Strip is null && Engine.CurrentOrNull?.Scenes.Active is not null)
        {
            var canvas = UiFactory.Canvas("Banner", 80);
            var strip = UiFactory.Rect(canvas.Transform, "Banner strip", Anchor(Position), Anchor(Position), Size, Vector2.Zero);
            strip.GameObject.AddComponent(new Image { Color = new Color(0.1f, 0.12f, 0.16f, 0.92f), RaycastTarget = false });
            UiFactory.Label(strip.Transform, "Banner text", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Size, Vector2.Zero, "Ad · Tesmer, Veldane, Wendrup: more games from our studio", 24, color: UiFactory.TextColor.WithAlpha(0.85f));
            _strip = strip;
        }

        Strip?.GameObject.SetActive(true);
    }

    public void Hide()
    {
        Visible = false;
        Strip?.GameObject.SetActive(false);
    }

    public void SetPosition(BannerPosition position)
    {
        Position = position;
        if (Strip is { } s)
        {
            s.AnchorMin = s.AnchorMax = s.Pivot = Anchor(position);
        }
    }

    private static Vector2 Anchor(BannerPosition p) => p == BannerPosition.TopCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
}

/// <summary>The consent question: personalised ads or not; the answer is stored by the service.</summary>
public sealed class ConsentDialog : Component
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);

    private HouseAdService? _service;

    /// <summary>The question is on screen.</summary>
    public static bool Showing => ArenaSession.Current.OpenConsent is { GameObject.Scene: not null };

    internal static void Show(HouseAdService service, string privacyPolicy)
    {
        var canvas = UiFactory.Canvas("Consent dialog", 96);
        var dialog = canvas.GameObject.AddComponent(new ConsentDialog { _service = service });
        ArenaSession.Current.OpenConsent = dialog;
        var layer = UiFactory.Stretch(canvas.Transform, "Consent layer");
        layer.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.6f) });
        var panel = UiFactory.Image(layer.Transform, "Consent panel", s_centre, s_centre, new Vector2(1100, 560), Vector2.Zero, UiFactory.PanelColor.WithAlpha(0.97f));
        var t = panel.Transform;
        UiFactory.Label(t, "Title", s_top, s_top, new Vector2(1000, 80), new Vector2(0, -30), "Your data, your choice", 54, color: UiFactory.AccentColor);
        var body = UiFactory.Label(t, "Body", s_top, s_top, new Vector2(980, 180), new Vector2(0, -120),
            "The arena is free because of ads. May we show ads picked for you? You can change your mind in the menu's settings.", 34);
        body.WordWrap = true;
        UiFactory.Button(t, "Privacy policy", s_bottom, s_bottom, new Vector2(420, 70), new Vector2(0, 150), "Privacy policy", () => Links.Open(privacyPolicy), fontSize: 30);
        UiFactory.Button(t, "Decline", s_bottom, new Vector2(1, 0), new Vector2(380, 90), new Vector2(-30, 40), "No, thanks", () => dialog.Answer(ConsentStatus.Declined), fontSize: 38);
        UiFactory.Button(t, "Accept", s_bottom, new Vector2(0, 0), new Vector2(380, 90), new Vector2(30, 40), "Yes, fine", () => dialog.Answer(ConsentStatus.Accepted), UiFactory.AccentColor.WithAlpha(0.9f), 38);
    }

    public void Answer(ConsentStatus status)
    {
        if (_service is not null)
        {
            _service.UserConsent = status;
        }

        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        var session = ArenaSession.Current;
        if (ReferenceEquals(session.OpenConsent, this))
        {
            session.OpenConsent = null;
        }
    }
}
