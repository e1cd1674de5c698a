using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>What the player builder made.</summary>
public sealed record KitPlayer(
    GameObject Player,
    polygon_fps_controller Controller,
    assault57 Rifle,
    old_pistol Pistol,
    GameObject Camera,
    GameObject PistolItem,
    GameObject RifleItem);

/// <summary>
/// The kit's player: a capsule body with a legged model that turns with the yaw, a pitch bone
/// with the head, the camera and both firearms under it, the weapon animator, and the templates
/// the firearms copy (flash, sound emitter, casing) and the weapon items they drop.
/// </summary>
public static class PlayerBuilder
{
    /// <summary>The view the kit is designed at (degrees); the player's own field of view replaces it.</summary>
    public const float FieldOfView = 65f;

    /// <summary>Physics layer of the player's capsule; casings do not touch it.</summary>
    public const int PlayerLayer = 8;

    /// <summary>Centre of the axe's hit box in the spine's frame: on the view line 0.75 m out.</summary>
    public static readonly Vector3 AxeHitCentre = new(0f, 0.15f, 0.75f);

    /// <summary>Physics layer of the casings.</summary>
    public const int CasingLayer = 9;

    /// <summary>What holds the third-person view in: all but the player, casings, creatures and fireballs.</summary>
    // The creatures block the view too: a third-person view backed into one stops in front of its fur.
    private static int ViewBlockers => ~((1 << PlayerLayer) | (1 << CasingLayer) | (1 << PropBuilder.FireballLayer) | (1 << YardBuilder.BoundLayer));

    /// <summary>
    /// The pivot of the pitch, measured from the player's origin at the feet. The idle camera adds
    /// 0.17, so the eyes sit at 1.42 + 0.17 = 1.59, below the capsule's top at 1.8.
    /// </summary>
    public static readonly Vector3 SpineHeight = new(0, 1.42f, 0);

    public static KitPlayer Build(Scene scene, KitLook look, KitSounds sounds, KitYard yard, KitWorld world, KitHud hud)
    {
        scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(PlayerLayer, CasingLayer);
        // The creatures push the player aside (creature_keepout); their bodies are nothing to stand on.
        scene.GetSystem<PhysicsWorld>().IgnoreLayerCollision(PlayerLayer, CreatureBuilder.CreatureLayer);
        var player = new GameObject("player") { Tag = "Player", Layer = PlayerLayer };
        player.Transform.Position = yard.Spawn;
        player.Transform.Rotation = Mathx.Euler(0f, yard.SpawnYaw, 0f);
        var body = player.AddComponent(new CharacterBody { Radius = 0.35f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0), StepOffset = 0.3f, SlopeLimit = 45f });
        // The player's own steps: centred, and kept first after the beds when the mix is full.
        var steps = player.AddComponent(new AudioSource { PlayOnAwake = false, Loop = true, Volume = 0.55f, Priority = 32 });

        var model = new GameObject("player_model", player.Transform);
        var legsAnimator = model.AddComponent(new Animator { EntryState = "legs" });
        var spine = new GameObject("spine", player.Transform);
        spine.Transform.LocalPosition = SpineHeight;
        var pose = Body(look, model.Transform);
        pose.Animator = legsAnimator;
        pose.eyes = spine.Transform;
        model.AddComponent(pose);

        var head = new GameObject("head", spine.Transform);
        KitLook.Part("head_skin", head.Transform, look.UnitSphere, look.SkinMat, new Vector3(0, 0.17f, 0.01f), new Vector3(0.21f, 0.25f, 0.23f));
        KitLook.Part("helmet", head.Transform, look.UnitSphere, look.HelmetMat, new Vector3(0, 0.25f, -0.01f), new Vector3(0.27f, 0.17f, 0.29f));
        look.Box("goggles", head.Transform, look.LensMat, new Vector3(0, 0.2f, 0.11f), new Vector3(0.16f, 0.05f, 0.04f));

