using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>
/// Sets the arena up for a measured fight and watches it: survival, the autopilot playing, a
/// player who cannot die (so no frame measures a death screen), the mixing null audio output,
/// and per frame whether the player was alive and how many monsters moved. A quiet rig holds
/// the player's fire and keeps the monsters out of their shooting range, so they only hunt.
/// The whole crowd spawns at the first monster's time, not one after another.
/// </summary>
internal sealed class PlayRig(bool quiet)
{
    private readonly List<Enemy> _enemies = [];
    private readonly List<NavAgent> _agents = [];
    private Character? _character;
    private long _frames;
    private long _alive;
    private long _hunting;
    private long _moving;
    private long _movingFrames;
    private long _living;

    /// <summary>Share of the sampled frames in which the player was alive.</summary>
    public double AliveShare => _frames == 0 ? 0 : (double)_alive / _frames;

    /// <summary>Share of the sampled frames in which living monsters hunted: none frozen by a panel or a death.</summary>
    public double HuntingShare => _frames == 0 ? 0 : (double)_hunting / _frames;

    /// <summary>Share of the sampled frames in which at least one monster moved.</summary>
    public double MovingShare => _frames == 0 ? 0 : (double)_movingFrames / _frames;

    /// <summary>Monsters moving in a sampled frame, on average.</summary>
    public double MeanMoving => _frames == 0 ? 0 : (double)_moving / _frames;

    public int Monsters => _enemies.Count;

    /// <summary>Monsters alive (hunting, shooting or standing) in a sampled frame, on average.</summary>
    public double MeanLiving => _frames == 0 ? 0 : (double)_living / _frames;

    /// <summary>Registers the scenes and what the fight needs before the arena loads.</summary>
    public static void Prepare(Engine engine, int seed, int? monsters, bool headless)
    {
        engine.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
        engine.Services.Set(new GameOptions { Monsters = monsters });
        engine.InputSource = new Autopilot(seed, engine.InputSource);
        if (headless)
        {
            engine.Services.Set<IAudioOutput>(new NullAudioOutput());
            engine.Renderer = new NullRenderer();
        }

        GameScenes.Register(engine.Scenes);
    }

    /// <summary>Finds the player and the monsters of the loaded arena and makes the player unkillable.</summary>
    public void Attach(Scene scene)
    {
        var characters = new List<Character>();
        scene.FindComponents(characters);
        _character = characters[0];
        _character.Invulnerable = true;
        _enemies.Clear();
        scene.FindComponents(_enemies, includeInactive: true);
        _agents.Clear();
        foreach (var e in _enemies)
        {
            _agents.Add(e.GetComponent<NavAgent>()!);
        }

        // The arena lets its monsters in one after another, four seconds apart: a measured
        // crowd comes whole, at the first one's time.
        var first = int.MaxValue;
        foreach (var e in _enemies)
        {
            first = Math.Min(first, e._timeForSpawn);
        }

        foreach (var e in _enemies)
        {
            e._timeForSpawn = first;
        }

        if (quiet)
        {
            _character.EnemyDistanceForFindedCharacter = 0;
            _character.EnemyDistanceForRespawn = 10_000;
            _character._weapon!.Enabled = false;
        }
    }

    /// <summary>Starts the counts afresh (after the warm-up).</summary>
    public void Reset() => _frames = _alive = _hunting = _moving = _movingFrames = _living = 0;

    /// <summary>Counts the frame just run.</summary>
    public void Sample()
    {
        _frames++;
        _alive += _character is { IsDead: false } ? 1 : 0;
        var moving = 0;
        var living = 0;
        for (var i = 0; i < _enemies.Count; i++)
        {
            if (_enemies[i].IsDead)
            {
                continue;
            }

            living++;
            if (_agents[i].Velocity.LengthSquared() > 0.01f)
            {
                moving++;
            }
        }

        _moving += moving;
        _living += living;
        _movingFrames += moving > 0 ? 1 : 0;
        _hunting += living > 0 && _character is { IsDead: false, EnemyIsStopped: false } ? 1 : 0;
    }

    /// <summary>The shares as the results table gives them.</summary>
    public string Shares() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"player alive {AliveShare * 100:0.#} % of frames, monsters hunting {HuntingShare * 100:0.#} %, some moving {MovingShare * 100:0.#} % ({MeanMoving:0.#} of {Monsters} moving and {MeanLiving:0.#} alive on average)");
}
