using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>One row of the gun table: what a gun does and how it looks.</summary>
public sealed record GunEntry(
    string Name,
    int Damage,
    int Magazine,
    float Delay,
    bool CanAim,
    Color Body,
    Color Accent,
    float BodyLength,
    float BarrelLength,
    float BarrelRadius,
    bool Scope = false,
    bool Stock = false,
    bool Drum = false,
    float ShotWeight = 0.3f);

/// <summary>
/// Makes the guns in the player's hands (model, sounds, damage, magazine, delay, muzzle flash),
/// the rocket and its explosion, the hit effects, the promotion boards of the layout, and wires
/// the weapon to them and to the HUD's weapon controls.
/// </summary>
public static class GunBuilder
{
    /// <summary>The name of the gun that fires rockets.</summary>
    public const string RocketGun = "RPG";

    /// <summary>The gun equipped at the start of survival.</summary>
    public const string SpawnGun = "Pistol";

    private static readonly Color _steel = new(0.22f, 0.24f, 0.27f);
    private static readonly Color _wood = new(0.55f, 0.34f, 0.18f);

    /// <summary>The guns, in the order they are added to the context's list.</summary>
    public static readonly GunEntry[] Table =
    [
        new(SpawnGun, 20, 12, 0.35f, false, _steel, new Color(0.4f, 0.42f, 0.46f), 0.22f, 0.08f, 0.025f, ShotWeight: 0.15f),
        new("Uzi", 12, 30, 0.08f, false, new Color(0.18f, 0.18f, 0.2f), new Color(0.35f, 0.35f, 0.38f), 0.3f, 0.1f, 0.022f, ShotWeight: 0.05f),
        new("Shotgun", 50, 6, 0.8f, false, _wood, _steel, 0.45f, 0.4f, 0.04f, Stock: true, ShotWeight: 0.85f),
        new("AK", 25, 30, 0.12f, true, _steel, _wood, 0.5f, 0.3f, 0.025f, Stock: true, ShotWeight: 0.4f),
        new("Sniper", 100, 5, 1.2f, true, new Color(0.25f, 0.32f, 0.22f), _steel, 0.6f, 0.55f, 0.025f, Scope: true, Stock: true, ShotWeight: 1f),
        new("Minigun", 10, 100, 0.05f, false, new Color(0.3f, 0.3f, 0.32f), new Color(0.7f, 0.55f, 0.2f), 0.5f, 0.35f, 0.05f, Drum: true, ShotWeight: 0.1f),
        new(RocketGun, 60, 3, 1.5f, false, new Color(0.3f, 0.4f, 0.22f), new Color(0.6f, 0.15f, 0.1f), 0.7f, 0.2f, 0.07f, ShotWeight: 0.7f),
    ];

    // Where a gun is held, in the view's space (right of centre, low, ahead).
    private static readonly Vector3 _holdOffset = new(0.22f, -0.24f, 0.5f);

    // The arms' rest angles; guns are placed against this pose.
    private static readonly Vector3 _handsRestAngles = new(0f, 100f, 0f);

