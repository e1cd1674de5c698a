using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The kit's yard staged for judging the creature: a pack hunting the player across the open
/// dirt, one whose head is shot off, one burning and one falling as a ragdoll. Not part of the
/// game; register it next to the kit's scene when the creature needs a look.
/// </summary>
public static class CreatureShow
{
    public const string Name = "KitHunt";

    /// <summary>The same hunt seen through the rifle's scope, with a suppressor on the muzzle.</summary>
    public const string Scoped = "KitScope";

    public static void Register(SceneManager scenes)
    {
        scenes.Register(Name, scene => Build(scene));
        scenes.Register(Scoped, scene => Build(scene, scoped: true));
    }

    public static KitScene Build(Scene scene, bool scoped = false)
    {
        var kit = KitScenes.Build(scene);
        var player = kit.Player.Controller.Transform;
        var at = new Vector3(0.5f, 0f, -27f);
        player.Position = at + new Vector3(0f, 0.05f, 0f);
        player.Rotation = Mathx.Euler(0f, 0f, 0f);
        var forward = player.Forward;
        var right = player.Right;
        var staged = new killer_bunny[6];
        Vector2[] places = [new(-1.4f, 7.5f), new(-4.2f, 17f), new(2.4f, 14f), new(3f, 21f), new(-0.5f, 22f), new(1.5f, 25f)];
        for (var i = 0; i < places.Length; i++)
        {
            var p = at + (right * places[i].X) + (forward * places[i].Y);
            staged[i] = GameObject.Instantiate(kit.Creatures.Template, p, Mathx.Euler(0f, 160f + (i * 9f), 0f)).GetComponent<killer_bunny>()!;
        }

        new GameObject("creature_show").AddComponent(new creature_show { staged = staged, aim_at = scoped ? kit.Player.Rifle : null });
        if (scoped)
        {
            var rifle = kit.Player.Rifle;
            rifle.red_dot_b_bool = false;
            rifle.scope_b_bool = true;
            rifle.suppressor_a_bool = true;
            rifle.change_equipment();
        }

        return kit;
    }

    /// <summary>The scene's input with "Fire2" held down on top while <see cref="aim"/> is set.</summary>
    private sealed class held_aim(IInputSource inner) : IInputSource
    {
        public readonly IInputSource Inner = inner;
        public bool aim;

        public void Poll(InputState input, ScreenInfo screen)
        {
            Inner.Poll(input, screen);
            if (aim)
            {
                input.SetMouseButton(MouseButton.Right, true);
            }
        }
    }

    /// <summary>Breaks a head, lights a fire and kills one, a moment after the scene starts.</summary>
    public sealed class creature_show : Component
    {
        public killer_bunny[] staged = [];

        /// <summary>When set, this rifle is aimed from 0.8 s on.</summary>
        public assault57? aim_at;

        private float _clock;
        private int _done;
        private held_aim? _aim;

        protected override void Start()
        {
            if (aim_at is not null)
            {
                var engine = Engine.Current;
                _aim = new held_aim(engine.InputSource);
                engine.InputSource = _aim;
            }
        }

        protected override void OnDestroy()
        {
            // The next scene gets the input it would have had.
            if (_aim is not null && Engine.CurrentOrNull is { } engine && ReferenceEquals(engine.InputSource, _aim))
            {
                engine.InputSource = _aim.Inner;
            }
        }

        protected override void Update()
        {
            _clock += Time.DeltaTime;
            if (_aim is not null)
            {
                _aim.aim = _clock > 0.8f;
            }

            if (_done == 0 && _clock > 0.3f)
            {
                _done = 1;
                Part(staged[1], 2)?.take_dmg(35);
                Part(staged[2], 1)?.Burn_me();
            }

            if (_done == 1 && _clock > 0.5f)
            {
                _done = 2;
                Part(staged[0], 1)?.take_dmg(150);
            }
        }

        private static bunny_receive_dmg? Part(killer_bunny bunny, int bone) =>
            bunny.bones.Length > bone ? bunny.bones[bone].GetComponent<bunny_receive_dmg>() : null;
    }
}
