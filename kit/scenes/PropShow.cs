using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The yard with a director that stages the props for a look: a can set off beside the crates,
/// the shed's door shattered with its glass, the axe swung into a crate, or a creature shot until
/// its head comes off, bleeding onto the dirt. Not part of the game; register it next to the
/// kit's scene when the props need a look (`--screenshot` picks the moment).
/// </summary>
public static class PropShow
{
    public const string Cans = "KitCans";
    public const string Door = "KitDoor";
    public const string Axe = "KitAxe";
    public const string Blood = "KitBlood";

    /// <summary>The rifle's lamp and laser on the yard's east wall, two and a half metres off.</summary>
    public const string Lamp = "KitLamp";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Cans, scene => Build(scene, Cans));
        scenes.Register(Door, scene => Build(scene, Door));
        scenes.Register(Axe, scene => Build(scene, Axe));
        scenes.Register(Blood, scene => Build(scene, Blood));
        scenes.Register(Lamp, scene => Build(scene, Lamp));
    }

    public static KitScene Build(Scene scene, string view)
    {
        var kit = KitScenes.Build(scene);
        var (at, look) = view switch
        {
            Door => (new Vector3(17.6f, 0.05f, -23.3f), new Vector3(18.9f, 1f, -25.7f)),
            Axe => (new Vector3(5.9f, 0.05f, -22.1f), new Vector3(5.8f, 0.6f, -20.6f)),
            Blood => (new Vector3(4f, 0.05f, -13f), new Vector3(4f, 0.3f, -9.5f)),
            Lamp => (new Vector3(27.2f, 0.05f, -9f), new Vector3(29.7f, 1.2f, -9.6f)),
            _ => (new Vector3(0.2f, 0.05f, -24.5f), new Vector3(4.6f, 0.8f, -20.5f)),
        };
        var player = kit.Player.Player.Transform;
        player.Position = at;
        var to = look - at;
        player.Rotation = Mathx.Euler(0f, MathF.Atan2(to.X, to.Z) * Mathx.Rad2Deg, 0f);
        var show = new GameObject("prop_show").AddComponent(new prop_show { view = view, kit = kit, target = look });
        if (view == Lamp)
        {
            var rifle = kit.Player.Rifle;
            rifle.Equipment_holder_b_bool = true;
            rifle.lamp_laser_a_bool = true;
            rifle.change_equipment();
        }

        if (view == Blood)
        {
            show.creature = GameObject.Instantiate(kit.Creatures.Template, new Vector3(4f, 0f, -9f), Mathx.Euler(0f, 180f, 0f)).GetComponent<killer_bunny>();
            show.creature!.health = 100000;
            // It stands where it was put, so the stains gather about its feet.
            show.creature.walk_speed = 0f;
        }

        return kit;
    }

    /// <summary>Runs the staged events of one view.</summary>
    public sealed class prop_show : Component
    {
        public string view = Cans;
        public KitScene? kit;
        public Vector3 target;
        public killer_bunny? creature;
        private float _time;
        private float _shot;
        private int _step;

        protected override void Update()
        {
            _time += Time.DeltaTime;
            if (kit is null)
            {
                return;
            }

            var controller = kit.Player.Controller;
            var eye = kit.Player.Camera.Transform.Position;
            var to = target - eye;
            controller.saved_roation_X = -MathF.Atan2(to.Y, MathF.Sqrt((to.X * to.X) + (to.Z * to.Z))) * Mathx.Rad2Deg;
            if (view == Blood && creature is { bones.Length: > 2 } c)
            {
                // A round at the chest every fifth of a second, from the second second at the head.
                _shot += Time.DeltaTime;
                if (_time > 0.5f && _shot > 0.2f)
                {
                    _shot = 0f;
                    var bone = c.bones[_time > 2f ? 2 : 1];
                    var at = bone.Transform.TransformPoint(bone.GetComponent<BoxCollider>()?.Center ?? Vector3.Zero);
                    kit.World.Shots.register_shoot(eye, at - eye, 25);
                }

                return;
            }

            switch (_step)
            {
                case 0 when _time > 0.3f:
                    _step++;
                    if (view == Axe)
                    {
                        controller.picking_up("axe");
                    }

                    break;
                case 1 when _time > 1f:
                    _step++;
                    if (view == Cans)
                    {
                        kit.World.Shots.register_shoot(eye, new Vector3(3.65f, 0.3f, -20.7f) - eye, 25);
                    }
                    else if (view == Door && kit.Yard.Breakables is { } b)
                    {
                        var door = b.Doors[0].GetComponent<destroy_object>()!;
                        door.Input_damage(door.strenght + 1, false);
                    }
                    else if (controller.active_fireaxe?.GetComponent<axe>() is { } axe)
                    {
                        axe.in_shoot = true;
                        axe.StartRoutine(axe.hit());
                    }

                    break;
            }
        }
    }
}
