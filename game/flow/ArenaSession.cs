using System.Numerics;
using FeralArena.Platform;
using FeralArena.Utils;

namespace FeralArena.Game;

/// <summary>
/// What the arena shares across its scenes, one per engine (in the game, one per process): the
/// equipped gun's damage, the player's transform, the advertisement placements in progress, the
/// open dialogs, the autopilot's reward counters, the safe-area movers' shared record and the
/// sounds made once. The statics the arena publishes (<see cref="Weapon.Damage"/>,
/// <see cref="Character.Transform"/>, <see cref="Ads.WhatButtonInter"/>, ...) keep their storage here,
/// so they survive scene loads, while two engines (two tests, say) never see each other's.
/// </summary>
public sealed class ArenaSession
{
    private readonly Dictionary<string, object> _made = [];

    /// <summary>The running engine's session, made on first use.</summary>
    public static ArenaSession Current => Of(Engine.Current);

    public static ArenaSession Of(Engine engine)
    {
        if (engine.Services.Get<ArenaSession>() is not { } session)
        {
            session = new ArenaSession();
            engine.Services.Set(session);
        }

        return session;
    }

    /// <summary>The equipped gun's damage per hit.</summary>
    public int Damage { get; set; } = 1;

    /// <summary>The live player's transform; null while none is alive.</summary>
    public Transform? PlayerTransform { get; set; }

    /// <summary>Placement key of the interstitial in progress; empty when none.</summary>
    public string InterstitialPlacement { get; set; } = "";

    /// <summary>Reward key of the rewarded video in progress; none when none.</summary>
    public RewardKey RewardPlacement { get; set; }

    public ConsentDialog? OpenConsent { get; set; }

    public RatingDialog? OpenRating { get; set; }

    public AutopilotRewards.Counters Rewards { get; } = new();

    public SafeAreaRecord SafeArea { get; } = new();

    /// <summary>
    /// What <paramref name="make"/> makes under <paramref name="key"/>, made once for this engine:
    /// synthesised sounds and texts that every scene reuses (a clip keeps its mixer's counts, so
    /// two engines do not share one).
    /// </summary>
    public T Made<T>(string key, Func<T> make)
        where T : class
    {
        // Levels may build their pieces on worker threads.
        lock (_made)
        {
            if (!_made.TryGetValue(key, out var value))
            {
                value = make();
                _made[key] = value;
            }

            return (T)value;
        }
    }

    /// <summary>
    /// What <paramref name="make"/> makes under <paramref name="key"/>, kept by the running engine's
    /// session; with no engine running (a test of the sounds alone, say), made afresh.
    /// </summary>
    public static T Shared<T>(string key, Func<T> make)
        where T : class =>
        Engine.CurrentOrNull is { } engine ? Of(engine).Made(key, make) : make();

    /// <summary>
    /// The running engine's cache named <paramref name="name"/> (meshes of one size, say); with no
    /// engine running, a fresh one, so whatever is made is made again rather than kept for nobody.
    /// Callers lock it while they use it.
    /// </summary>
    public static Dictionary<TKey, TValue> Cache<TKey, TValue>(string name)
        where TKey : notnull =>
        Engine.CurrentOrNull is { } engine ? Of(engine).Made(name, static () => new Dictionary<TKey, TValue>()) : [];
}

/// <summary>The safe-area movers' shared record of the screen, and who listens to its changes.</summary>
public sealed class SafeAreaRecord
{
    public List<SafeAreaMover> Helpers { get; } = [];

    public bool Initialized { get; set; }

    public ScreenOrientation LastOrientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public Vector2 LastResolution { get; set; }

    public Rect LastSafeArea { get; set; }

    public Action? Changed { get; set; }
}