        // Shoulders and upper arms reaching for the weapon: seen from outside only, like the head.
        var arms = new GameObject("upper_arms", spine.Transform);
        look.Box("right_shoulder", arms.Transform, look.VestMat, new Vector3(0.2f, -0.05f, 0f), new Vector3(0.14f, 0.12f, 0.16f));
        look.Box("left_shoulder", arms.Transform, look.VestMat, new Vector3(-0.2f, -0.05f, 0f), new Vector3(0.14f, 0.12f, 0.16f));
        look.Box("right_upper_arm", arms.Transform, look.SleeveMat, new Vector3(0.21f, -0.15f, 0.05f), new Vector3(0.09f, 0.09f, 0.28f), new Vector3(35, 0, 0));
        look.Box("left_upper_arm", arms.Transform, look.SleeveMat, new Vector3(-0.12f, -0.13f, 0.14f), new Vector3(0.09f, 0.09f, 0.3f), new Vector3(25, -40, 0));

        var camera = new GameObject("kit_camera", spine.Transform) { Tag = "MainCamera" };
        camera.Transform.LocalPosition = RifleCams.Idle;
        camera.AddComponent(new Camera { FieldOfView = FieldOfView, NearClip = 0.03f, FarClip = 400f });
        camera.AddComponent(new FieldOfViewOption { Game = KitOptions.Game, Designed = FieldOfView });
        camera.AddComponent(new AudioListener());

        var animatorObj = new GameObject("weapon_animator", spine.Transform);
        var weaponAnimator = animatorObj.AddComponent(new Animator { EntryState = "weapon" });
        var templates = Templates(look, world.SoundEmitter);

        var shared = new FirearmParts(player, camera, weaponAnimator, templates);
        var rifleObj = new GameObject("assault57", spine.Transform);
        rifleObj.Transform.LocalPosition = new Vector3(0.14f, -0.01f, 0.3f);
        var rifleModel = WeaponModels.Rifle(look, rifleObj.Transform, hands: true);
        // The yard hands the rifle out with a red dot and a lamp, the pistol with a laser.
        var rifle = Fill(new assault57 { aim_cam = RifleCams.Aim, red_dot_b_bool = true, lamp_a_bool = true }, shared, rifleModel, sounds.RifleShot, sounds.RifleSilenced, sounds.ReloadLoaded, sounds.ReloadEmpty);
        WireRifle(rifle, rifleModel, hud.Eyepiece);
        rifleObj.AddComponent(rifle);
        rifleObj.AddComponent(RiflePose(rifleModel, weaponAnimator));

        var pistolObj = new GameObject("old_pistol", spine.Transform);
        pistolObj.Transform.LocalPosition = new Vector3(0.12f, -0.05f, 0.3f);
        var pistolModel = WeaponModels.Pistol(look, pistolObj.Transform, hands: true);
        var pistol = Fill(new old_pistol { aim_cam = new Vector3(0.12f, 0.01f, 0.05f), red_dot_a_cam = new Vector3(0.12f, 0.03f, 0.05f), laser_a_bool = true },
            shared, pistolModel, sounds.PistolShot, sounds.PistolSilenced, sounds.PistolReloadLoaded, sounds.PistolReloadEmpty);
        WirePistol(pistol, pistolModel);
        pistolObj.AddComponent(pistol);
        pistolObj.AddComponent(PistolPose(pistolModel, weaponAnimator));
        pistolObj.SetActive(false);

