using System.Numerics;
using FeralArena.Game.Tests.Scene;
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
    /// <param name="frameTime"></param>

    /// <param name="guns"></param>
    /// <param name="monsters"></param>
    /// <param name="extras"></param>
    /// <param name="prefs"></param>    /// <param name="ground">Side of the square of ground (units): the monsters' navigation grid is baked over all of it, so no bigger than the test needs.</param>
    /// <param name="analytics">Whether an analytics service takes the reports (<see cref="Analytics"/>).</param>
    public HudFixture(double frameTime = 0.02, bool guns = false, int monsters = 0, bool extras = false, Action<ISettingsStore>? prefs = null, float ground = 100f, bool analytics = true)
    {
        World = new TestWorld { FrameTime = frameTime };
        prefs?.Invoke(World.Settings);
        // Mouse look off unless a test stores it: the left button is the finger, as on a phone.
        if (!World.Settings.HasKey(SettingsKeys.MouseLook))
        {
            World.Settings.SetInt(SettingsKeys.MouseLook, 0);
        }
        if (analytics)
        {
            World.Engine.Services.Set<IAnalyticsService>(Analytics);
        }

        var floor = new GameObject("Ground");
        floor.Transform.Position = new Vector3(0, -1, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(ground, 2, ground), Walkable = true });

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
    public static void Stand(Enemy monster, Vector3 feet) => Arena.Place(monster, feet);

    /// <summary>The parameters of the reports named <paramref name="name"/>, in order, as "key=value".</summary>
    public List<string> Reports(string name) => Analytics.Reports(name);

    /// <summary>Presses a control the way a finger would: down and up at the centre of its screen rectangle.</summary>
    public void Tap(Component control) => World.Tap(control);

    public void Dispose() => World.Dispose();
}
