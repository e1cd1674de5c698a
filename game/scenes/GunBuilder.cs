using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Makes the guns in the player's hands (model, sounds, damage, magazine, delay, muzzle flash),
/// the rocket and its explosion and the hit effects, and wires the weapon to them and to the
/// HUD's weapon controls.
/// </summary>
public static class GunBuilder
{
    /// <summary>The name of the gun that fires rockets.</summary>
    public const string RocketGun = GunTable.RocketGun;

    /// <summary>The gun equipped at the start of survival.</summary>
    public const string SpawnGun = GunTable.SpawnGun;

    // Where a gun is held, in the view's space (right of centre, low, ahead).
    private static readonly Vector3 _holdOffset = new(0.22f, -0.24f, 0.5f);

    // The arms' rest angles; guns are placed against this pose.
    private static readonly Vector3 _handsRestAngles = new(0f, 100f, 0f);

    /// <summary>The guns in the hands of <paramref name="player"/>'s rig, wired to its HUD.</summary>
    public static BuiltGuns Build(BuiltPlayer player) =>
        Build(player.Character, player.Ui, player.Rig.Camera, player.Rig.Hands, player.Rig.Audio);

    /// <summary>
    /// The weapon and its guns. Without a view the guns hang at their hold offset under the
    /// hands (or the weapon); without a HUD there are no controls to wire.
    /// </summary>
    public static BuiltGuns Build(Character? character, UserInterface? ui, Transform? view = null, Transform? hands = null, AudioController? audio = null)
    {
        var weapon = new GameObject("Weapon").AddComponent(new Weapon());
        // The reload clip and both sprites are made once and shared by the guns and effects below,
        // rather than once per gun.
        var reload = GunArt.MakeReload(21);
        var flash = GunArt.MakeFlashSprite();
        var puff = GunArt.MakePuffSprite();
        if (hands is not null)
        {
            // This must come before the guns are made: they are parented with their world pose
            // kept, so their local rotation cancels this 100 degree turn. Setting it afterwards
            // would swing every gun out of line with the view.
            hands.LocalEulerAngles = _handsRestAngles;
        }

        // Without arms the guns become children of the weapon object itself, so they always have a
        // parent.
        var holder = hands ?? weapon.Transform;
        var table = GunTable.Entries;
        var guns = new List<Gun>(table.Length);
        for (var i = 0; i < table.Length; i++)
        {
            // The index only varies the gun's sound; the list keeps the table's order, which
            // BuiltGuns promises to its callers.
            var gun = MakeGun(view, table[i], holder, reload, flash, i);
            guns.Add(gun);
            if (table[i].CanAim)
            {
                // With the present table this collects the AK and the Sniper. The game objects are
                // stored, not the Gun components.
                weapon._gunsWithAim.Add(gun.GameObject);
            }
        }

        // Find gives null if no row carries the spawn gun's name, so renaming that row without the
        // constant leaves the weapon with no spawn gun.
        weapon._spawnGun = guns.Find(static g => g.Name == SpawnGun);
        // Null when there are no hands or they have no child with exactly this name.
        weapon._armsModel = hands?.Find("Arms model")?.GameObject;
        weapon._character = character;
        weapon._audioController = audio;
        weapon._userInterface = ui;
        weapon._bloodParticle = MakeHitEffect("MonsterHit", new Color(0.45f, 0.8f, 0.2f), new Color(0.8f, 0.1f, 0.1f, 0f), puff);
        weapon._notBloodParticle = MakeHitEffect("SurfaceHit", new Color(0.55f, 0.5f, 0.45f), new Color(0.3f, 0.28f, 0.25f, 0f), puff);
        weapon.projectilePrefab = MakeRocket(puff);

        // The launcher mouth hangs under the view, not under the RPG, so it follows the look
        // direction and not the arms' swing. Without a view both fields keep whatever Weapon gave
        // them.
        if (view is not null)
        {
            weapon._raycastTarget = view.GameObject;
            var launcher = new GameObject("RocketLauncherMouth", view);
            launcher.Transform.LocalPosition = new Vector3(0f, -0.12f, 1.1f);
            weapon.muzzlePosition = launcher;
        }

        if (ui is not null)
        {
            // This must run before WireHud: it creates the HUD controls that are still missing,
            // and WireHud then copies them. In the other order the weapon would copy nulls.
            HudBuilder.WeaponPieces(ui, character, weapon);
        }

        WireHud(weapon, ui);
        if (character is not null)
        {
            // A weapon the character already holds is kept; the new one is still returned to the
            // caller.
            character._weapon ??= weapon;
        }

        return new BuiltGuns(weapon, guns);
    }

