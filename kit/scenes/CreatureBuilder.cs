/*
 * Assembles a creature template from code: an object tree, colliders, rigid bodies, joints,
 * particles and the two scripts that run it. Template is the way in: it makes one Art, builds the
 * bones from the hips outwards, and hands both to the helpers that hang visible parts on them.
 * Once every bone exists it wires the damage receivers, adds the joints, then gives the pose and
 * behaviour components their references. The order matters: a joint needs its parent's rigid body,
 * and the pass that sets drawing distances must see every renderer. Stump, gore and flames are
 * built in advance and left inactive.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The kit's creature, a hulking, hunched rabbit of matted grey-brown fur with long torn ears,
/// glowing red eyes, a gaping jaw of yellow teeth and long black claws, made of primitive parts
/// on seven bones. Each bone carries a box collider tagged "body", a damage receiver and a
/// kinematic rigid body; at death the bodies fall as a ragdoll held by character joints.
/// </summary>
public static class CreatureBuilder
{
    /// <summary>The creature's bones; they do not collide with each other (joints hold them instead).</summary>
    public const int CreatureLayer = 10;

    public const string TemplateName = "killer_bunny";

    /// <summary>Metres beyond which the round parts draw coarser.</summary>
    public const float FarDistance = 12f;

    /// <summary>Metres beyond which the small details (teeth, claws, brows, scars) are left out: a few pixels there.</summary>
    public const float DetailDistance = 16f;

    /// <summary>
    /// The two fur shades feed the fur texture and also tint the flying chunks in HeadPieces, so a
    /// recoloured creature sheds matching pieces.
    /// </summary>
    private static readonly Color s_fur = Color.FromHex("#7d6c5f");
    private static readonly Color s_furDark = Color.FromHex("#463b33");

    /// <summary>
    /// The creature template (not in any scene); <paramref name="soundEmitter"/> is the positional
    /// sound template its grunts are copied from.
    /// </summary>
    public static GameObject Template(GameObject soundEmitter, int health = 100, float walkSpeed = 3.2f, float hitRange = 1.8f)
    {
        // One Art per call: two templates made by two calls share none of its meshes or materials,
        // only the impact sprites.
        var art = new Art();
        var root = GameObject.CreateTemplate(TemplateName);
        // The agent's height of 2.2 clears the skull, whose top is at about 2.12, but not the
        // ears, which reach about 2.61 when upright.
        var agent = root.AddComponent(new NavAgent { Radius = 0.45f, Height = 2.2f, Acceleration = 12f, AngularSpeed = 360f, StoppingDistance = 0.2f, Speed = walkSpeed });
        var animator = root.AddComponent(new Animator { EntryState = "walk" });

        // Bone positions are relative to the parent, so heights add up: hips at 0.95, chest pivot
        // at 1.11, head pivot at 1.77. Raising the hips lifts everything, feet included.
        var hips = Bone("hips", root.Transform, new Vector3(0f, 0.95f, 0f), new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.32f, 0.38f), 14f);
        Fur(art, hips, "pelvis", new Vector3(0f, 0.02f, 0f), new Vector3(0.58f, 0.42f, 0.46f));
        Fur(art, hips, "tail", new Vector3(0f, 0.08f, -0.26f), new Vector3(0.2f, 0.2f, 0.2f));

        // The hit box (0.6 by 0.56 by 0.42) is smaller than the torso fur (0.7 by 0.72 by 0.54),
        // so a ray that only grazes the outline can pass the box by.
        var chest = Bone("chest", hips.Transform, new Vector3(0f, 0.16f, 0f), new Vector3(0f, 0.3f, 0.04f), new Vector3(0.6f, 0.56f, 0.42f), 20f);
        Fur(art, chest, "torso", new Vector3(0f, 0.3f, 0.02f), new Vector3(0.7f, 0.72f, 0.54f));
        Fur(art, chest, "shoulders", new Vector3(0f, 0.52f, 0f), new Vector3(0.82f, 0.3f, 0.44f));
        ModelParts.Part("belly", chest, art.Sphere, art.Belly, new Vector3(0f, 0.22f, 0.17f), new Vector3(0.46f, 0.5f, 0.26f));
        ModelParts.Part("scar", chest, art.Box, art.Wound, new Vector3(0.12f, 0.36f, 0.26f), new Vector3(0.22f, 0.04f, 0.02f), new Vector3(0f, 0f, 30f));

        var head = Bone("head", chest.Transform, new Vector3(0f, 0.66f, 0.06f), new Vector3(0f, 0.16f, 0.08f), new Vector3(0.36f, 0.36f, 0.44f), 5f);
        // Everything seen of the head hangs from this object and not from the bone, so hiding it
        // leaves the head's collider, body and joint in place.
        var skin = new GameObject("bunny_head_skin", head.Transform);
        Fur(art, skin, "skull", new Vector3(0f, 0.16f, 0.02f), new Vector3(0.4f, 0.38f, 0.42f));
        Fur(art, skin, "snout", new Vector3(0f, 0.1f, 0.22f), new Vector3(0.24f, 0.18f, 0.22f));
        ModelParts.Part("nose", skin, art.Sphere, art.Nose, new Vector3(0f, 0.14f, 0.33f), new Vector3(0.07f, 0.05f, 0.05f));
        // Left is -1 and right is 1. Multiplying X offsets and Z tilts by the side mirrors a part:
        // the brows tilt 22 degrees on the left and -22 on the right.
        foreach (var side in new[] { -1f, 1f })
        {
            ModelParts.Part(side < 0 ? "eye_l" : "eye_r", skin, art.Sphere, art.Eye, new Vector3(0.1f * side, 0.22f, 0.19f), new Vector3(0.075f, 0.06f, 0.05f));
            ModelParts.Part(side < 0 ? "brow_l" : "brow_r", skin, art.Box, art.FurDarkMat, new Vector3(0.1f * side, 0.27f, 0.19f), new Vector3(0.12f, 0.03f, 0.04f), new Vector3(0f, 0f, -22f * side));
            // Half a turn about X makes the fangs point the opposite way to the jaw's teeth, which
            // use the same cone unturned.
            ModelParts.Part(side < 0 ? "fang_l" : "fang_r", skin, art.Cone, art.Tooth, new Vector3(0.05f * side, 0.03f, 0.3f), new Vector3(0.035f, 0.09f, 0.035f), new Vector3(180f, 0f, 0f));
        }

        // This empty object is the hinge. The jaw's parts lie forward of it, so turning it swings
        // them open from the back; moving the parts to its centre would make the jaw spin in
        // place.
        var jaw = new GameObject("jaw", skin.Transform);
        jaw.Transform.LocalPosition = new Vector3(0f, 0.04f, 0.08f);
        Fur(art, jaw, "jaw_bone", new Vector3(0f, -0.03f, 0.1f), new Vector3(0.2f, 0.07f, 0.22f));
        ModelParts.Part("maw", jaw, art.Box, art.Maw, new Vector3(0f, 0.005f, 0.11f), new Vector3(0.15f, 0.02f, 0.16f));
        // Four teeth 0.04 apart, centred on the jaw: X runs -0.06, -0.02, 0.02, 0.06.
        for (var i = 0; i < 4; i++)
        {
            ModelParts.Part("tooth", jaw, art.Cone, art.Tooth, new Vector3(-0.06f + (0.04f * i), 0.03f, 0.19f), new Vector3(0.025f, 0.06f, 0.025f));
        }

        var earL = Ear(art, skin, -1f);
        var earR = Ear(art, skin, 1f);

        // What shows when the head is shot off: a raw stump, a burst of blood and gore.
        var stump = new GameObject("killer_buny_without_head", chest.Transform);
        // The stump belongs to the chest, so it does not depend on the head being shown. Its
        // offset repeats the head bone's pivot (0.66 up, 0.06 forward); move one and the other
        // must follow.
        ModelParts.Part("stump", stump, art.Cylinder, art.Wound, new Vector3(0f, 0.66f, 0.06f), new Vector3(0.2f, 0.08f, 0.2f));
        ModelParts.Part("spine_end", stump, art.Cylinder, art.Tooth, new Vector3(0f, 0.71f, 0.02f), new Vector3(0.05f, 0.06f, 0.05f));
        Bleeding(art, stump.Transform);
        // Switching off the stump also keeps the blood spawner beneath it inactive until the stump
        // is shown.
        stump.SetActive(false);
        // The gore hangs from the head bone, beside the skin and not under it, so hiding the skin
        // does not hide the gore.
        var pieces = HeadPieces(art, head.Transform);

        var armL = Arm(art, chest, -1f);
        var armR = Arm(art, chest, 1f);
        var legL = Leg(art, hips, -1f);
        var legR = Leg(art, hips, 1f);

        var fire = Flames(art, chest.Transform);

        // The same array later goes to killer_bunny, so a new bone has to be added here to get
        // both its receiver references and its place in that list.
        GameObject[] bones = [hips, chest, head, armL, armR, legL, legR];
        foreach (var bone in bones)
        {
            // Never null for these seven, because Bone adds a receiver to each object it makes.
            var part = bone.GetComponent<bunny_receive_dmg>()!;
            part.bunny_main = root;
            part.main_bunny_skin = skin;
            part.killer_buny_without_head = stump;
            part.If_head_then_parts = pieces;
        }

        head.GetComponent<bunny_receive_dmg>()!.is_head = true;
        head.GetComponent<bunny_receive_dmg>()!.head_break_force = 60;
        // Six joints tie seven bones into a tree. The hips have none, being the root that the
        // others hang from. Arms and legs use a downward axis because they extend down from their
        // pivots, while chest and head extend up.
        Joint(chest, hips, Vector3.UnitY, 30f, 20f);
        Joint(head, chest, Vector3.UnitY, 40f, 35f);
        Joint(armL, chest, -Vector3.UnitY, 80f, 40f);
        Joint(armR, chest, -Vector3.UnitY, 80f, 40f);
        Joint(legL, hips, -Vector3.UnitY, 50f, 15f);
        Joint(legR, hips, -Vector3.UnitY, 50f, 15f);

        // The stride follows the walking speed so the legs keep pace with the ground covered: the
        // default 3.2 gives a rate of 1.76.
        root.AddComponent(new bunny_pose
        {
            Animator = animator,
            hips = hips.Transform,
            chest = chest.Transform,
            head = head.Transform,
            jaw = jaw.Transform,
            arm_l = armL.Transform,
            arm_r = armR.Transform,
            leg_l = legL.Transform,
            leg_r = legR.Transform,
            ear_l = earL,
            ear_r = earR,
            stride_rate = 0.55f * walkSpeed,
        });
        // The speed given here is the one the agent starts with, and the health and hit range come
        // straight from the arguments.
        root.AddComponent(new killer_bunny
        {
            agent = agent,
            walk_speed = walkSpeed,
            hit_range = hitRange,
            head = head.Transform,
            health = health,
            bones = bones,
            ani = animator,
            Audio_spawn = soundEmitter,
            Bunny_sound = art.Grunt,
            fire_burning = fire,
            main_skin = skin,
            burning_skin = art.Burnt,
        });
        // Runs last because it only reaches renderers that already exist; a part added after it
        // would keep its default drawing distances.
        CoarseFarAway(root, art);
        return root;
    }

    /// <summary>A bone at <paramref name="at"/> under <paramref name="parent"/> with its hit box, receiver and kinematic body.</summary>
    private static GameObject Bone(string name, Transform parent, Vector3 at, Vector3 boxCentre, Vector3 boxSize, float mass)
    {
        var bone = new GameObject(name, parent) { Tag = KitTags.Body, Layer = CreatureLayer };
        bone.Transform.LocalPosition = at;
        // A kinematic body is not moved by forces, so the mass has no effect on its motion until
        // the body is released. The weights then set how the bones pull on one another.
        bone.AddComponent(new RigidBody { IsKinematic = true, Mass = mass });
        bone.AddComponent(new BoxCollider { Center = boxCentre, Size = boxSize });
        bone.AddComponent(new bunny_receive_dmg());
        return bone;
    }

    /// <summary>Holds <paramref name="bone"/> to <paramref name="parent"/> at the bone's pivot; left out until death, when the ragdoll needs it.</summary>
    private static void Joint(GameObject bone, GameObject parent, Vector3 axis, float swing, float twist)
    {
        // The parent must already have its rigid body, or the joint would have nothing to connect
        // to. The twist range is symmetrical: 20 gives -20 to 20 degrees.
        var joint = bone.AddComponent(new CharacterJoint
        {
            Axis = axis,
            SwingLimit = swing,
            TwistMin = -twist,
            TwistMax = twist,
            ConnectedBody = parent.GetComponent<RigidBody>(),
        });
        joint.Enabled = false;
    }

    /// <summary>
    /// Fur parts use the shared sphere, so CoarseFarAway gives them a coarser mesh at a distance
    /// and does not drop them.
    /// </summary>
    private static GameObject Fur(Art art, GameObject parent, string name, Vector3 at, Vector3 size) =>
        ModelParts.Part(name, parent, art.Sphere, art.FurMat, at, size);

    private static Transform Ear(Art art, GameObject skin, float side)
    {
        // The pivot is at the ear's root: the ear is centred 0.26 above it and is 0.56 long, so a
        // turn swings the tip. The returned transform is what the pose component moves.
        var ear = new GameObject(side < 0 ? "ear_l" : "ear_r", skin.Transform);
        ear.Transform.LocalPosition = new Vector3(0.1f * side, 0.3f, -0.02f);
        Fur(art, ear, "ear", new Vector3(0f, 0.26f, 0f), new Vector3(0.12f, 0.56f, 0.06f));
        // The lining stands about 0.005 in front of the ear's surface at its middle, enough to
        // show without the two faces fighting for the same depth.
        ModelParts.Part("ear_inner", ear, art.Sphere, art.EarInner, new Vector3(0f, 0.26f, 0.025f), new Vector3(0.07f, 0.46f, 0.02f));
        // One ear is torn at the tip.
        if (side > 0)
        {
            ModelParts.Part("ear_tear", ear, art.Box, art.Wound, new Vector3(0.03f, 0.46f, 0.01f), new Vector3(0.05f, 0.06f, 0.07f), new Vector3(0f, 0f, 35f));
        }

        return ear.Transform;
    }

    private static GameObject Arm(Art art, GameObject chest, float side)
    {
        // The pivot sits at the shoulder with everything hanging below it. The box spans 0.01 to
        // 0.67 below the pivot, so the claws, centred 0.74 below, are outside it.
        var arm = Bone(side < 0 ? "arm_l" : "arm_r", chest.Transform, new Vector3(0.38f * side, 0.5f, 0f), new Vector3(0f, -0.34f, 0.02f), new Vector3(0.16f, 0.66f, 0.18f), 4f);
        Fur(art, arm, "upper_arm", new Vector3(0f, -0.16f, 0f), new Vector3(0.2f, 0.4f, 0.2f));
        Fur(art, arm, "fore_arm", new Vector3(0f, -0.46f, 0.04f), new Vector3(0.16f, 0.36f, 0.16f));
        Fur(art, arm, "paw", new Vector3(0f, -0.66f, 0.06f), new Vector3(0.16f, 0.1f, 0.16f));
        for (var i = 0; i < 3; i++)
        {
            ModelParts.Part("claw", arm, art.Cone, art.Claw, new Vector3((-0.05f + (0.05f * i)) * side, -0.74f, 0.1f), new Vector3(0.03f, 0.14f, 0.03f), new Vector3(160f, 0f, 0f));
        }

        return arm;
    }

    private static GameObject Leg(Art art, GameObject hips, float side)
    {
        // The leg lengths put the soles on the ground: 0.95 for the hips, less 0.06 for this
        // pivot, less 0.84 for the foot, leaves 0.05, which is half the foot's height.
        var leg = Bone(side < 0 ? "leg_l" : "leg_r", hips.Transform, new Vector3(0.17f * side, -0.06f, 0f), new Vector3(0f, -0.4f, 0.04f), new Vector3(0.22f, 0.8f, 0.26f), 7f);
        Fur(art, leg, "thigh", new Vector3(0f, -0.2f, 0.02f), new Vector3(0.28f, 0.46f, 0.32f));
        Fur(art, leg, "shin", new Vector3(0f, -0.58f, -0.04f), new Vector3(0.16f, 0.42f, 0.16f));
        Fur(art, leg, "foot", new Vector3(0f, -0.84f, 0.1f), new Vector3(0.18f, 0.1f, 0.42f));
        ModelParts.Part("toe_claw", leg, art.Cone, art.Claw, new Vector3(0f, -0.86f, 0.33f), new Vector3(0.04f, 0.1f, 0.04f), new Vector3(90f, 0f, 0f));
        return leg;
    }

    /// <summary>Blood and gore thrown when the head is shot off (particles; it plays when shown).</summary>
    private static GameObject HeadPieces(Art art, Transform head)
    {
        var pieces = new GameObject("If_head_then_parts", head);
        pieces.Transform.LocalPosition = new Vector3(0f, 0.12f, 0.05f);
        // Turns the object's forward direction to point up, and the chunks and mist beneath it
        // inherit the turn.
        pieces.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        Burst(pieces, art.Sprites.Drop, 40, 1.1f, 3f, 4f, 0.09f, new Color(0.6f, 0.03f, 0.03f), new Color(0.3f, 0f, 0f), 1.3f, 70f, collide: true);
        // Where the gore lands it stains.
        pieces.AddComponent(new blood_floor_particle());
        var chunks = new GameObject("chunks", pieces.Transform);
        Burst(chunks, art.Sprites.Chip, 14, 1.6f, 2.5f, 3f, 0.12f, s_fur, s_furDark, 1.6f, 60f, collide: true);
        var mist = new GameObject("mist", pieces.Transform);
        // The end colour has zero alpha, so the mist fades away instead of vanishing at once. It
        // does not collide, unlike the drops and chunks.
        Burst(mist, art.Sprites.Puff, 10, 0.9f, 0.8f, 0.8f, 0.3f, new Color(0.6f, 0.05f, 0.04f, 0.7f), new Color(0.4f, 0f, 0f, 0f), 0.1f, 40f, collide: false);
        pieces.SetActive(false);
        return pieces;
    }

    /// <summary>
    /// Drops of blood thrown up out of the neck when the stump shows (the head shot off): a
    /// <see cref="spawn_blood"/> at the neck, pointing up, and its drops, on the creature's own
    /// layer so they fall clear of its body.
    /// </summary>
    private static void Bleeding(Art art, Transform stump)
    {
        var neck = new GameObject("blood_spawner", stump);
        neck.Transform.LocalPosition = new Vector3(0f, 0.74f, 0.06f);
        neck.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        var drops = new GameObject?[8];
        // All eight drops are made beforehand and handed to spawn_blood as an array.
        for (var i = 0; i < drops.Length; i++)
        {
            var drop = new GameObject("blood_box", neck.Transform) { Tag = KitTags.Blood, Layer = CreatureLayer };
            ModelParts.Part("drop", drop, art.Sphere, art.Wound, Vector3.Zero, new Vector3(0.05f));
            // The radius is half the drop's visible size of 0.05; change both together.
            drop.AddComponent(new SphereCollider { Radius = 0.025f });
            drop.AddComponent(new RigidBody { Mass = 0.02f });
            // Each drop is inactive in its own right, so showing the stump does not reveal all
            // eight at once.
            drop.SetActive(false);
            drops[i] = drop;
        }

        neck.AddComponent(new spawn_blood { blood_boxes = drops, angle = 0.45f, power = 0.06f });
        neck.AddComponent(new spawn_blood_on_show());
    }

    private static void Burst(GameObject on, Sprite sprite, int count, float life, float speed, float speedRandom, float size, Color start, Color end, float gravity, float angle, bool collide)
    {
        ImpactArt.System(on, sprite, count, life, speed, speedRandom, size, 1f, start, end, gravity, angle, drag: 0.5f, collide: collide);
        // Set after System, which must have put a particle system on the object, or this line
        // would fail on null.
        on.GetComponent<ParticleSystem>()!.PlayOnAwake = true;
    }

    /// <summary>Flames licking up the body and a column of smoke, inactive until the creature burns.</summary>
    private static GameObject Flames(Art art, Transform chest)
    {
        var flames = new Plume(60f, 90, 0.6f, 1.6f, 1f, 0.32f, 0.3f,
            new Color(1f, 0.75f, 0.3f), new Color(0.9f, 0.2f, 0.05f, 0f), -0.3f, 20f, 0.35f);
        var smoke = new Plume(14f, 40, 2f, 1.4f, 0.5f, 0.4f, 3f,
            new Color(0.2f, 0.18f, 0.16f, 0.6f), new Color(0.3f, 0.3f, 0.3f, 0f), -0.05f, 15f, 0.3f, Drag: 0.5f);
        // The looping crackle plays on waking, so it belongs to the fire object: showing the
        // flames brings in the sound with them.
        var crackle = new AudioSource { Clip = art.Crackle, Loop = true, PlayOnAwake = true, SpatialBlend = 1f, MaxDistance = 20f, Volume = 0.6f };
        var fire = FireBuilder.Fire("fire_burning", chest, new Vector3(0f, 0.1f, 0f), art.Sprites, flames, embers: null, smoke, smokeRise: 0f, crackle);
        fire.SetActive(false);
        return fire;
    }

    /// <summary>A pack in the distance held half the triangles of a fight in the yard.</summary>
    private static void CoarseFarAway(GameObject root, Art art)
    {
        // Inactive objects are included because the stump and the blood drops are hidden at this
        // point.
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        // Meshes are compared with this Art's own, so a part made with any other sphere or
        // cylinder falls into the last case and is left out beyond 16 metres. Boxes and cones go
        // that way too.
        foreach (var r in renderers)
        {
            (r.LodMesh, r.LodDistance) = r.Mesh == art.Sphere ? (art.FarSphere, FarDistance)
                : r.Mesh == art.Cylinder ? (art.FarCylinder, FarDistance)
                : (null, DetailDistance);
        }
    }

    /// <summary>Meshes, materials, sprites and sounds shared by every copy of one template.</summary>
    private sealed class Art
    {
        /// <summary>
        /// A radius of 0.5 makes the mesh one unit across, so a part's size is its real size in
        /// metres.
        /// </summary>
        public Mesh Sphere { get; } = Mesh.Sphere(0.5f, 12);
        /// <summary>
        /// Same radius as the near sphere, so a part keeps its size when the meshes swap.
        /// </summary>
        public Mesh FarSphere { get; } = Mesh.Sphere(0.5f, 8);
        public Mesh Box { get; } = Mesh.Box();
        public Mesh Cone { get; } = Mesh.Cone(0.5f, 1f, 8);
        public Mesh Cylinder { get; } = Mesh.Cylinder(0.5f, 1f, 10);
        public Mesh FarCylinder { get; } = Mesh.Cylinder(0.5f, 1f, 6);
        public Material FurMat { get; } = new(Color.White, Texture.Noise(64, 64, s_fur, s_furDark, 22f, 71)) { Name = "bunny fur" };
        public Material FurDarkMat { get; } = new(s_furDark) { Name = "bunny fur dark" };
        public Material Belly { get; } = new(Color.White, Texture.Noise(32, 32, Color.FromHex("#8a7a68"), Color.FromHex("#5f5246"), 12f, 72)) { Name = "bunny belly" };
        public Material EarInner { get; } = new(Color.FromHex("#9c5a5a")) { Name = "bunny ear" };
        /// <summary>
        /// Unlit and emitting its own red, so the eyes stay bright in the dark.
        /// </summary>
        public Material Eye { get; } = new(Color.FromHex("#ff2a10")) { Name = "bunny eye", Unlit = true, Emission = Color.FromHex("#ff2a10") };
        public Material Nose { get; } = new(Color.FromHex("#3a1f1f")) { Name = "bunny nose" };
        public Material Tooth { get; } = new(Color.FromHex("#d8cf9a")) { Name = "bunny tooth" };
        public Material Maw { get; } = new(Color.FromHex("#5a0d0d")) { Name = "bunny maw" };
        public Material Claw { get; } = new(Color.FromHex("#161312")) { Name = "bunny claw" };
        public Material Wound { get; } = new(Color.FromHex("#7a1010")) { Name = "bunny wound" };
        /// <summary>
        /// A bare texture, not a material like the others: killer_bunny receives it as its burning
        /// skin.
        /// </summary>
        public Texture Burnt { get; } = Texture.Noise(64, 64, Color.FromHex("#1a1512"), Color.FromHex("#050404"), 10f, 73);
        public ImpactArt.Sprites Sprites => ImpactArt.Shared;
        public AudioClip Grunt { get; } = Synth.Clip("bunny grunt", Synth.Normalize(Synth.Grunt(5, 70f).Samples, 0.35f));
        public AudioClip Crackle { get; } = Synth.Fire(74);
    }
}
