using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The yard with a director that stages the props for a look: a can set off beside the crates,
/// the shed's door shattered with its glass, the axe swung into a crate, a creature shot until
/// its head comes off, bleeding onto the dirt, the lamp on a wall, the use prompt on the bench's
/// pistol, or the yard's wall from the top of a jump. Not part of the game; register it next to the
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

    /// <summary>The pistol on the range's bench, 1.8 m off under the crosshair: the use prompt.</summary>
    public const string Use = "KitUse";

    /// <summary>The east wall from the tops of two held jumps 2.3 m off it; the log names the frame of each top.</summary>
    public const string Wall = "KitWall";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Cans, scene => Build(scene, Cans));
        scenes.Register(Door, scene => Build(scene, Door));
        scenes.Register(Axe, scene => Build(scene, Axe));
        scenes.Register(Blood, scene => Build(scene, Blood));
        scenes.Register(Lamp, scene => Build(scene, Lamp));
        scenes.Register(Use, scene => Build(scene, Use));
        scenes.Register(Wall, scene => Build(scene, Wall));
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
            Use => (kit.Yard.Bench + new Vector3(-2.5f, 0.05f - kit.Yard.Bench.Y, -1.8f), kit.Yard.Bench + new Vector3(-2.5f, 0.01f, 0f)),
            Wall => (new Vector3(YardBuilder.Half - 2.3f, 0.05f, 4f), new Vector3(YardBuilder.Half, YardBuilder.WallHeight - 0.6f, 4f)),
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

    /// <summary>The scene's input with Space held down on top while <see cref="jump"/> is set, and Q tapped once when asked.</summary>
    private sealed class held_jump(IInputSource inner) : IInputSource
    {
        public readonly IInputSource Inner = inner;
        public bool jump, flip;
        private bool _held;

        public void Poll(InputState input, ScreenInfo screen)
        {
            Inner.Poll(input, screen);
            if (jump || _held)
            {
                // A source without a device keeps a key down until told otherwise.
                input.SetKey(Key.Space, jump);
                _held = jump;
            }

            if (flip)
            {
                flip = false;
                input.TapKey(Key.Q);
            }
        }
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
        private held_jump? _jump;
        private float _ground, _top, _topEye, _since;
        private long _topFrame;
        private int _jumps;

        protected override void Start()
        {
            if (view == Wall)
            {
                var engine = Engine.Current;
                _jump = new held_jump(engine.InputSource);
                engine.InputSource = _jump;
            }
        }

        protected override void OnDestroy()
        {
            if (_jump is not null && Engine.CurrentOrNull is { } engine && ReferenceEquals(engine.InputSource, _jump))
            {
                engine.InputSource = _jump.Inner;
            }
        }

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
            if (_jump is not null)
            {
                Jump(controller.Transform.Position.Y, eye.Y);
                return;
            }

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

        /// <summary>
        /// Two held jumps, the first seen from the eyes, the second from behind (Q between them):
        /// Space is held from the ground until the player comes down, and the log names the frame of each top.
        /// </summary>
        private void Jump(float feet, float eye)
        {
            _since += Time.DeltaTime;
            if (_time < 1f || _jumps == 2)
            {
                return;
            }

            if (!_jump!.jump)
            {
                // On the ground again and still: the next jump, after the view's flip.
                if (_since > 0.8f)
                {
                    (_ground, _top, _since, _jump.jump) = (feet, feet, 0f, true);
                    if (_jumps == 1)
                    {
                        // From behind, lower: more of the player in the picture.
                        target.Y = 2.4f;
                    }
                }
                else if (_jumps == 1 && _since > 0.4f && _since - Time.DeltaTime <= 0.4f)
                {
                    _jump.flip = true;
                }

                return;
            }

            if (feet > _top)
            {
                (_top, _topEye, _topFrame) = (feet, eye, Engine.Current.Time.FrameCount);
            }

            if (_top - _ground > 0.05f && feet < _top - 1e-4f)
            {
                (_jump.jump, _since) = (false, 0f);
                _jumps++;
                Log.Info($"The top of the jump seen from {(_jumps == 1 ? "the eyes" : "behind")}: frame {_topFrame}, the feet {_top - _ground:F2} m up, the camera at {_topEye:F2} m, the wall's top at {YardBuilder.WallHeight:F1} m.");
            }
        }
    }
}