    /// <summary>
    /// Links the weapon and the HUD in both directions. Each assignment fills only an empty field,
    /// so references set earlier survive and a repeated call changes nothing that is already wired.
    /// </summary>
    private static void WireHud(Weapon weapon, UserInterface? ui)
    {
        if (ui is null)
        {
            return;
        }

        weapon._shootButton ??= ui.ShootButton;
        weapon._reloadButton ??= ui.ReloadButton;
        weapon._shootButtonReloadTimerText ??= ui.ShootButtonReloadTimerText;
        weapon._bulletValueText ??= ui.BulletValueText;
        weapon._reloadBar ??= ui.ReloadBar;
        weapon._aimText ??= ui.AimText;
        weapon._aimButtonObject ??= ui.AimButtonObject;
        weapon._aimButtonOffObject ??= ui.AimButtonOffObject;
        weapon._aimSlider ??= ui.AimSlider;
        // This may still be null here, as WeaponPieces makes no such button; GunWindow.Build later
        // assigns its own button to both the weapon and the HUD.
        weapon.WeaponChooseButton ??= ui.WeaponChooseButton;
        ui._weapon ??= weapon;
        if (ui.Crosshair is { } crosshair)
        {
            crosshair._weapon ??= weapon;
        }

        // The entries are copied, not the list, so objects added to the HUD's list later do not
        // reach the weapon. The count check keeps a second call from adding the same objects
        // twice.
        if (weapon._aimUI.Count == 0)
        {
            weapon._aimUI.AddRange(ui.AimUI);
        }
    }

    /// <summary>
    /// Makes one gun from its table row: places the object, builds the model to learn where the
    /// barrel ends, then adds the Gun component with its figures, sounds, picture and flash.
    /// </summary>
    private static Gun MakeGun(Transform? view, GunEntry entry, Transform hands, AudioClip reload, Sprite flash, int index)
    {
        var obj = new GameObject(entry.Name);
        if (view is not null)
        {
            // Posed in the view, then handed to the arms so it follows their swing.
            obj.Transform.Position = view.TransformPoint(_holdOffset);
            obj.Transform.Rotation = view.Rotation;
            obj.Transform.SetParent(hands, keepWorld: true);
        }
        else
        {
            // With no view to pose against, the hold offset is read in the holder's own space and
            // the gun takes on the holder's rotation.
            obj.Transform.SetParent(hands, keepWorld: false);
            obj.Transform.LocalPosition = _holdOffset;
        }

        var muzzleAt = BuildGunModel(obj, entry);
        // Every gun starts inactive and nothing in this class turns one on; equipping a gun has to
        // do that.
        obj.SetActive(false);

        var shot = entry.Name == RocketGun ? GunArt.MakeLaunch(40 + index) : GunArt.MakeShot(entry.Name, 40 + index, entry.ShotWeight);
        // The flash grows with the barrel: a radius of 0.025 gives a size of 0.35, and the RPG's
        // 0.07 gives 0.53.
        return obj.AddComponent(new Gun
        {
            Damage = entry.Damage,
            BulletValue = entry.Magazine,
            Delay = entry.Delay,
            Muzzle = MakeMuzzleFlash(entry.Name, muzzleAt, flash, 0.25f + (entry.BarrelRadius * 4f)),
            ShootEffect = shot,
            ReloadEffect = reload,
            GunSprite = GunArt.MakeGunSprite(entry.Name, entry.Body, entry.Accent, entry.BodyLength + entry.BarrelLength, entry.Scope, entry.Stock, entry.Drum),
        });
    }

    /// <summary>The gun's model along +z from the grip; returns the barrel's mouth (gun space).</summary>
    private static Vector3 BuildGunModel(GameObject gun, GunEntry e) => GunModels.Build(gun, e);

