using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Game.Tests.Player;

/// <summary>
/// A flat floor with the real player rig and HUD on it: the player stands on spawn point 0 at
/// the origin, looking along +z. Optional ladder from (0, eye, 5) to a platform top.
/// </summary>
internal sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(Vector3? spawn = null, bool floor = true, Action<LevelLayout>? layout = null, Action<ISettingsStore>? prefs = null)
    {
        World = new TestWorld();
        prefs?.Invoke(World.Settings);
        // Mouse look off unless a test stores it: the left button is the finger, as on a phone.
        if (!World.Settings.HasKey(SettingsKeys.MouseLook))
        {
            World.Settings.SetInt(SettingsKeys.MouseLook, 0);
        }
        World.Engine.Services.Set<IAnalyticsService>(Analytics);
        if (floor)
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -1, 0);
            ground.AddComponent(new BoxCollider { Size = new Vector3(400, 2, 400), Walkable = true });
        }

        var level = new LevelLayout();
        level.SpawnPoints.Add((spawn ?? new Vector3(0, PlayerRig.EyeHeight, 0), 0f));
        layout?.Invoke(level);
        Player = PlayScene.BuildPlayer(level);
        World.Step();
    }

    public TestWorld World { get; }

    public MemoryAnalyticsService Analytics { get; } = new();

    public BuiltPlayer Player { get; }

    public Character Character => Player.Character;

    public CharacterBody Body => Character.CharController!;

    public Transform PlayerTransform => Character.GameObject.Transform;

    public CameraController Look => Player.Hud.CameraController;

    public UserInterface Ui => Player.Ui;

    public Transform Camera => Player.Rig.Camera;

    /// <summary>Steps until the player has stood on ground for a few frames.</summary>
    public void Settle()
    {
        for (var i = 0; i < 200 && !Body.IsGrounded; i++)
        {
            World.Step();
        }

        World.Step(3);
    }

    public void Dispose() => World.Dispose();
}
