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
        var spawn = layout.SpawnPoints[0];
        player.Transform.Position = spawn.Position;
        player.AddComponent(new CharacterBody { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f - EyeHeight, 0), StepOffset = 0.35f, SlopeLimit = 45f });
        // The player's own cues, centred, kept first after the menus' when the mix is full.
        var mainSource = player.AddComponent(new AudioSource { PlayOnAwake = false, Priority = 32 });
        var audio = player.AddComponent(new AudioController
        {
            MainSource = mainSource,
            JumpClips = PlayerSounds.Jumps,
            StepClips = PlayerSounds.Steps,
            LadderClip = PlayerSounds.Ladder,
            ChickenEat = PlayerSounds.ChickenEat,
            FallDamage = PlayerSounds.FallDamage,
        });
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

    private static void ArmsModel(Transform model)
    {
        // Wrists in the view's space, each forearm aimed at where its hand holds: the right at
        // the grip, the left under the fore-end, palms turned in.
        (string Name, bool Left, Vector3 Wrist, Vector3 Towards, float Roll)[] arms =
        [
            ("Left arm", true, new Vector3(0.12f, -0.37f, 0.55f), new Vector3(0.2f, -0.3f, 0.64f), 75f),
            ("Right arm", false, new Vector3(0.24f, -0.34f, 0.45f), new Vector3(0.222f, -0.27f, 0.52f), -70f),
        ];
        foreach (var (name, left, wrist, towards, roll) in arms)
        {
            var arm = new GameObject(name, model);
            arm.Transform.LocalPosition = wrist;
            arm.Transform.LocalRotation = Mathx.LookRotation(Vector3.Normalize(towards - wrist)) * Mathx.Euler(0f, 0f, roll);
            var sleeve = new GameObject("Sleeve", arm.Transform);
            sleeve.AddComponent(new MeshRenderer { Mesh = ArmsArt.Sleeve(left), Materials = [ArmsArt.Material] });
            var hand = new GameObject("Hand", arm.Transform);
            hand.AddComponent(new MeshRenderer { Mesh = ArmsArt.Hand(left), Materials = [ArmsArt.Material] });
        }
    }
}
