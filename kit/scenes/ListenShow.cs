using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// A listening stand with nothing else to hear: the rifle's shot from a sound emitter as a
/// firearm makes it (heard to 100 m), fired 8 m to the left of the ears at 2 s, 8 m to the right
/// at 3.5 s and 130 m ahead, out of hearing, at 5 s (late enough for a sound server that has just
/// started to be recording); a test records it through a sound server.
/// Not part of the game.
/// </summary>
public static class ListenShow
{
    public const string Name = "KitListen";

    /// <summary>Seconds into the scene of each shot, and where from (the ears at the origin, looking along +Z).</summary>
    public static readonly (float At, Vector3 From)[] Shots = [(2f, new(-8f, 0f, 0f)), (3.5f, new(8f, 0f, 0f)), (5f, new(0f, 0f, 130f))];

    public static void Register(SceneManager scenes) => scenes.Register(Name, scene => Build(scene));

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent(new Camera { FieldOfView = 65f, FarClip = 400f });
        camera.AddComponent(new AudioListener());
        new GameObject("sun").AddComponent(new Light { Type = LightType.Directional, Intensity = 1f });
        var sounds = new KitSounds();
        camera.AddComponent(new listen_show { emitter = SoundEmitter.CreateTemplate(), shot = sounds.RifleShot });
    }

    public sealed class listen_show : Component
    {
        public GameObject? emitter;
        public AudioClip? shot;
        private float _time;
        private int _next;

        protected override void Update()
        {
            _time += Time.DeltaTime;
            if (_next < Shots.Length && _time >= Shots[_next].At && emitter is not null)
            {
                SoundEmitter.Play(emitter, Shots[_next].From, Quaternion.Identity, shot, 100f, null);
                _next++;
            }
        }
    }
}
