using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Makes the monsters of the play scene at the layout's monster places: a low-poly creature
/// with a blaster, its roast-chicken corpse, the hit box, muzzle effect, sounds and the emoji
/// above it. Every monster is added to the player's list.
/// </summary>
public static class MonsterBuilder
{
    private static readonly (Color Skin, Color Belly)[] _palettes =
    [
        // A yellow-green lime, not the grass's green: a monster must stand out of the field it crosses.
        (new Color(0.62f, 0.78f, 0.16f), new Color(0.92f, 0.94f, 0.62f)),
        (new Color(0.56f, 0.36f, 0.76f), new Color(0.82f, 0.70f, 0.92f)),
        (new Color(0.93f, 0.52f, 0.20f), new Color(0.99f, 0.82f, 0.56f)),
        (new Color(0.22f, 0.62f, 0.68f), new Color(0.62f, 0.88f, 0.86f)),
        (new Color(0.80f, 0.26f, 0.26f), new Color(0.96f, 0.66f, 0.56f)),
    ];

    // The object's origin sits this far above the feet, so that the distances measured from
    // the player's eye-height origin (eating within 1.5, the shooting range) work as they
    // would from a body's centre.
    private const float _originHeight = 0.8f;

    // The hunt's tuning. A newcomer meets one monster at a time at first: the first spawns after
    // the default three seconds, each next one four seconds later, so the pack builds up over
    // the first forty seconds. Bursts of three shots and a long pause leave a player in the open
    // time to turn and answer: a monster in range takes 0.6 health a second.
    private const int _firstSpawn = 3;
    private const int _spawnStagger = 4;
    private const int _burstLimit = 2;
    private const float _shotGap = 0.15f;
    private const float _burstPause = 4.5f;

    // Beyond this a monster stands under about 120 pixels tall at 720 lines, where coarser spheres
    // and limbs keep its outline; a crowd of 200 drew a few per cent faster than with 20 m.
    private const float _farDistance = 12f;

    /// <summary>The monsters' rim light, cool like the sky that gives it.</summary>
    public static readonly Color RimLight = new(0.55f, 0.6f, 0.68f);

    /// <summary>One monster at each of <paramref name="places"/> (feet), hunting <paramref name="character"/>; returns them in order.</summary>
    public static List<Enemy> Build(IReadOnlyList<Vector3> places, Character? character, Weapon? weapon)
    {
        if (character is not null && character.Emojis.Length == 0)
        {
            character.Emojis = MonsterArt.MakeEmojis();
        }

        var art = new SharedArt();
        var enemies = new List<Enemy>(places.Count);
        for (var i = 0; i < places.Count; i++)
        {
            enemies.Add(MakeMonster(character, weapon, art, i, places[i]));
        }

        if (character is not null)
        {
            character.EnemiesAtScene = [.. enemies];
        }

        return enemies;
    }

