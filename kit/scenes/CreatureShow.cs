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

    public static void Register(SceneManager scenes) => scenes.Register(Name, scene => Build(scene));

    public static KitScene Build(Scene scene)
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

        new GameObject("creature_show").AddComponent(new creature_show { staged = staged });
        return kit;
    }

    /// <summary>Breaks a head, lights a fire and kills one, a moment after the scene starts.</summary>
    public sealed class creature_show : Component
    {
        public killer_bunny[] staged = [];
        private float _clock;
        private int _done;

        protected override void Update()
        {
            _clock += Time.DeltaTime;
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
