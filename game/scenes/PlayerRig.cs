/*
 * Assembles the player from three separate parts: a player object carrying body, sounds and
 * Character, a camera object, and an arms model under the camera. Build creates the components
 * that Character refers to first, then hands them to it through its fields, and returns the pieces
 * that later code needs in a BuiltRig. The camera is not a child of the player; both merely start
 * at the same position, so moving the player does not carry the camera along through the
 * hierarchy.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The player object with its body and sounds, the camera with its shake, and the arms model.</summary>
public static class PlayerRig
{
    /// <summary>Height of the eyes above the feet; the player object's position is the eyes.</summary>
    public const float EyeHeight = 1.6f;

    /// <summary>Builds the rig standing on the layout's first spawn point.</summary>
    public static BuiltRig Build(LevelLayout layout)
    {
        var player = new GameObject("Player") { Tag = "Player", Layer = GameLayers.Player };
        // A layout must hold at least one spawn point, or this index throws. The position is used
        // unchanged as eye height for both player and camera.
        var spawn = layout.SpawnPoints[0];
        player.Transform.Position = spawn.Position;
        // The centre is relative to the eyes: 0.9 - 1.6 = -0.7, and half the height of 1.8 below
        // that is -1.6, the feet. Change EyeHeight and the body still ends at the feet.
        player.AddComponent(new CharacterBody { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f - EyeHeight, 0), StepOffset = 0.35f, SlopeLimit = 45f });
        var mainSource = player.AddComponent(new AudioSource { PlayOnAwake = false });
        var audio = player.AddComponent(new AudioController
        {
            MainSource = mainSource,
            JumpClips = PlayerSounds.Jumps,
            StepClips = PlayerSounds.Steps,
            LadderClip = PlayerSounds.Ladder,
            ChickenEat = PlayerSounds.ChickenEat,
            FallDamage = PlayerSounds.FallDamage,
        });
        // The jetpack has a source of its own, so its loop can be switched without touching the
        // main source. It starts disabled, and Character receives it as _jetPackSource.
        var jetpack = new GameObject("Jetpack sound", player.Transform);
        var jetSource = jetpack.AddComponent(new AudioSource { Clip = PlayerSounds.Jetpack, Loop = true, PlayOnAwake = true, Volume = 0.6f });
        jetSource.Enabled = false;

        var cameraObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObj.Transform.Position = spawn.Position;
        cameraObj.AddComponent(new Camera { FieldOfView = 60f, NearClip = 0.05f, FarClip = 400f });
        cameraObj.AddComponent(new AudioListener());
        cameraObj.AddComponent(new CameraShake());

        // The arms rest at a local yaw of 100 degrees; the arm meshes inside turn back so that
        // they point along the view. The pose bobs the whole rig, guns included.
        var hands = new GameObject("Hands", cameraObj.Transform);
        hands.Transform.LocalPosition = Vector3.Zero;
        hands.Transform.LocalEulerAngles = new Vector3(0f, 100f, 0f);
        var model = new GameObject("Arms model", hands.Transform);
        model.Transform.LocalRotation = Mathx.Euler(0f, -100f, 0f);
        ArmsModel(model.Transform);
        var animator = hands.AddComponent(new Animator { EntryState = "Idle" });
        // Model is the outer hands transform, not the inner arms model, whose -100 degree turn
        // must stay fixed to cancel the outer yaw.
        hands.AddComponent(new ArmsPose { Animator = animator, Model = hands.Transform });

        var character = player.AddComponent(new Character
        {
            _hands = hands.Transform,
            _anim = animator,
            _audioController = audio,
            _jetPackSource = jetSource,
            EnemyDistanceForFindedCharacter = 8,
            EnemyRunSpeed = 4.2f,
            EnemyDistanceForRespawn = 60,
        });

        return new BuiltRig(character, audio, cameraObj.Transform, hands.Transform);
    }

    /// <summary>
    /// Builds both arms from one description: side is -1 or 1 and flips only the x offset and the
    /// yaw, giving x -0.19 with yaw 10 on the left and x 0.19 with yaw -10 on the right. The two
    /// materials are made once and shared, so recolouring one changes both arms.
    /// </summary>
    private static void ArmsModel(Transform model)
    {
        var skin = new Material(Color.FromHex("#e0ac84")) { Name = "skin" };
        var sleeve = new Material(Color.FromHex("#3f5a3a")) { Name = "sleeve" };
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = new GameObject(side < 0 ? "Left arm" : "Right arm", model);
            arm.Transform.LocalPosition = new Vector3(0.19f * side, -0.26f, 0.34f);
            arm.Transform.LocalRotation = Mathx.Euler(-8f, -10f * side, 0f);
            var forearm = new GameObject("Sleeve", arm.Transform);
            forearm.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
            forearm.AddComponent(new MeshRenderer { Mesh = Mesh.Box(new Vector3(0.075f, 0.075f, 0.3f)), Materials = [sleeve] });
            var hand = new GameObject("Hand", arm.Transform);
            hand.Transform.LocalPosition = new Vector3(0, 0, 0.16f);
            hand.AddComponent(new MeshRenderer { Mesh = Mesh.Box(new Vector3(0.08f, 0.07f, 0.1f)), Materials = [skin] });
        }
    }
}