    private static GameObject MakeMuzzleFlash(string gunName, Vector3 mouth, Sprite flash, float size)
    {
        var t = GameObject.CreateTemplate("MuzzleFlash_" + gunName);
        // Made several times a second in a fight: recycle the copies instead of making new ones.
        t.Pooled = true;
        // This position is in the gun's space, so a copy lands on the barrel only when it is
        // parented to its gun.
        t.Transform.LocalPosition = mouth;
        t.Transform.LocalScale = new Vector3(0.5f);
        t.AddComponent(new Billboard { Sprite = flash, Size = new Vector2(size, size), Additive = true, Color = new Color(1f, 0.9f, 0.6f) });
        // The flash lights the gun, the ground and whatever it is pointed at for the frame or two it lives.
        t.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.78f, 0.45f), Intensity = 1.6f, Range = 7f });
        t.AddComponent(new MuzzleDestroyer());
        return t;
    }

    private static GameObject MakeHitEffect(string name, Color start, Color end, Sprite puff)
    {
        var t = GameObject.CreateTemplate(name);
        t.Pooled = true;
        t.AddComponent(new ParticleSystem
        {
            Loop = false,
            Duration = 0.1f,
            Burst = 12,
            // One burst and no stream: a store for the burst alone (the default 1000 made every
            // new copy in a fight 56 KB).
            MaxParticles = 12,
            EmissionRate = 0f,
            StartLifetime = 0.45f,
            StartSpeed = 2.5f,
            StartSpeedRandom = 1.5f,
            StartSize = 0.12f,
            EndSizeMultiplier = 0.4f,
            StartColor = start,
            EndColor = end,
            GravityModifier = 0.6f,
            ShapeAngle = 60f,
            Sprite = puff,
        });
        t.AddComponent(new BloodParticle());
        return t;
    }

    private static GameObject MakeRocket(Sprite puff)
    {
        var t = GameObject.CreateTemplate("Rocket");
        t.Pooled = true;
        // GameLayers.Configure turns off contact between this layer and the player's, so the
        // rocket can start within the player's reach.
        t.Layer = GameLayers.Projectile;
        // At a speed of 60 the rocket moves a whole unit in a sixtieth of a second, over three
        // times its collider's width of 0.3, so stepwise checks could pass through thin walls.
        // Without gravity it flies straight.
        var rb = t.AddComponent(new RigidBody { Mass = 1f, UseGravity = false, ContinuousCollision = true });
        var collider = t.AddComponent(new SphereCollider { Radius = 0.15f });
        var bodyMat = new Material(new Color(0.35f, 0.42f, 0.25f));
        var noseMat = new Material(new Color(0.65f, 0.15f, 0.1f));
        // The shell is a child so that its stretch and turn apply to the mesh alone and leave the
        // root, with its collider and trail, unscaled.
        var shell = new GameObject("Shell", t.Transform);
        var mesh = shell.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder(0.5f, 1f, 10), Materials = [bodyMat] });
        shell.Transform.LocalScale = new Vector3(0.14f, 0.4f, 0.14f);
        shell.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        ModelParts.Part("Nose", t, Mesh.Cone(0.5f, 1f, 10), noseMat, new Vector3(0f, 0f, 0.27f), new Vector3(0.14f, 0.16f, 0.14f), new Vector3(90f, 0f, 0f));

        var trail = new GameObject("Trail", t.Transform);
        // Just behind the shell, whose tail is at -0.2, and turned round so the smoke streams
        // backwards.
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.25f);
        trail.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        trail.AddComponent(new ParticleSystem
        {
            Loop = true,
            EmissionRate = 60f,
            StartLifetime = 0.4f,
            StartSpeed = 1f,
            StartSize = 0.18f,
            EndSizeMultiplier = 2.5f,
            StartColor = new Color(1f, 0.7f, 0.3f, 0.9f),
            EndColor = new Color(0.5f, 0.5f, 0.5f, 0f),
            ShapeAngle = 10f,
            Sprite = puff,
        });

        var flight = t.AddComponent(new AudioSource { Clip = Synth.JetpackHiss(9), Loop = true, SpatialBlend = 1f, MaxDistance = 60f, Volume = 0.6f });
        var boomObject = new GameObject("Boom", t.Transform);
        // The flight sound loops, but the boom must not play on awake: it stays silent until it is
        // started.
        var boom = boomObject.AddComponent(new AudioSource { Clip = Synth.Explosion(13), PlayOnAwake = false, SpatialBlend = 1f, MaxDistance = 120f });

        // Added last because it takes the body, collider, shell mesh and both sounds made above.
        // The explosion is a separate template, not a child, so a copy of it need not vanish with
        // the rocket.
        t.AddComponent(new ProjectileController
        {
            _speed = 60f,
            _rocketExplosion = MakeExplosion(puff),
            _projectileMesh = mesh,
            _inFlightAudioSource = flight,
            _boomAudio = boom,
            _collider = collider,
            _rb = rb,
        });
        return t;
    }

    private static GameObject MakeExplosion(Sprite puff)
    {
        var t = GameObject.CreateTemplate("RocketExplosion");
        t.Pooled = true;
        t.AddComponent(new ParticleSystem
        {
            Loop = false,
            Duration = 0.2f,
            Burst = 60,
            EmissionRate = 0f,
            StartLifetime = 0.9f,
            StartSpeed = 6f,
            StartSpeedRandom = 4f,
            StartSize = 0.7f,
            EndSizeMultiplier = 2.2f,
            StartColor = new Color(1f, 0.75f, 0.25f),
            EndColor = new Color(0.25f, 0.22f, 0.2f, 0f),
            ShapeAngle = 180f,
            Drag = 2f,
            Sprite = puff,
            Additive = true,
        });
        // Two seconds outlasts the effect: a 0.2 second burst plus a 0.9 second particle life ends
        // by about 1.1, so no puff is cut off.
        t.AddComponent(new TimedRemoval { Seconds = 2f });
        return t;
    }
}