    private static Enemy MakeMonster(Character? character, Weapon? weapon, SharedArt art, int index, Vector3 place)
    {
        var palette = index % _palettes.Length;
        var root = new GameObject($"Monster {index + 1}");
        root.Transform.Position = place;
        root.Transform.Rotation = Mathx.Euler(0f, index * 47f % 360f, 0f);

        root.AddComponent(new NavAgent { Radius = 0.45f, Acceleration = 14f, StoppingDistance = 0.5f, BaseOffset = _originHeight });
        // Moved by its agent, not by physics; as a body it is no obstacle baked into the ground.
        root.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
        var animator = root.AddComponent(new Animator { EntryState = nameof(Anims.shoot_idle) });
        root.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.1f - _originHeight, 0f), Size = new Vector3(1.1f, 2.2f, 1.0f) });
        var voice = root.AddComponent(new AudioSource
        {
            Clip = art.Shots[index % art.Shots.Length],
            PlayOnAwake = false,
            SpatialBlend = 1f,
            MinDistance = 2f,
            MaxDistance = 70f,
            Volume = 0.8f,
        });

        var feet = new Vector3(0f, -_originHeight, 0f);
        var life = new GameObject("Life", root.Transform);
        life.Transform.LocalPosition = feet;
        var muzzle = BuildCreature(life, animator, art, palette);
        var corpse = new GameObject("Corpse", root.Transform);
        corpse.Transform.LocalPosition = feet;
        BuildRoastChicken(corpse, art);
        corpse.SetActive(false);

        // Part of the living model: a corpse or a monster that gave up shows no face.
        var emojiObject = new GameObject("Emoji", life.Transform);
        emojiObject.Transform.LocalPosition = new Vector3(0f, 2.75f, 0f);
        var emoji = emojiObject.AddComponent(new Billboard { Size = new Vector2(0.8f, 0.8f) });

        return root.AddComponent(new Enemy
        {
            _timeForSpawn = _firstSpawn + (index * _spawnStagger),
            _shootingMaxWeapons = _burstLimit,
            _shootingDelayConst = _shotGap,
            _shootingReloadConst = _burstPause,
            _character = character,
            _clipsSource = voice,
            _shootVFX = muzzle,
            _weapon = weapon,
            _deadClip = art.Death,
            _deadForm = corpse,
            _lifeForm = life,
            _emoji = emoji,
        });
    }

    /// <summary>The living model under <paramref name="life"/>; returns its muzzle effect.</summary>
    private static ParticleSystem BuildCreature(GameObject life, Animator animator, SharedArt art, int palette)
    {
        // Each moving part is one combined mesh in the palette's colours: a crowd draws a few
        // copies per monster instead of one per eye, horn and foot.
        var body = new GameObject("Body", life.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 1.15f, 0f);
        Draw(body, art, art.Body[palette]);

        var legL = Limb("LegL", art, life, new Vector3(-0.22f, 0.62f, 0f), art.Leg[palette]);
        var legR = Limb("LegR", art, life, new Vector3(0.22f, 0.62f, 0f), art.Leg[palette]);
        var armL = Limb("ArmL", art, body, new Vector3(-0.52f, 0.25f, 0f), art.Arm[palette]);
        // The blaster hangs from the right hand and points along the arm.
        var armR = Limb("ArmR", art, body, new Vector3(0.52f, 0.25f, 0f), art.GunArm[palette]);
        var flash = new GameObject("Muzzle", armR.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, -0.62f, 0.56f);
        var muzzle = flash.AddComponent(new ParticleSystem
        {
            PlayOnAwake = false,
            Loop = false,
            Duration = 0.05f,
            Burst = 6,
            EmissionRate = 0f,
            StartLifetime = 0.08f,
            StartSpeed = 3f,
            StartSize = 0.25f,
            EndSizeMultiplier = 0.2f,
            StartColor = new Color(1f, 0.85f, 0.3f),
            EndColor = new Color(1f, 0.3f, 0.05f, 0f),
            ShapeAngle = 15f,
            Additive = true,
        });

        life.AddComponent(new MonsterPose
        {
            Animator = animator,
            LegL = legL.Transform,
            LegR = legR.Transform,
            ArmL = armL.Transform,
            ArmR = armR.Transform,
            Body = body.Transform,
            BodyHeight = 1.15f,
        });
        return muzzle;
    }

    /// <summary>A roast chicken on a plate: what a monster leaves behind.</summary>
    private static void BuildRoastChicken(GameObject corpse, SharedArt art)
    {
        var (roast, crisp, bone, plate, herb) = (art.Roast, art.Crisp, art.Bone, art.Plate, art.Herb);

        ModelParts.Part("Plate", corpse, art.Cylinder16, plate, new Vector3(0f, 0.03f, 0f), new Vector3(1.3f, 0.05f, 1.3f));
        ModelParts.Part("Roast", corpse, art.Sphere12, roast, new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.5f, 0.62f));
        ModelParts.Part("Crust", corpse, art.Sphere10, crisp, new Vector3(0f, 0.42f, -0.05f), new Vector3(0.62f, 0.28f, 0.48f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var leg = ModelParts.Part(side < 0 ? "DrumstickL" : "DrumstickR", corpse, art.Capsule8, roast,
                new Vector3(side * 0.24f, 0.3f, 0.3f), new Vector3(0.2f, 0.16f, 0.2f), new Vector3(70f, side * 20f, 0f));
            ModelParts.Part("Bone", leg, art.Cylinder6, bone, new Vector3(0f, 1.1f, 0f), new Vector3(0.35f, 0.8f, 0.35f));
            ModelParts.Part("Knob", leg, art.Sphere6, bone, new Vector3(0f, 1.55f, 0f), new Vector3(0.6f, 0.4f, 0.6f));
        }

        ModelParts.Part("Herb", corpse, art.Sphere6, herb, new Vector3(0.42f, 0.08f, -0.3f), new Vector3(0.18f, 0.06f, 0.18f));
        ModelParts.Part("Herb2", corpse, art.Sphere6, herb, new Vector3(-0.4f, 0.08f, -0.34f), new Vector3(0.14f, 0.05f, 0.14f));
    }

    private static GameObject Limb(string name, SharedArt art, GameObject parent, Vector3 joint, Model model)
    {
        var pivot = new GameObject(name, parent.Transform);
        pivot.Transform.LocalPosition = joint;
        Draw(pivot, art, model);
        return pivot;
    }

    /// <summary><paramref name="o"/> draws <paramref name="model"/>: its coarse version beyond the far distance, its outline in the shadow map.</summary>
    private static void Draw(GameObject o, SharedArt art, Model model) =>
        o.AddComponent(new MeshRenderer { Mesh = model.Near, Materials = [art.Painted], LodMesh = model.Far, LodDistance = _farDistance, ShadowMesh = model.Shadow });

    /// <summary>A moving part's meshes: near, far, and the outline that casts its shadow (the face and the gun throw none worth drawing).</summary>
    private sealed record Model(Mesh Near, Mesh Far, Mesh Shadow);

    /// <summary>
    /// Meshes, materials and clips shared by all monsters, so that a crowd draws as a few
    /// instanced batches (a combined mesh per moving part and palette, all in one palette
    /// material); a few shot variants so a crowd does not sound like one.
    /// </summary>
    private sealed class SharedArt
    {
        private static readonly Color _dark = new(0.12f, 0.10f, 0.10f);
        private static readonly Color _white = new(0.97f, 0.97f, 0.95f);
        private static readonly Color _horn = new(0.93f, 0.88f, 0.70f);
        private static readonly Color _metal = new(0.25f, 0.27f, 0.30f);

        public SharedArt()
        {
            // A pale sky light round their outlines: the field behind them is as bright as they are.
            Palette.Material.RimLight = RimLight;
            // One outline per part for every palette, so the shadow map draws each in one batch: the
            // torso and head, the limbs as six-sided posts (a crowd's shadow map is mostly triangles).
            var body = BodyPieces(far: true, Color.White, Color.White);
            var bodyShadow = Mesh.Combine([body[0], body[2]], null, "monster body shadow");
            var legShadow = Mesh.Combine([LimbOutline(0.16f, 0.62f)], null, "monster leg shadow");
            var armShadow = Mesh.Combine([LimbOutline(0.12f, 0.6f)], null, "monster arm shadow");
            Body = Array.ConvertAll(_palettes, p => Combine(far => BodyPieces(far, p.Skin, p.Belly), bodyShadow, "monster body"));
            Leg = Array.ConvertAll(_palettes, p => Combine(far => LimbPieces(far, p.Skin, 0.16f, 0.62f, foot: true, gun: false), legShadow, "monster leg"));
            Arm = Array.ConvertAll(_palettes, p => Combine(far => LimbPieces(far, p.Skin, 0.12f, 0.6f, foot: false, gun: false), armShadow, "monster arm"));
            GunArm = Array.ConvertAll(_palettes, p => Combine(far => LimbPieces(far, p.Skin, 0.12f, 0.6f, foot: false, gun: true), armShadow, "monster gun arm"));
        }

        /// <summary>The colours of every combined part's pieces.</summary>
        public ColorPalette Palette { get; } = new(8, "monster palette");

        /// <summary>The material of every combined part.</summary>
        public Material Painted => Palette.Material;

        public Model[] Body { get; }

        public Model[] Leg { get; }

        public Model[] Arm { get; }

        public Model[] GunArm { get; }

        public Material Roast { get; } = new(new Color(0.78f, 0.45f, 0.16f));

        public Material Crisp { get; } = new(new Color(0.62f, 0.32f, 0.10f));

        public Material Bone { get; } = new(new Color(0.96f, 0.94f, 0.86f));

        public Material Plate { get; } = new(new Color(0.92f, 0.93f, 0.95f));

        public Material Herb { get; } = new(new Color(0.30f, 0.62f, 0.22f));

        public Mesh Sphere6 { get; } = Mesh.Sphere(0.5f, 6);

        public Mesh Sphere8 { get; } = Mesh.Sphere(0.5f, 8);

        public Mesh Sphere10 { get; } = Mesh.Sphere(0.5f, 10);

        public Mesh Sphere12 { get; } = Mesh.Sphere(0.5f, 12);

        public Mesh Box { get; } = Mesh.Box();

        public Mesh Cone8 { get; } = Mesh.Cone(0.5f, 1f, 8);

        public Mesh Cylinder6 { get; } = Mesh.Cylinder(0.5f, 1f, 6);

        public Mesh Cylinder8 { get; } = Mesh.Cylinder(0.5f, 1f, 8);

        public Mesh Cylinder16 { get; } = Mesh.Cylinder(0.5f, 1f, 16);

        public Mesh Capsule8 { get; } = Mesh.Capsule(0.5f, 2f, 8);

        public Mesh Capsule6 { get; } = Mesh.Capsule(0.5f, 2f, 6);

        private Model Combine(Func<bool, MeshPiece[]> pieces, Mesh shadow, string name) =>
            new(Mesh.Combine(pieces(false), Palette, name), Mesh.Combine(pieces(true), Palette, name + " far"), shadow);

        /// <summary>Torso, belly, head and face in the body's space (torso, belly and head first).</summary>
        private MeshPiece[] BodyPieces(bool far, Color skin, Color belly)
        {
            var (round, eye) = far ? (Sphere6, Sphere6) : (Sphere10, Sphere8);
            return
            [
                new(round, skin, new Vector3(0f, 0f, 0f), new Vector3(1.0f, 1.15f, 0.85f)),
                new(round, belly, new Vector3(0f, -0.05f, 0.2f), new Vector3(0.7f, 0.8f, 0.5f)),
                new(round, skin, new Vector3(0f, 0.72f, 0.05f), new Vector3(0.75f, 0.65f, 0.7f)),
                new(eye, _white, new Vector3(-0.16f, 0.8f, 0.33f), new Vector3(0.2f, 0.22f, 0.12f)),
                new(eye, _white, new Vector3(0.16f, 0.8f, 0.33f), new Vector3(0.2f, 0.22f, 0.12f)),
                new(Sphere6, _dark, new Vector3(-0.16f, 0.79f, 0.39f), new Vector3(0.09f, 0.1f, 0.05f)),
                new(Sphere6, _dark, new Vector3(0.16f, 0.79f, 0.39f), new Vector3(0.09f, 0.1f, 0.05f)),
                new(Box, _dark, new Vector3(0f, 0.58f, 0.34f), new Vector3(0.3f, 0.05f, 0.05f)),
                new(Cone8, _horn, new Vector3(-0.24f, 1.05f, 0f), new Vector3(0.12f, 0.3f, 0.12f), new Vector3(0f, 0f, 20f)),
                new(Cone8, _horn, new Vector3(0.24f, 1.05f, 0f), new Vector3(0.12f, 0.3f, 0.12f), new Vector3(0f, 0f, -20f)),
                .. far ? [] : FaceDetail(skin, belly),
            ];
        }

        /// <summary>What only shows close up: brows, a glint in each eye, fangs, cheeks, belly spots and a ridge of spines.</summary>
        private MeshPiece[] FaceDetail(Color skin, Color belly)
        {
            var cheek = Color.Lerp(skin, new Color(0.95f, 0.45f, 0.5f), 0.55f);
            var spine = Color.Lerp(skin, _dark, 0.35f);
            return
            [
                new(Box, _dark, new Vector3(-0.16f, 0.95f, 0.36f), new Vector3(0.2f, 0.045f, 0.05f), new Vector3(0f, 0f, -14f)),
                new(Box, _dark, new Vector3(0.16f, 0.95f, 0.36f), new Vector3(0.2f, 0.045f, 0.05f), new Vector3(0f, 0f, 14f)),
                new(Sphere6, _white, new Vector3(-0.14f, 0.82f, 0.415f), new Vector3(0.035f, 0.035f, 0.02f)),
                new(Sphere6, _white, new Vector3(0.18f, 0.82f, 0.415f), new Vector3(0.035f, 0.035f, 0.02f)),
                new(Cone8, _white, new Vector3(-0.08f, 0.53f, 0.35f), new Vector3(0.06f, 0.09f, 0.06f), new Vector3(180f, 0f, 0f)),
                new(Cone8, _white, new Vector3(0.08f, 0.53f, 0.35f), new Vector3(0.06f, 0.09f, 0.06f), new Vector3(180f, 0f, 0f)),
                new(Sphere6, cheek, new Vector3(-0.27f, 0.64f, 0.27f), new Vector3(0.12f, 0.07f, 0.05f), new Vector3(0f, -35f, 0f)),
                new(Sphere6, cheek, new Vector3(0.27f, 0.64f, 0.27f), new Vector3(0.12f, 0.07f, 0.05f), new Vector3(0f, 35f, 0f)),
                new(Sphere6, Color.Lerp(belly, skin, 0.35f), new Vector3(-0.36f, 0.1f, 0.22f), new Vector3(0.14f, 0.14f, 0.06f), new Vector3(0f, -50f, 0f)),
                new(Sphere6, Color.Lerp(belly, skin, 0.35f), new Vector3(0.38f, -0.12f, 0.18f), new Vector3(0.1f, 0.1f, 0.05f), new Vector3(0f, 50f, 0f)),
                new(Cone8, spine, new Vector3(0f, 0.9f, -0.28f), new Vector3(0.1f, 0.2f, 0.1f), new Vector3(-50f, 0f, 0f)),
                new(Cone8, spine, new Vector3(0f, 0.45f, -0.42f), new Vector3(0.12f, 0.24f, 0.12f), new Vector3(-75f, 0f, 0f)),
                new(Cone8, spine, new Vector3(0f, 0.05f, -0.45f), new Vector3(0.12f, 0.22f, 0.12f), new Vector3(-95f, 0f, 0f)),
            ];
        }

        private MeshPiece LimbOutline(float radius, float length) =>
            new(Cylinder6, Color.White, new Vector3(0f, -length * 0.5f, 0f), new Vector3(radius * 2f, length, radius * 2f));

        /// <summary>A limb hanging from its joint: the segment, with a foot at its end or the blaster in its hand.</summary>
        private MeshPiece[] LimbPieces(bool far, Color skin, float radius, float length, bool foot, bool gun)
        {
            var pieces = new List<MeshPiece>
            {
                new(far ? Capsule6 : Capsule8, skin, new Vector3(0f, -length * 0.5f, 0f), new Vector3(radius * 2f, length * 0.5f, radius * 2f)),
            };
            if (foot)
            {
                pieces.Add(new(Box, _dark, new Vector3(0f, -0.6f, 0.08f), new Vector3(0.22f, 0.1f, 0.34f)));
                if (!far)
                {
                    // Three claws over the toe.
                    for (var c = -1; c <= 1; c++)
                    {
                        pieces.Add(new(Cone8, _horn, new Vector3(c * 0.07f, -0.59f, 0.27f), new Vector3(0.05f, 0.08f, 0.05f), new Vector3(90f, 0f, 0f)));
                    }
                }
            }

            if (gun)
            {
                pieces.Add(new(Box, _metal, new Vector3(0f, -0.62f, 0.12f), new Vector3(0.12f, 0.14f, 0.45f)));
                pieces.Add(new(far ? Cylinder6 : Cylinder8, _metal, new Vector3(0f, -0.62f, 0.44f), new Vector3(0.06f, 0.2f, 0.06f), new Vector3(90f, 0f, 0f)));
                if (!far)
                {
                    // A glowing cell on the blaster's side and a ring at its mouth.
                    pieces.Add(new(Box, new Color(1f, 0.55f, 0.15f), new Vector3(0.065f, -0.6f, 0.1f), new Vector3(0.02f, 0.06f, 0.16f)));
                    pieces.Add(new(Cylinder8, _dark, new Vector3(0f, -0.62f, 0.53f), new Vector3(0.09f, 0.03f, 0.09f), new Vector3(90f, 0f, 0f)));
                }
            }

            return [.. pieces];
        }

        public AudioClip[] Shots { get; } = [MonsterArt.MakeShot(3), MonsterArt.MakeShot(7), MonsterArt.MakeShot(11)];

        public AudioClip Death { get; } = MonsterArt.MakeDeath(5);
    }
}