        var axeObj = new GameObject("fireaxe", spine.Transform);
        axeObj.Transform.LocalPosition = new Vector3(0.3f, -0.4f, 0.62f);
        var axeModel = WeaponModels.Axe(look, axeObj.Transform, hands: true);
        var hit = new GameObject("axe_hit", axeObj.Transform);
        // On the line of the crosshair, from a hand's breadth to 1.3 m ahead of the eyes (the axe
        // hangs right of and below them); a kinematic body, so it meets static scenery too.
        hit.Transform.LocalPosition = AxeHitCentre - axeObj.Transform.LocalPosition;
        hit.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.55f, 1.1f), IsTrigger = true });
        hit.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        // A crate (350) breaks at the fourth blow, a creature (120) at the second, its head at the first.
        hit.AddComponent(new crowbar_hit { dmg = 100 });
        hit.SetActive(false);
        axeObj.AddComponent(new axe
        {
            axe_hit_sound = sounds.AxeSwing,
            player = player,
            hit_collider = hit,
            Shoot_start_point = axeModel,
            Clip_on_point = world.SoundEmitter,
            Cam = camera,
            ani = weaponAnimator,
            idle_cam = RifleCams.Idle,
            view_blockers = ViewBlockers,
        });
        axeObj.AddComponent(new axe_pose { model = axeModel.Transform, Animator = weaponAnimator });
        axeObj.SetActive(false);
        var axeItem = AxeItem(look);
        Component.Instantiate(axeItem, yard.Spawn + new Vector3(-5f, 0.1f, 5.2f), Mathx.Euler(0f, 20f, 90f));

        var rifleItem = Item(look, "drop_assault57", "Assault57", rifle: true);
        var pistolItem = Item(look, "drop_old_pistol", "old_pistol", rifle: false);
        var onBench = Component.Instantiate(pistolItem, yard.Bench + new Vector3(-2.5f, 0.08f, 0f), Mathx.Euler(0f, 80f, 90f));

        var controller = player.AddComponent(new polygon_fps_controller
        {
            aim_point = hud.Crosshair,
            shoot_handle = world.Shots.GameObject,
            ammo_gui = hud.Ammo,
            health_gui = hud.Health,
            vertical_aim_bone_default = spine,
            ani = legsAnimator,
            controller = body,
            walk_sound = steps,
            walk_clip = sounds.Walk,
            run_clip = sounds.Run,
            walk_side_clip = sounds.SideWalk,
            walk_duck_clip = sounds.DuckWalk,
            cam = camera,
            heads = [head, arms],
            drop_assault57 = rifleItem,
            drop_old_pistol = pistolItem,
            drop_fireaxe = axeItem,
            active_fireaxe = axeObj,
            Icon_fireaxe = hud.AxeIcon,
            active_assault57 = rifleObj,
            active_old_pistol = pistolObj,
            Icon_assault57 = hud.RifleIcon,
            Icon_old_pistol = hud.PistolIcon,
            assault57_obj = rifleObj,
            old_pistol_obj = pistolObj,
            click = sounds.Click,
            animator_obj = animatorObj,
            // A jump of about a metre, up in a quarter of a second and down in half: with the
            // first step's rise of 0.3 Space held lifted the player some 3 to 5 metres, like the moon.
            jump_lift = 0.1f,
            jump_start = 0.24f,
            jump_decay = 0.02f,
        });
        player.AddComponent(new yard_keeper { spawn = yard.Spawn, spawn_yaw = yard.SpawnYaw });
        player.AddComponent(new creature_keepout { body = body });
        player.AddComponent(new use_prompt { label = hud.Prompt, player = controller });
        player.AddComponent(new view_model_switch { player = controller, weapons = [rifleObj, pistolObj, axeObj] });
        WireItems(controller, look, yard);
        return new KitPlayer(player, controller, rifle, pistol, camera, onBench, rifleItem);
    }

    /// <summary>
    /// Gives the controller its attachment templates and lays one item of each, and a rifle, on
    /// the dirt west of the spawn, in two rows facing the player's way in.
    /// </summary>
    private static void WireItems(polygon_fps_controller c, KitLook look, KitYard yard)
    {
        // Each name used below has to be a key of this set. The controller gets the templates
        // themselves, and the loop after them places copies.
        var items = AttachmentItems.Templates(look);
        c.lamp_a = items["lamp_a"];
        c.lamp_laser_a = items["lamp_laser_a"];
        c.lamp_laser_b = items["lamp_laser_b"];
        c.laser_a = items["laser_a"];
        c.red_dot_a = items["red_dot_a"];
        c.red_dot_b = items["red_dot_b"];
        c.red_dot_c = items["red_dot_c"];
        c.red_dot_d = items["red_dot_d"];
        c.red_dot_e = items["red_dot_e"];
        c.scope_a = items["scope_a"];
        c.scope_b = items["scope_b"];
        c.scope_c = items["scope_c"];
        c.suppressor_a = items["suppressor_a"];
        c.suppressor_clustersub = items["suppressor_clustersub"];
        c.suppressor_c = items["suppressor_c"];
        c.suppressor_d = items["suppressor_d"];
        var i = 0;
        foreach (var (name, _) in AttachmentItems.All)
        {
            // Eight items make a row, and the integer division picks the row. Item 0 lies at x
            // -2.5, z 2.5, item 7 at x -8.8, and item 8 starts the next row at z 3.7. A third row
            // would fall at z 4.9, close to the rifle and the axe at 5.2.
            var at = yard.Spawn + new Vector3(-2.5f - (i % 8 * 0.9f), 0.1f, 2.5f + (i / 8 * 1.2f));
            Component.Instantiate(items[name], at, Mathx.Euler(0f, 90f, 0f));
            i++;
        }

        if (c.drop_assault57 is { } rifle)
        {
            Component.Instantiate(rifle, yard.Spawn + new Vector3(-2.5f, 0.1f, 5.2f), Mathx.Euler(0f, 80f, 90f));
        }
    }

    /// <summary>Where the weapon camera sits (pitch-bone space) for each view of the rifle.</summary>
    public static class RifleCams
    {
        /// <summary>
        /// Used for the camera's starting position and as the idle view of all three weapons, so a
        /// change here moves the eyes for each of them.
        /// </summary>
        public static readonly Vector3 Idle = new(0f, 0.17f, -0.02f);
        public static readonly Vector3 Aim = new(0.14f, 0.065f, 0.08f);
        public static readonly Vector3 Run = new(0.02f, 0.15f, -0.05f);
        public static readonly Vector3 Third = new(0.6f, 0.45f, -2.8f);
        public static readonly Vector3 RedDot = new(0.14f, 0.085f, 0.08f);
        // Inside the scope's objective bell: the tube behind the eye is culled away, so the view is the one through the glass.
        public static readonly Vector3 Scope = new(0.14f, 0.09f, 0.43f);
    }

    private sealed record FirearmTemplates(GameObject Flash, GameObject Emitter, GameObject Casing);

    /// <summary>
    /// Both firearms get the same three templates, so a change to the flash, the emitter or the
    /// casing shows on either weapon. The emitter comes from the world builder and is only passed
    /// on.
    /// </summary>
    private static FirearmTemplates Templates(KitLook look, GameObject emitter)
    {
        var flash = GameObject.CreateTemplate("muzzle");
        flash.Pooled = true;
        flash.AddComponent(new Billboard { Sprite = look.FlashSprite, Size = new Vector2(0.16f, 0.16f), Additive = true, Color = new Color(1f, 0.9f, 0.7f) });
        // The wider, fainter glow is a child of the flash, so one copy of the template brings both
        // sprites and moves them together.
        var glow = new GameObject("muzzle_glow", flash.Transform);
        glow.AddComponent(new Billboard { Sprite = look.FlashSprite, Size = new Vector2(0.34f, 0.34f), Additive = true, Color = new Color(1f, 0.55f, 0.2f, 0.3f) });
        flash.AddComponent(new muzzle_flash { increase_time = 0.2f, decrease_time = 0.3f, step_size_increase = 0.1f, step_size_decrease = 0.1f });

        var casing = GameObject.CreateTemplate("bullet_shell");
        casing.Pooled = true;
        // This layer is what exempts casings from the player's capsule; on another layer the rule
        // set in Build would not cover them.
        casing.Layer = CasingLayer;
        // The quarter turn lays the tube along z, in line with the collider's long side of 0.04.
        look.Tube("shell_body", casing.Transform, look.BrassMat, Vector3.Zero, 0.011f, 0.04f, new Vector3(90, 0, 0));
        casing.AddComponent(new BoxCollider { Size = new Vector3(0.012f, 0.012f, 0.04f) });
        casing.AddComponent(new RigidBody { Mass = 0.012f });
        casing.AddComponent(new timer_destroy { ticks = 300 });
        return new FirearmTemplates(flash, emitter, casing);
    }

    private sealed record FirearmParts(GameObject Player, GameObject Camera, Animator Animator, FirearmTemplates Templates);

    /// <summary>What both firearms take alike: the player, the camera and animator, the templates, the model's points, sounds and views.</summary>
    private static T Fill<T>(T f, FirearmParts p, WeaponModel m, AudioClip shot, AudioClip silenced, AudioClip reloadLoaded, AudioClip reloadEmpty)
        where T : firearm
    {
        f.player = p.Player;
        f.muzzle = p.Templates.Flash;
        f.Clip_on_point = p.Templates.Emitter;
        f.bullet_shell = p.Templates.Casing;
        f.Cam = p.Camera;
        f.ani = p.Animator;
        f.shoot_sound = shot;
        f.silence_shoot_sound = silenced;
        f.reload_unempty = reloadLoaded;
        f.reload_empty = reloadEmpty;
        f.idle_cam = RifleCams.Idle;
        f.run_cam = RifleCams.Run;
        f._3rd_view_cam = RifleCams.Third;
        f.view_blockers = ViewBlockers;
        f.Shoot_start_point = m.Muzzle;
        f.model = m.Root;
        f.Bullet_shell_output = m.ShellPort;
        f.Bullet_shell_output_position = m.ShellPort.Transform.LocalPosition;
        f.shoot_origin_none_suppressor = m.MuzzleBare;
        f.shoot_origin_suppressor = m.MuzzleSuppressed;
        return f;
    }

    private static void WireRifle(assault57 r, WeaponModel m, GameObject? eyepiece)
    {
        // The five red dots share one eye position and the three scopes another, so their mounts
        // must line up on the same height. A sight with a different height needs its own vector
        // here.
        r.red_dot_a_cam = r.red_dot_b_cam = r.red_dot_c_cam = r.red_dot_d_cam = r.red_dot_e_cam = RifleCams.RedDot;
        r.scope_a_cam = r.scope_b_cam = r.scope_c_cam = RifleCams.Scope;
        r.Equipment_holder_a = m.Mounts["Equipment_holder_a"];
        r.Equipment_holder_b = m.Mounts["Equipment_holder_b"];
        r.lamp_a = m.Mounts["lamp_a"];
        r.lamp_laser_a = m.Mounts["lamp_laser_a"];
        r.lamp_laser_b = m.Mounts["lamp_laser_b"];
        r.laser_a = m.Mounts["laser_a"];
        r.red_dot_a = m.Mounts["red_dot_a"];
        r.red_dot_b = m.Mounts["red_dot_b"];
        r.red_dot_c = m.Mounts["red_dot_c"];
        r.red_dot_d = m.Mounts["red_dot_d"];
        r.red_dot_e = m.Mounts["red_dot_e"];
        r.scope_a = m.Mounts["scope_a"];
        r.scope_b = m.Mounts["scope_b"];
        r.scope_c = m.Mounts["scope_c"];
        r.suppressor_a = m.Mounts["suppressor_a"];
        r.suppressor_mac10 = m.Mounts["suppressor_mac10"];
        r.suppressor_c = m.Mounts["suppressor_c"];
        r.suppressor_d = m.Mounts["suppressor_d"];
        r.red_dot_c_cam_obj = m.Mounts["red_dot_c_cam_obj"];
        r.red_dot_e_cam_obj = m.Mounts["red_dot_e_cam_obj"];
        r.scope_a_cam_obj = m.Mounts["scope_a_cam_obj"];
        r.scope_b_cam_obj = m.Mounts["scope_b_cam_obj"];
        r.scope_c_cam_obj = m.Mounts["scope_c_cam_obj"];
        // Each name in SightZoom must have a mount called name + "_cam_obj". The other red dots,
        // a, b and d, are not in the table and get no sight camera, so aiming through them does
        // not magnify by this route.
        foreach (var (sight, fov) in SightZoom)
        {
            // Only names that begin with "scope" get the HUD's eyepiece. So scope_a gets 24
            // degrees and the eyepiece, red_dot_c gets 35 degrees and null. The magnification is
            // the ratio of the half-angle tangents: tan 32.5 / tan 12 is about 3 for scope_a.
            m.Mounts[sight + "_cam_obj"].AddComponent(new sight_camera { field_of_view = fov, design_view = FieldOfView, eyepiece = sight.StartsWith("scope", StringComparison.Ordinal) ? eyepiece : null });
        }
    }

    /// <summary>
    /// What each magnifying sight narrows the 65-degree view to: the magnifiers about two times,
    /// the scopes three, four and six times, so each scope has its own use in a 60-metre yard.
    /// </summary>
    public static readonly (string Sight, float FieldOfView)[] SightZoom =
    [
        ("red_dot_c", 35f), ("red_dot_e", 35f), ("scope_a", 24f), ("scope_b", 18f), ("scope_c", 12f),
    ];

    /// <summary>
    /// The pistol takes a smaller set of mounts than the rifle, with one equipment holder and no
    /// scopes. Each name must exist in the pistol model's mounts.
    /// </summary>
    private static void WirePistol(old_pistol p, WeaponModel m)
    {
        p.Equipment_holder = m.Mounts["Equipment_holder"];
        p.lamp_laser_a = m.Mounts["lamp_laser_a"];
        p.lamp_laser_b = m.Mounts["lamp_laser_b"];
        p.laser_a = m.Mounts["laser_a"];
        p.red_dot_a = m.Mounts["red_dot_a"];
        p.suppressor_a = m.Mounts["suppressor_a"];
        p.suppressor_c = m.Mounts["suppressor_c"];
        p.suppressor_d = m.Mounts["suppressor_d"];
    }

    /// <summary>
    /// The keys are the weapon's own state numbers, and the two weapons number them differently: 5
    /// is a reload here but an aim in the pistol's table, so the tables cannot be swapped. Two
    /// numbers may share a pose, and each one mapped to reload has its own entry in reload_times.
    /// </summary>
    private static weapon_pose RiflePose(WeaponModel m, Animator animator) => new()
    {
        Animator = animator,
        state_name = "assault57",
        model = m.Root.Transform,
        bolt = m.Bolt,
        magazine = m.Magazine,
        poses = new()
        {
            [0] = weapon_pose_kind.idle,
            [4] = weapon_pose_kind.aim,
            [2] = weapon_pose_kind.walk,
            [6] = weapon_pose_kind.aim_walk,
            [8] = weapon_pose_kind.run,
            [7] = weapon_pose_kind.fire,
            [1] = weapon_pose_kind.fire,
            [5] = weapon_pose_kind.reload,
            [3] = weapon_pose_kind.reload,
        },
        reload_times = new() { [5] = 1.2581f, [3] = 1.79968f },
    };

    /// <summary>
    /// Most poses come in pairs of states, and empty_states names one of each pair: 1 beside 0 for
    /// idle, 4 beside 3 for walk, 6 beside 5 for aim, up to 13 beside 12 for run. A state added to
    /// a pair belongs in both tables. The fire states 7 and 2 and the off state -1 are not listed
    /// as empty.
    /// </summary>
    private static weapon_pose PistolPose(WeaponModel m, Animator animator) => new()
    {
        Animator = animator,
        state_name = "old_pistol",
        model = m.Root.Transform,
        bolt = m.Bolt,
        magazine = m.Magazine,
        bolt_travel = 0.035f,
        poses = new()
        {
            [0] = weapon_pose_kind.idle,
            [1] = weapon_pose_kind.idle,
            [5] = weapon_pose_kind.aim,
            [6] = weapon_pose_kind.aim,
            [3] = weapon_pose_kind.walk,
            [4] = weapon_pose_kind.walk,
            [8] = weapon_pose_kind.aim_walk,
            [9] = weapon_pose_kind.aim_walk,
            [12] = weapon_pose_kind.run,
            [13] = weapon_pose_kind.run,
            [7] = weapon_pose_kind.fire,
            [2] = weapon_pose_kind.fire,
            [10] = weapon_pose_kind.reload,
            [11] = weapon_pose_kind.reload,
            [-1] = weapon_pose_kind.off,
        },
        empty_states = [1, 4, 6, 9, 11, 13],
        reload_times = new() { [10] = 1.37f, [11] = 1.16f },
    };

    /// <summary>The torso and the legs; returns the legs' pose, not yet attached.</summary>
    private static legs_pose Body(KitLook look, Transform model)
    {
        // The pelvis carries the torso as well as both legs, so moving it moves the whole visible
        // body. The pose gets the hips and knees as joints to turn, and Build adds the animator
        // and the eyes.
        var pelvis = new GameObject("pelvis", model);
        pelvis.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        look.Box("hips", pelvis.Transform, look.TrouserMat, new Vector3(0, 0.02f, 0), new Vector3(0.36f, 0.16f, 0.22f));
        look.Box("torso", pelvis.Transform, look.VestMat, new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.44f, 0.25f));
        look.Box("pouches", pelvis.Transform, look.SleeveMat, new Vector3(0, 0.22f, 0.14f), new Vector3(0.3f, 0.14f, 0.06f));
        var pose = new legs_pose { pelvis = pelvis.Transform };
        (pose.left_hip, pose.left_knee) = Leg(look, pelvis.Transform, -0.1f);
        (pose.right_hip, pose.right_knee) = Leg(look, pelvis.Transform, 0.1f);
        return pose;
    }

    private static (Transform Hip, Transform Knee) Leg(KitLook look, Transform pelvis, float x)
    {
        // The sign of x picks the side's name; x = 0 would count as right. The heights add up to
        // the ground: 0.95 - 0.04 = 0.91 for the hip, 0.46 for the knee, and 0.05 for the boot's
        // centre, whose half height of 0.05 puts the sole at 0.
        var hip = new GameObject(x < 0 ? "left_hip" : "right_hip", pelvis);
        hip.Transform.LocalPosition = new Vector3(x, -0.04f, 0);
        look.Box("thigh", hip.Transform, look.TrouserMat, new Vector3(0, -0.22f, 0), new Vector3(0.15f, 0.46f, 0.17f));
        var knee = new GameObject("knee", hip.Transform);
        // The knee is a child of the hip, so turning the hip swings the whole leg and turning the
        // knee bends only the shin and the boot.
        knee.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        look.Box("shin", knee.Transform, look.TrouserMat, new Vector3(0, -0.2f, 0), new Vector3(0.13f, 0.42f, 0.15f));
        look.Box("boot", knee.Transform, look.BootMat, new Vector3(0, -0.41f, 0.04f), new Vector3(0.14f, 0.1f, 0.27f));
        return (hip.Transform, knee.Transform);
    }

    /// <summary>A weapon lying in the world: the model, a body that falls, the "eq" tag and its ID.</summary>
    private static GameObject AxeItem(KitLook look)
    {
        var item = GameObject.CreateTemplate("drop_fireaxe");
        item.Tag = "eq";
        WeaponModels.Axe(look, item.Transform, hands: false);
        item.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.1f, 0f), Size = new Vector3(0.08f, 0.8f, 0.3f) });
        item.AddComponent(new RigidBody { Mass = 2.5f });
        item.AddComponent(new equipment { ID = "axe" });
        item_glint.Add(item, look.SmallSphere, look.GlintMat);
        return item;
    }

    private static GameObject Item(KitLook look, string name, string id, bool rifle)
    {
        var item = GameObject.CreateTemplate(name);
        item.Tag = "eq";
        var model = rifle ? WeaponModels.Rifle(look, item.Transform, hands: false) : WeaponModels.Pistol(look, item.Transform, hands: false);
        foreach (var mount in model.Mounts.Values)
        {
            mount.SetActive(false);
        }

        item.AddComponent(new BoxCollider { Center = rifle ? new Vector3(0, -0.02f, 0.12f) : new Vector3(0, 0f, 0.06f), Size = rifle ? new Vector3(0.08f, 0.2f, 1.1f) : new Vector3(0.04f, 0.16f, 0.22f) });
        item.AddComponent(new RigidBody { Mass = rifle ? 3.5f : 1f });
        item.AddComponent(new equipment { ID = id });
        item_glint.Add(item, look.SmallSphere, look.GlintMat);
        return item;
    }
}
