using System.Numerics;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.World;

/// <summary>
/// A test world with the kit's world pieces built in and a shooter standing at
/// <see cref="Muzzle"/> looking down +z at targets 10 m away.
/// </summary>
internal sealed class ShotRange : IDisposable
{
    public static readonly Vector3 Muzzle = new(0f, 1f, 0f);

    /// <summary>Where a straight shot meets the front face of a target at x = 0.</summary>
    public static readonly Vector3 FrontFace = new(0f, 1f, 9.5f);

    public ShotRange(KitPoolSizes? sizes = null)
    {
        World = new TestWorld { FrameTime = 1.0 / 60.0 };
        World.Scene.GetSystem<PhysicsWorld>().Deterministic = true;
        Kit = KitWorldBuilder.Build(sizes);
    }

    public TestWorld World { get; }

    public KitWorld Kit { get; }

    public List<string> Calls { get; } = [];

    /// <summary>Calls into receivers, counted whether or not they are written to <see cref="Calls"/>.</summary>
    public int Hits { get; private set; }

    /// <summary>Count calls only, for runs that must not allocate.</summary>
    public bool CountOnly { get; set; }

    private void Record(string line)
    {
        Hits++;
        if (!CountOnly)
        {
            Calls.Add(line);
        }
    }

    /// <summary>A 4 x 2 x 1 block centred 10 m ahead (front face at z = 9.5), tagged and fitted as asked.</summary>
    public GameObject Target(string tag, float x = 0f, bool receiver = false, bool can = false, bool prop = false, bool body = false)
    {
        var obj = new GameObject($"target_{tag}") { Tag = tag };
        obj.Transform.Position = new Vector3(x, 1f, 10f);
        if (body)
        {
            obj.AddComponent(new RigidBody { Mass = 2f, UseGravity = false });
        }

        obj.AddComponent(new BoxCollider { Size = new Vector3(4f, 2f, 1f) });
        if (receiver)
        {
            obj.AddComponent(new DamageLog { Range = this });
        }

        if (can)
        {
            obj.AddComponent(new CanLog { Range = this });
        }

        if (prop)
        {
            obj.AddComponent(new PropLog { Range = this });
        }

        return obj;
    }

    /// <summary>The pools asked for so far, by the counters that moved off their start.</summary>
    public string Effects()
    {
        var r = Kit.Pools;
        var used = new List<string>();
        Add(r.stone_particles_count, "stone");
        Add(r.dirt_particles_count, "dirt");
        Add(r.wood_particles_count, "wood");
        Add(r.metall_particles_count, "metall");
        Add(r.glass_particles_count, "glass");
        Add(r.blood_decals_count, "stain");
        Add(r.blood__particle_count, "blood");
        return string.Join(",", used);

        void Add(int counter, string name)
        {
            if (counter != 1)
            {
                used.Add(name);
            }
        }
    }

    public void Dispose() => World.Dispose();

    internal sealed class DamageLog : bunny_receive_dmg
    {
        public ShotRange? Range;

        public override void take_dmg(int dmg) => Range!.Record(Range.CountOnly ? "" : $"{Name} take_dmg {dmg} after [{Range.Effects()}]");
    }

    internal sealed class CanLog : petrol_can
    {
        public ShotRange? Range;

        public override void explosion_on() => Range!.Record(Range.CountOnly ? "" : $"{Name} explosion_on after [{Range.Effects()}]");
    }

    internal sealed class PropLog : destory_simple
    {
        public ShotRange? Range;

        public override void Receive_DMG(int dmg, bool fire) => Range!.Record(Range.CountOnly ? "" : $"{Name} Receive_DMG {dmg} {fire} after [{Range.Effects()}]");
    }
}