    public static void Build(PlayContext ctx)
    {
        var weapon = ctx.Weapon ??= new GameObject("Weapon").AddComponent(new Weapon());
        var reload = GunArt.MakeReload(21);
        var flash = GunArt.MakeFlashSprite();
        var puff = GunArt.MakePuffSprite();
        var hands = ctx.Hands ?? weapon.Transform;
        if (ctx.Hands is not null)
        {
            ctx.Hands.LocalEulerAngles = _handsRestAngles;
        }

        for (var i = 0; i < Table.Length; i++)
        {
            var gun = MakeGun(ctx, Table[i], hands, reload, flash, i);
            ctx.Guns.Add(gun);
            if (Table[i].CanAim)
            {
                weapon._gunsWithAim.Add(gun.GameObject);
            }
        }

        weapon._spawnGun = ctx.Guns.Find(static g => g.Name == SpawnGun);
        weapon._character ??= ctx.Character;
        weapon._audioController ??= ctx.Audio;
        weapon._userInterface ??= ctx.Ui;
        weapon._bloodParticle = MakeHitEffect("MonsterHit", new Color(0.45f, 0.8f, 0.2f), new Color(0.8f, 0.1f, 0.1f, 0f), puff);
        weapon._notBloodParticle = MakeHitEffect("SurfaceHit", new Color(0.55f, 0.5f, 0.45f), new Color(0.3f, 0.28f, 0.25f, 0f), puff);
        weapon.projectilePrefab = MakeRocket(puff);

        var view = ctx.CameraTransform;
        if (view is not null)
        {
            weapon._raycastTarget ??= view.GameObject;
            var launcher = new GameObject("RocketLauncherMouth", view);
            launcher.Transform.LocalPosition = new Vector3(0f, -0.12f, 1.1f);
            weapon.muzzlePosition = launcher;
        }

        if (ctx.Ui is { } hud)
        {
            HudPieces.Build(hud, ctx.Character, weapon);
        }

        WireHud(weapon, ctx.Ui);
        if (ctx.Character is { } character)
        {
            character._weapon ??= weapon;
        }

        foreach (var enemy in ctx.Enemies)
        {
            enemy._weapon ??= weapon;
        }

        BuildPromoBoards(ctx.Layout);
    }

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
        weapon.WeaponChooseButton ??= ui.WeaponChooseButton;
        ui._weapon ??= weapon;
        if (ui.Crosshair is { } crosshair)
        {
            crosshair._weapon ??= weapon;
        }

