using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Ui;

/// <summary>
/// The play scene without its level: a floor, the real player rig and HUD, optionally the guns,
/// real monsters and the level's high-quality extras, wired as the play scene wires them. The
/// player stands at the origin looking along +z; one frame has run.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public HudFixture(double frameTime = 0.02, bool guns = false, int monsters = 0, bool extras = false, Action<ISettingsStore>? prefs = null)
    {
        World = new TestWorld { FrameTime = frameTime };
        prefs?.Invoke(World.Settings);
        World.Engine.Services.Set<IAnalyticsService>(Analytics);
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -1, 0);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400, 2, 400), Walkable = true });

        var level = new LevelLayout();
        level.SpawnPoints.Add((new Vector3(0, PlayerRig.EyeHeight, 0), 0f));
        for (var i = 0; i < monsters; i++)
        {
            level.MonsterPlaces.Add(new Vector3(20f + (i * 3f), 0f, -20f));
        }

        // Built shown whatever is stored: the HUD's start must hide them itself.
        var extrasObject = extras ? ArenaExtras.Build(new Palette(), highQuality: true) : null;
        Player = PlayScene.BuildPlayer(level);
        Ui._volumeGameObject = extrasObject;
        if (guns)
        {
            Guns = GunBuilder.Build(Player);
        }

        Monsters = MonsterBuilder.Build(level.MonsterPlaces, Character, Guns?.Weapon);
        World.Step();
    }

    public TestWorld World { get; }

    public MemoryAnalyticsService Analytics { get; } = new();

    public BuiltPlayer Player { get; }

    /// <summary>The weapon and its guns, when asked for.</summary>
    public BuiltGuns? Guns { get; }

    public Character Character => Player.Character;

    public UserInterface Ui => Player.Ui;

    public Weapon Weapon => Guns!.Weapon;

    public List<Enemy> Monsters { get; }

    /// <summary>Lets the monsters spawn, freezes them and stands each with its feet at its place.</summary>
    public void PlaceMonsters(params Vector3[] feet)
    {
        Character.EnemyIsStopped = true;
        World.StepSeconds(3.05);
        for (var i = 0; i < feet.Length; i++)
        {
            Stand(Monsters[i], feet[i]);
        }
    }

    /// <summary>Stands a built monster with its feet at <paramref name="feet"/>; its origin is above them.</summary>
    public static void Stand(Enemy monster, Vector3 feet) => Arena.Place(monster, feet + new Vector3(0f, MonsterOriginHeight, 0f));

    private const float MonsterOriginHeight = 0.8f;

    /// <summary>The parameters of the reports named <paramref name="name"/>, in order, as "key=value".</summary>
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

    /// <summary>Presses a control the way a finger would: down and up at the centre of its screen rectangle.</summary>
    public void Tap(Component control)
    {
        var at = control.GetComponent<RectTransform>()!.GetScreenRect().Center;
        World.Input.PointerDown(7, at);
        World.Step();
        World.Input.PointerUp(7, at);
        World.Step();
    }

    public void Dispose() => World.Dispose();
}
