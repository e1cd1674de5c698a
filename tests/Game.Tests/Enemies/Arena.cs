using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests;

/// <summary>
/// A small play level for the game's tests: walkable ground, the player standing at the origin
/// with the HUD pieces it writes, and monsters and a weapon on request.
/// </summary>
internal sealed class Arena : IDisposable
{
    public Arena(int seed = 1, Modes mode = Modes.DeathMode)
    {
        World = new TestWorld(seed);
        World.Engine.Services.Set<IAnalyticsService>(Analytics);
        World.Settings.SetInt(SettingsKeys.Mode, (int)mode);
        var ground = World.Spawn("Ground", new BoxCollider { Size = new Vector3(200f, 1f, 200f), Walkable = true });
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);

        Ui = World.Spawn("Hud", new UserInterface
        {
            HpValueText = Widget<Text>("HpText"),
            HpSlider = Slider100("HpSlider"),
            CountOfKills = Widget<Text>("Kills"),
            RespawnText = Widget<Text>("RespawnText"),
            DeadPanel = Panel("DeadPanel"),
            SpellPanel = Panel("SpellPanel", active: true),
            ReviewPanel = Panel("ReviewPanel"),
            ReviewPanelDeadEnemyCounterText = Widget<Text>("ReviewKills"),
        }).GetComponent<UserInterface>()!;

        SpawnPoint = new GameObject("SpawnPoint").Transform;
        Body = new CharacterBody { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0f, 0.9f, 0f) };
        Ads = World.Spawn("Ads", new Ads()).GetComponent<Ads>()!;
        Player = new Character
        {
            EnemyDistanceForFindedCharacter = 10,
            EnemyRunSpeed = 6f,
            EnemyDistanceForRespawn = 40,
            _userInterface = Ui,
            _ads = Ads,
            _review = World.Spawn("Review", new Review()).GetComponent<Review>(),
            _jetpackButton = Panel("JetpackButton"),
            _jetpackButtonActivate = Panel("JetpackOffer", active: true),
        };
        World.Spawn("Player", Body, Player);
        Cameras = World.Spawn("CameraRig", new CameraController { _character = Player, _userInterface = Ui, _spawnPoints = [SpawnPoint] })
            .GetComponent<CameraController>()!;
        Player._cameraController = Cameras;
        Ui._character = Player;
    }

    public TestWorld World { get; }

    public MemoryAnalyticsService Analytics { get; } = new();

    public Character Player { get; }

    public CharacterBody Body { get; }

    public UserInterface Ui { get; }

    public Ads Ads { get; }

    public CameraController Cameras { get; }

    public Transform SpawnPoint { get; }

    public List<Enemy> Monsters { get; } = [];

    public Vector3 PlayerPosition => Player.GameObject.Transform.Position;

    /// <summary>A monster with the parts the game touches; it spawns after <paramref name="timeForSpawn"/> seconds.</summary>
    public Enemy AddMonster(Vector3 place, int timeForSpawn = 3, string name = "Monster")
    {
        var root = new GameObject(name);
        root.Transform.Position = place;
        root.AddComponent(new NavAgent { Radius = 0.4f });
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        root.AddComponent(new Animator { EntryState = nameof(Anims.shoot_idle) });
        root.AddComponent(new BoxCollider { Center = new Vector3(0f, 1f, 0f), Size = new Vector3(1f, 2f, 1f) });
        var voice = root.AddComponent(new AudioSource { Clip = Synth.Clip("shot", new float[32]), PlayOnAwake = false });
        var life = new GameObject("Life", root.Transform);
        var corpse = new GameObject("Corpse", root.Transform);
        var emoji = new GameObject("Emoji", root.Transform).AddComponent(new Billboard());
        var enemy = root.AddComponent(new Enemy
        {
            _character = Player,
            _clipsSource = voice,
            _shootVFX = root.AddComponent(new ParticleSystem { PlayOnAwake = false, Loop = false }),
            _deadClip = Synth.Clip("death", new float[32]),
            _deadForm = corpse,
            _lifeForm = life,
            _emoji = emoji,
            _timeForSpawn = timeForSpawn,
        });
        Monsters.Add(enemy);
        Player.EnemiesAtScene = [.. Monsters];
        return enemy;
    }

    /// <summary>Lets every monster spawn, then stands each at its place with the monsters frozen.</summary>
    public void SpawnAndPlace(params Vector3[] places)
    {
        Player.EnemyIsStopped = true;
        World.StepSeconds(3.05);
        for (var i = 0; i < places.Length; i++)
        {
            Place(Monsters[i], places[i]);
        }
    }

    public static void Place(Enemy enemy, Vector3 at)
    {
        enemy.Transform.Position = at;
        enemy.GetComponent<NavAgent>()!.Warp(at);
        enemy.Transform.Position = at;
    }

    /// <summary>A weapon that aims from <paramref name="eye"/> along +z, with one gun of the given magazine and delay.</summary>
    public Weapon AddWeapon(Vector3 eye, int magazine = 10, float delay = 0.2f, string gunName = "Rifle", int damage = 1)
    {
        var eyeObject = new GameObject("Eye");
        eyeObject.Transform.Position = eye;
        var gun = MakeGun(gunName, magazine, delay, damage);
        var shootButton = new GameObject("ShootButton");
        shootButton.AddComponent(new Image());
        var weapon = new Weapon
        {
            _character = Player,
            _userInterface = Ui,
            _raycastTarget = eyeObject,
            _spawnGun = gun,
            _shootButton = shootButton.AddComponent(new Button()),
            _reloadButton = Widget<Button>("ReloadButton"),
            _shootButtonReloadTimerText = Widget<Text>("ReloadTimer"),
            _bulletValueText = Widget<Text>("Bullets"),
            _aimText = Widget<Text>("AimMark"),
            _reloadBar = Widget<Image>("ReloadBar"),
            _aimButtonObject = Panel("AimButton"),
            _aimButtonOffObject = Panel("AimOffButton"),
            _gunsPanel = Panel("GunsPanel"),
        };
        World.Spawn("Weapon", weapon);
        Player._weapon = weapon;
        foreach (var m in Monsters)
        {
            m._weapon = weapon;
        }

        return weapon;
    }

    public Gun MakeGun(string name, int magazine, float delay, int damage)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        return obj.AddComponent(new Gun { BulletValue = magazine, Delay = delay, Damage = damage });
    }

    /// <summary>The names and parameters of the reports sent so far, in order.</summary>
    public List<string> Reports(string name)
    {
        var list = new List<string>();
        foreach (var e in Analytics.Events)
        {
            if (e.Name == name)
            {
                foreach (var (key, value) in e.Parameters)
                {
                    list.Add($"{key}={value}");
                }
            }
        }

        return list;
    }

    public void Dispose() => World.Dispose();

    private static T Widget<T>(string name)
        where T : Component, new() => new GameObject(name).AddComponent(new T());

    private static Slider Slider100(string name) => new GameObject(name).AddComponent(new Slider { MaxValue = 100f });

    private static GameObject Panel(string name, bool active = false)
    {
        var o = new GameObject(name);
        o.SetActive(active);
        return o;
    }
}