        if (weapon._aimUI.Count == 0)
        {
            weapon._aimUI.AddRange(ui.AimUI);
        }
    }

    private static Gun MakeGun(PlayContext ctx, GunEntry entry, Transform hands, AudioClip reload, Sprite flash, int index)
    {
        var obj = new GameObject(entry.Name);
        if (ctx.CameraTransform is { } view)
        {
            // Posed in the view, then handed to the arms so it follows their swing.
            obj.Transform.Position = view.TransformPoint(_holdOffset);
            obj.Transform.Rotation = view.Rotation;
            obj.Transform.SetParent(hands, keepWorld: true);
        }
        else
        {
            obj.Transform.SetParent(hands, keepWorld: false);
            obj.Transform.LocalPosition = _holdOffset;
        }

        var muzzleAt = BuildGunModel(obj, entry);
        obj.SetActive(false);

        var shot = entry.Name == RocketGun ? GunArt.MakeLaunch(40 + index) : GunArt.MakeShot(entry.Name, 40 + index, entry.ShotWeight);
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

    /// <summary>Low-poly gun along +z from the grip; returns the barrel's mouth (gun space).</summary>
    private static Vector3 BuildGunModel(GameObject gun, GunEntry e)
    {
        var body = new Material(e.Body);
        var accent = new Material(e.Accent);
        var dark = new Material(new Color(0.1f, 0.1f, 0.12f));
        var bodyFront = e.BodyLength * 0.75f;
        ModelParts.Part("Receiver", gun, Mesh.Box(), body, new Vector3(0f, 0.05f, (bodyFront - (e.BodyLength * 0.25f)) * 0.5f), new Vector3(0.07f, 0.09f, e.BodyLength));
        ModelParts.Part("Grip", gun, Mesh.Box(), dark, new Vector3(0f, -0.04f, -0.02f), new Vector3(0.05f, 0.12f, 0.06f), new Vector3(-15f, 0f, 0f));
        var barrelCentre = bodyFront + (e.BarrelLength * 0.5f);
        ModelParts.Part("Barrel", gun, Mesh.Cylinder(0.5f, 1f, 8), accent, new Vector3(0f, 0.06f, barrelCentre),
            new Vector3(e.BarrelRadius * 2f, e.BarrelLength, e.BarrelRadius * 2f), new Vector3(90f, 0f, 0f));
        if (e.Stock)
        {
            ModelParts.Part("Stock", gun, Mesh.Box(), accent, new Vector3(0f, 0.03f, -e.BodyLength * 0.45f), new Vector3(0.06f, 0.1f, e.BodyLength * 0.5f));
        }

        if (e.Scope)
        {
            ModelParts.Part("Scope", gun, Mesh.Cylinder(0.5f, 1f, 10), dark, new Vector3(0f, 0.14f, bodyFront * 0.4f), new Vector3(0.05f, 0.25f, 0.05f), new Vector3(90f, 0f, 0f));
        }

        if (e.Drum)
        {
            ModelParts.Part("Drum", gun, Mesh.Cylinder(0.5f, 1f, 12), accent, new Vector3(0f, -0.06f, bodyFront * 0.4f), new Vector3(0.16f, 0.06f, 0.16f), new Vector3(0f, 0f, 90f));
        }

        if (e.Name == RocketGun)
        {
            ModelParts.Part("Warhead", gun, Mesh.Cone(0.5f, 1f, 10), accent, new Vector3(0f, 0.06f, bodyFront + e.BarrelLength + 0.06f), new Vector3(0.12f, 0.14f, 0.12f), new Vector3(90f, 0f, 0f));
        }

        return new Vector3(0f, 0.06f, bodyFront + e.BarrelLength + 0.02f);
    }

    private static GameObject MakeMuzzleFlash(string gunName, Vector3 mouth, Sprite flash, float size)
    {
        var t = GameObject.CreateTemplate("MuzzleFlash_" + gunName);
        // Made several times a second in a fight: recycle the copies instead of making new ones.
        t.Pooled = true;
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
        t.Layer = GameLayers.Projectile;
        var rb = t.AddComponent(new RigidBody { Mass = 1f, UseGravity = false, ContinuousCollision = true });
        var collider = t.AddComponent(new SphereCollider { Radius = 0.15f });
        var bodyMat = new Material(new Color(0.35f, 0.42f, 0.25f));
        var noseMat = new Material(new Color(0.65f, 0.15f, 0.1f));
        var shell = new GameObject("Shell", t.Transform);
        var mesh = shell.AddComponent(new MeshRenderer { Mesh = Mesh.Cylinder(0.5f, 1f, 10), Materials = [bodyMat] });
        shell.Transform.LocalScale = new Vector3(0.14f, 0.4f, 0.14f);
        shell.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        ModelParts.Part("Nose", t, Mesh.Cone(0.5f, 1f, 10), noseMat, new Vector3(0f, 0f, 0.27f), new Vector3(0.14f, 0.16f, 0.14f), new Vector3(90f, 0f, 0f));

        var trail = new GameObject("Trail", t.Transform);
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
        var boom = boomObject.AddComponent(new AudioSource { Clip = Synth.Explosion(13), PlayOnAwake = false, SpatialBlend = 1f, MaxDistance = 120f });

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
        t.AddComponent(new TimedRemoval { Seconds = 2f });
        return t;
    }

    /// <summary>Billboards carrying the promotion tags, one game per board in the tags' order.</summary>
    private static void BuildPromoBoards(LevelLayout layout)
    {
        var post = new Material(new Color(0.3f, 0.3f, 0.33f));
        for (var i = 0; i < layout.PromoBillboards.Count; i++)
        {
            var (position, yaw) = layout.PromoBillboards[i];
            var which = i % Weapon.PromoTags.Length;
            var board = new GameObject("PromoBoard " + Weapon.PromoTags[which]) { Tag = Weapon.PromoTags[which] };
            board.Transform.Position = position;
            board.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            board.AddComponent(new BoxCollider { Center = new Vector3(0f, 3f, 0f), Size = new Vector3(4f, 2.4f, 0.25f) });
            var poster = new Material(Color.White, PromoArt.MakePoster(which)) { Unlit = true };
            ModelParts.Part("Poster", board, Mesh.Box(), poster, new Vector3(0f, 3f, 0f), new Vector3(4f, 2.4f, 0.2f));
            ModelParts.Part("PostL", board, Mesh.Cylinder(0.5f, 1f, 8), post, new Vector3(-1.6f, 1f, 0f), new Vector3(0.15f, 2f, 0.15f));
            ModelParts.Part("PostR", board, Mesh.Cylinder(0.5f, 1f, 8), post, new Vector3(1.6f, 1f, 0f), new Vector3(0.15f, 2f, 0.15f));
        }
    }


    /// <summary>
    /// The weapon's controls and read-outs, the promotion buttons and the spell offer, made on
    /// the HUD's canvas where the HUD has none yet. Placed clear of the movement controls: fire
    /// and reload low on the right, aim left of the ladder button, promotions under the settings.
    /// </summary>
    private static class HudPieces
    {
        private static readonly Vector2 _bottomRight = new(1f, 0f);
        private static readonly Vector2 _bottomCentre = new(0.5f, 0f);
        private static readonly Vector2 _centre = new(0.5f, 0.5f);
        private static readonly Vector2 _top = new(0.5f, 1f);
        private static readonly Vector2 _topLeft = new(0f, 1f);

        private static readonly string[] _promoNames = ["Veldane", "Wendrup", "Pimlow", "Drossel", "Tesmer", "Halbrin"];

        public static void Build(UserInterface ui, Character? character, Weapon weapon)
        {
            var root = (ui.GetComponentInParent<Canvas>()?.GameObject ?? MakeCanvas()).Transform;
            WeaponControls(root, ui, weapon);
            AimControls(root, ui, weapon);
            PromoButtons(root, ui);
            if (ui.SpellPanel is null && character?._ads is { } ads)
            {
                ads._character ??= character;
                ui.SpellPanel = UiFactory.Button(root, "Spell offer", _topLeft, _topLeft, new Vector2(300f, 90f), new Vector2(40f, -170f),
                    "FLY SPELL", ads.Spell, new Color(0.45f, 0.25f, 0.8f, 0.9f), 34f).GameObject;
            }

            // The full-screen panels cover the controls added here: they go last, so they draw on top.
            ToFront(ui.DeadPanel, root);
            ToFront(ui.SettingsMenu, root);
        }

        private static void ToFront(GameObject? panel, Transform root)
        {
            if (panel is not null && ReferenceEquals(panel.Transform.Parent, root))
            {
                panel.Transform.SetParent(null, keepWorld: false);
                panel.Transform.SetParent(root, keepWorld: false);
            }
        }

        private static GameObject MakeCanvas() => UiFactory.Canvas("Weapon HUD", 1).GameObject;

        private static void WeaponControls(Transform root, UserInterface ui, Weapon weapon)
        {
            if (ui.ShootButton is null)
            {
                var fire = UiFactory.Button(root, "Fire button", _bottomRight, _bottomRight, new Vector2(240f, 240f), new Vector2(-60f, 40f),
                    "FIRE", null, new Color(0.85f, 0.25f, 0.2f, 0.85f), 44f);
                var image = fire.GetComponent<Image>()!;
                image.Sprite = HudBuilder.Circle(Color.White, 0f);
                image.FillMethod = FillMethod.Radial360;
                ui.ShootButton = fire;
            }

            ui.BulletValueText ??= UiFactory.Label(root, "Bullet counter", _bottomRight, _bottomRight, new Vector2(260f, 70f), new Vector2(-330f, 215f),
                "", 52f, TextAnchor.MiddleRight);
            if (ui.ReloadButton is null)
            {
                ui.ReloadButton = UiFactory.Button(root, "Reload button", _bottomRight, _bottomRight, new Vector2(140f, 140f), new Vector2(-330f, 60f),
                    "R", weapon.WeaponReload, fontSize: 56f);
            }

            if (ui.ReloadBar is null)
            {
                var bar = UiFactory.Image(root, "Reload bar", _centre, _centre, new Vector2(420f, 22f), new Vector2(0f, -140f), UiFactory.AccentColor);
                bar.FillMethod = FillMethod.Horizontal;
                bar.FillAmount = 0f;
                bar.RaycastTarget = false;
                bar.GameObject.SetActive(false);
                ui.ReloadBar = bar;
            }

            // On the bar: the countdown shows only while a reload runs, its last value hidden with the bar.
            ui.ShootButtonReloadTimerText ??= UiFactory.Label(ui.ReloadBar.Transform, "Reload timer", new Vector2(1f, 0.5f), new Vector2(0f, 0.5f),
                new Vector2(120f, 60f), new Vector2(16f, 0f), "", 40f, TextAnchor.MiddleLeft);

            ui.AimText ??= UiFactory.Label(root, "Aim mark", _centre, _centre, new Vector2(80f, 80f), Vector2.Zero, "+", 64f, color: Color.White);
        }

        private static void AimControls(Transform root, UserInterface ui, Weapon weapon)
        {
            if (ui.AimButtonObject is null || ui.AimButtonOffObject is null)
            {
                GameObject? aim = null;
                GameObject? aimOff = null;
                aim = UiFactory.Button(root, "Aim button", _bottomRight, _bottomRight, new Vector2(140f, 140f), new Vector2(-540f, 320f), "AIM", () =>
                {
                    weapon.Aiming();
                    aim!.SetActive(false);
                    aimOff!.SetActive(true);
                }, fontSize: 36f).GameObject;
                aimOff = UiFactory.Button(root, "Aim off button", _bottomRight, _bottomRight, new Vector2(140f, 140f), new Vector2(-540f, 320f), "X", () =>
                {
                    weapon.AimingOff();
                    aimOff!.SetActive(false);
                    aim.SetActive(true);
                }, UiFactory.AccentColor, 48f).GameObject;
                aim.SetActive(false);
                aimOff.SetActive(false);
                ui.AimButtonObject = aim;
                ui.AimButtonOffObject = aimOff;
            }

            if (ui.AimUI.Count > 0)
            {
                return;
            }

            var scope = UiFactory.Stretch(root, "Scope");
            scope.GameObject.AddComponent(new Image { Sprite = ScopeSprite(), RaycastTarget = false });
            scope.GameObject.SetActive(false);
            ui.AimSlider ??= UiFactory.Slider(root, "Zoom", _bottomCentre, _bottomCentre, new Vector2(400f, 50f), new Vector2(0f, 35f), 12f, 60f, 30f, UiFactory.AccentColor);
            ui.AimSlider.GameObject.SetActive(false);
            ui.AimUI.Add(scope.GameObject);
            ui.AimUI.Add(ui.AimSlider.GameObject);
        }

        private static void PromoButtons(Transform root, UserInterface ui)
        {
            if (ui.AnotherGameButton.Count > 0)
            {
                return;
            }

            foreach (var name in _promoNames)
            {
                var button = UiFactory.Button(root, "Another game " + name, _top, _top, new Vector2(520f, 110f), new Vector2(0f, -175f),
                    "Play " + name + "!", null, new Color(0.15f, 0.5f, 0.9f, 0.92f), 44f);
                Translations.AttachFormatted(button.GetComponentInChildren<Text>()!, "Play {0}!", name);
                button.GameObject.SetActive(false);
                ui.AnotherGameButton.Add(button.GameObject);
            }
        }

        private static Sprite ScopeSprite()
        {
            var t = new Texture(256, 144, "scope");
            for (var y = 0; y < t.Height; y++)
            {
                for (var x = 0; x < t.Width; x++)
                {
                    // Black outside the lens, with a soft rim.
                    var d = MathF.Sqrt(((x + 0.5f - 128f) * (x + 0.5f - 128f)) + ((y + 0.5f - 72f) * (y + 0.5f - 72f)));
                    t.SetPixel(x, y, new Color(0f, 0f, 0f, Mathx.Clamp01((d - 64f) / 3f)));
                }
            }

            t.DrawLine(62f, 72f, 194f, 72f, 1f, Color.Black);
            t.DrawLine(128f, 6f, 128f, 138f, 1f, Color.Black);
            t.Apply();
            return new Sprite(t) { Name = "scope" };
        }
    }
}
