/*
 * Builds a stand where a row of differently tagged blocks is shot at without a player, so each
 * surface's impact effect can be watched. Build sets light and fog, gets the shot queue and pools
 * from KitWorldBuilder, places the blocks and hands all three to an impact_demo component on an
 * object beside the camera. From then on that component's Update drives everything, queueing shots
 * at the blocks in list order and, for the body-tagged one, also placing a stain on the floor.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A shooting stand for judging the impact effects: one target of every surface tag in a row,
/// fired at in turn through the shot queue, with stains left under the dummy. Not part of the
/// game; register it next to the kit's scene when the effects need a look.
/// </summary>
public static class ImpactGallery
{
    public const string Name = "KitImpacts";

    public static void Register(SceneManager scenes) => scenes.Register(Name, scene => Build(scene));

    /// <summary>Fires at the stand's targets in turn, a rifle's rate, with a little spread.</summary>
    public sealed class impact_demo : Component
    {
        /// <summary>
        /// Without a queue nothing is fired; without pools only the floor stains are skipped.
        /// </summary>
        public shoot_handle? queue;
        public recyle_inst? pools;
        public Transform[] targets = [];
        public float interval = 0.09f;
        /// <summary>
        /// Seconds until the next shot. It starts at zero, so the first Update with a queue and
        /// targets fires at once.
        /// </summary>
        private float _wait;
        private int _next;

        protected override void Update()
        {
            _wait -= Time.DeltaTime;
            if (_wait > 0f || targets.Length == 0 || queue is null)
            {
                return;
            }

            // Adding the interval rather than resetting to it keeps the average rate: a shot that
            // comes 0.006 s late leaves 0.084 s to wait. One Update queues one shot at most, so
            // after a frame longer than the interval the rest follow on later frames.
            _wait += interval;
            // With eight targets, counts 0 to 7 walk the row and 8 wraps to the first again.
            var target = targets[_next++ % targets.Length];
            var rng = GameObject.Scene!.Engine.Random;
            // This is an offset from the muzzle, not a world point or a unit vector. The spread is
            // added at the target, so it is equally wide near and far; on the petrol can, only 0.2
            // to each side of its centre, some shots pass by.
            var aim = target.Position + new Vector3(rng.Range(-0.3f, 0.3f), rng.Range(-0.25f, 0.35f), 0f) - Transform.Position;
            queue.register_shoot(Transform.Position, aim, 30);
            if (target.GameObject.Tag == KitTags.Body && pools is not null)
            {
                // The blood's own drops come later; stains show here where they would fall.
                var floorPoint = new Vector3(target.Position.X + rng.Range(-0.6f, 0.6f), 0f, target.Position.Z - rng.Range(0.2f, 1.2f));
                // The stain lies at height 0, the floor's top, between 0.2 and 1.2 in front of the
                // dummy's centre on the shooter's side.
                pools.blood_decal_new(floorPoint, Vector3.UnitY);
            }
        }
    }

    public static KitWorld Build(Scene scene)
    {
        var settings = RenderSettings.Of(scene);
        settings.AmbientLight = new Color(0.38f, 0.36f, 0.4f);
        settings.FogColor = new Color(0.42f, 0.38f, 0.4f);
        settings.SkyTop = new Color(0.2f, 0.22f, 0.34f);
        settings.SkyHorizon = new Color(0.66f, 0.48f, 0.4f);
        // The back wall is about 10 units from the camera, so fog starting at 20 leaves the
        // targets clear.
        settings.FogStart = 20f;
        settings.FogEnd = 70f;

        var world = KitWorldBuilder.Build();
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0f, 1.5f, -1.5f);
        eye.Transform.LookAt(new Vector3(0f, 0.9f, 5f));
        eye.AddComponent(new Camera { FieldOfView = 62f });
        eye.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(35f, -40f, 0f);
        sun.AddComponent(new Light { Intensity = 0.95f, Color = new Color(1f, 0.86f, 0.7f) });

        var concrete = new Material(Color.White, Texture.Noise(128, 128, new Color(0.42f, 0.41f, 0.4f), new Color(0.58f, 0.57f, 0.55f), 20f, seed: 5));
        var soil = new Material(Color.White, Texture.Noise(128, 128, new Color(0.26f, 0.2f, 0.14f), new Color(0.4f, 0.31f, 0.21f), 14f, seed: 6));
        var timber = new Material(Color.White, Texture.Noise(128, 128, new Color(0.5f, 0.36f, 0.22f), new Color(0.72f, 0.55f, 0.34f), 40f, seed: 7));
        var rust = new Material(Color.White, Texture.Noise(128, 128, new Color(0.36f, 0.2f, 0.12f), new Color(0.5f, 0.42f, 0.36f), 18f, seed: 8));
        var red = new Material(new Color(0.7f, 0.12f, 0.08f));
        var glass = new Material(new Color(0.7f, 0.85f, 0.95f, 0.35f));
        var skin = new Material(new Color(0.72f, 0.6f, 0.5f));

        // Centred at -0.25 and 0.5 thick, so its top is at height 0, which the block heights and
        // the stains rely on.
        Block("floor", KitTags.Dirt, soil, new Vector3(0f, -0.25f, 6f), new Vector3(30f, 0.5f, 30f));
        Block("back_wall", KitTags.Untagged, concrete, new Vector3(0f, 1.5f, 9f), new Vector3(14f, 3f, 0.5f));

        // The order is the firing order, and the indexes 2 (crate) and 6 (dummy) are used below,
        // so a new entry belongs at the end.
        var targets = new List<Transform>
        {
            Block("stone_block", KitTags.Stone, concrete, new Vector3(-3.6f, 0.8f, 5f), new Vector3(1f, 1.6f, 1f)).Transform,
            Block("dirt_mound", KitTags.Dirt, soil, new Vector3(-2.4f, 0.35f, 4.5f), new Vector3(1.1f, 0.7f, 1.1f)).Transform,
            Block("wood_crate", KitTags.Wood, timber, new Vector3(-1.2f, 0.45f, 5f), new Vector3(0.9f, 0.9f, 0.9f), mass: 30f).Transform,
            Block("metal_drum", KitTags.Metall, rust, new Vector3(0f, 0.5f, 5f), new Vector3(0.7f, 1f, 0.7f), mass: 25f).Transform,
            Block("petrol_can", KitTags.Petrol, red, new Vector3(1.1f, 0.3f, 4.6f), new Vector3(0.4f, 0.6f, 0.25f)).Transform,
            Block("glass_pane", KitTags.Glass, glass, new Vector3(2.2f, 0.9f, 5f), new Vector3(0.9f, 1.4f, 0.05f)).Transform,
            Block("dummy", KitTags.Body, skin, new Vector3(3.4f, 0.9f, 5f), new Vector3(0.5f, 1.8f, 0.35f)).Transform,
            Block("plain_wall", KitTags.Untagged, concrete, new Vector3(0f, 2.2f, 8.7f), new Vector3(2f, 1f, 0.2f)).Transform,
        };
        // The stand stays standing: the crate is too strong to break and the can has no charge.
        targets[2].GameObject.AddComponent(new destory_simple { current_health = 1_000_000 });
        targets[6].GameObject.AddComponent<bunny_receive_dmg>();

        var gun = new GameObject("impact_demo");
        gun.Transform.Position = new Vector3(0f, 1.4f, -1.2f);
        gun.AddComponent(new impact_demo { queue = world.Shots, pools = world.Pools, targets = [.. targets] });
        return world;
    }

    /// <summary>
    /// The position is the block's centre: a 1.6 high block stands on the floor at 0.8. Without a
    /// mass it gets no rigid body.
    /// </summary>
    private static GameObject Block(string name, string tag, Material material, Vector3 position, Vector3 size, float mass = 0f)
    {
        var obj = new GameObject(name) { Tag = tag };
        obj.Transform.Position = position;
        if (mass > 0f)
        {
            obj.AddComponent(new RigidBody { Mass = mass });
        }

        obj.AddComponent(new BoxCollider { Size = size });
        var look = new GameObject("mesh", obj.Transform);
        // Only the child is scaled; the collider on the parent already has the full size and would
        // otherwise be scaled twice.
        look.Transform.LocalScale = size;
        look.AddComponent(new MeshRenderer { Mesh = Mesh.Box(), Materials = [material] });
        return obj;
    }
}
