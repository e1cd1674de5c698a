using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests;

/// <summary>
/// A small play level built by the play scene's own builders: walkable ground, the player rig
/// and HUD standing on spawn point 0 at the origin (looking along +z), and on request the
/// game's monsters and weapon. Only the ground and the numbers a test asks for are its own.
/// </summary>
internal sealed class Arena : IDisposable
{
    /// <summary>
    /// <paramref name="ground"/> is the side of the square of walkable ground (units): big enough
    /// for what the test walks, since the monsters' navigation grid is baked over all of it.
    /// </summary>
    public Arena(int seed = 1, Modes mode = Modes.DeathMode, float ground = 80f)
    {
        World = new TestWorld(seed);
        World.Engine.Services.Set<IAnalyticsService>(Analytics);
        World.Engine.Services.Set<IAdService>(AdService);
        World.Settings.SetInt(SettingsKeys.Mode, (int)mode);
        var floor = World.Spawn("Ground", new BoxCollider { Size = new Vector3(ground, 1f, ground), Walkable = true });
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);

        var layout = new LevelLayout();
        layout.SpawnPoints.Add((new Vector3(0f, PlayerRig.EyeHeight, 0f), 0f));
        Built = PlayScene.BuildPlayer(layout);
    }

    public TestWorld World { get; }

    public MemoryAnalyticsService Analytics { get; } = new();

    /// <summary>The advertisement service; nothing is ready until a test says so.</summary>
    public ScriptedAdService AdService { get; } = new();

    /// <summary>What the play scene's player builder made.</summary>
    public BuiltPlayer Built { get; }

    public Character Player => Built.Character;

    public CharacterBody Body => Player.GameObject.GetComponent<CharacterBody>()!;

    public UserInterface Ui => Built.Ui;

    public Ads Ads => Player._ads!;

    public CameraController Cameras => Built.Hud.CameraController;

    public Transform SpawnPoint => Cameras._spawnPoints[0];

    /// <summary>The weapon and its guns, once <see cref="AddWeapon"/> made them.</summary>
    public BuiltGuns? Guns { get; private set; }

    public List<Enemy> Monsters { get; } = [];

    /// <summary>The player's origin, at eye height above its feet.</summary>
    public Vector3 PlayerPosition => Player.GameObject.Transform.Position;

    /// <summary>Where the weapon's aiming ray starts: the camera, at the player's eyes.</summary>
    public Vector3 Eye => Built.Rig.Camera.Position;

    /// <summary>One of the game's monsters with its feet at <paramref name="feet"/>; it spawns after <paramref name="timeForSpawn"/> seconds.</summary>
    public Enemy AddMonster(Vector3 feet, int timeForSpawn = 3)
    {
        var enemy = MonsterBuilder.Build([feet], Player, Guns?.Weapon)[0];
        enemy._timeForSpawn = timeForSpawn;
        Monsters.Add(enemy);
        Player.EnemiesAtScene = [.. Monsters];
        return enemy;
    }

    /// <summary>Lets every monster spawn, then stands each with its feet at its place with the monsters frozen.</summary>
    public void SpawnAndPlace(params Vector3[] feet)
    {
        Player.EnemyIsStopped = true;
        World.StepSeconds(3.05);
        for (var i = 0; i < feet.Length; i++)
        {
            Place(Monsters[i], feet[i]);
        }
    }

    /// <summary>Stands a monster with its feet at <paramref name="feet"/> (on the ground below them); its agent puts its origin above them.</summary>
    public static void Place(Enemy enemy, Vector3 feet)
    {
        var agent = enemy.GetComponent<NavAgent>()!;
        if (!agent.Warp(feet))
        {
            enemy.Transform.Position = feet + new Vector3(0f, agent.BaseOffset, 0f);
        }
    }

    /// <summary>Distance on the ground plane.</summary>
    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The game's weapon and guns in the player's hands, aiming from the camera; it starts with
    /// the game's gun named <paramref name="gun"/>, given the magazine, delay and damage the test names.
    /// </summary>
    public Weapon AddWeapon(int magazine = 10, float delay = 0.2f, string gun = GunBuilder.SpawnGun, int damage = 1)
    {
        Guns = GunBuilder.Build(Built);
        var weapon = Guns.Weapon;
        var first = Guns.Named(gun);
        weapon._spawnGun = first;
        first.BulletValue = magazine;
        first.Delay = delay;
        first.Damage = damage;
        foreach (var m in Monsters)
        {
            m._weapon = weapon;
        }

        return weapon;
    }

    /// <summary>Turns the view to <paramref name="yaw"/> and <paramref name="pitch"/> (degrees; up is negative) as a look drag would.</summary>
    public void Aim(float yaw, float pitch = 0f)
    {
        var s = Cameras.Sensitivity;
        Cameras.Look((yaw - Cameras.MoveX) * s, (Cameras.MoveY - pitch) * s);
    }

    /// <summary>A gun of the test's own, apart from the hands, for equipping by hand.</summary>
    public Gun MakeGun(string name, int magazine, float delay, int damage)
    {
        var obj = new GameObject(name);
        obj.SetActive(false);
        return obj.AddComponent(new Gun { BulletValue = magazine, Delay = delay, Damage = damage });
    }

    /// <summary>The names and parameters of the reports sent so far, in order.</summary>
    public List<string> Reports(string name) => Analytics.Reports(name);

    public void Dispose() => World.Dispose();
}

internal static class AnalyticsReports
{
    /// <summary>The parameters of the reports named <paramref name="name"/>, in order, as "key=value".</summary>
    public static List<string> Reports(this MemoryAnalyticsService analytics, string name)
    {
        var list = new List<string>();
        foreach (var e in analytics.Events)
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
}
