using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>How many effect objects each pool holds; a pool of L shows L - 1 hits at once.</summary>
public sealed record KitPoolSizes
{
    public int Stone { get; init; } = 16;

    public int Dirt { get; init; } = 12;

    public int Wood { get; init; } = 12;

    public int Metall { get; init; } = 12;

    public int Glass { get; init; } = 6;

    public int BloodDecals { get; init; } = 48;

    public int BloodSpray { get; init; } = 10;
}

/// <summary>What <see cref="KitWorldBuilder.Build"/> made.</summary>
/// <param name="Pools">The effect pools, on the object tagged "rycle".</param>
/// <param name="Shots">The shot queue that firearms append to.</param>
/// <param name="Targets">The creature's target list, on the object tagged "targets".</param>
/// <param name="SoundEmitter">A recycled sound-emitter template for <see cref="Kit.SoundEmitter.Play"/>.</param>
public sealed record KitWorld(recyle_inst Pools, shoot_handle Shots, targets_for_bunny Targets, GameObject SoundEmitter);

/// <summary>
/// Makes the kit's world pieces in the scene being built: the pool object with its seven pools,
/// the shot queue and the target list. Call it from a scene builder, before or after the level.
/// </summary>
public static class KitWorldBuilder
{
    public static KitWorld Build(KitPoolSizes? sizes = null)
    {
        sizes ??= new KitPoolSizes();
        var sprites = ImpactArt.Shared;

        var poolObject = new GameObject("recyle_inst") { Tag = KitTags.Rycle };
        var parent = poolObject.Transform;
        var stainMaterial = ImpactArt.MakeStainMaterial(7);
        var stains = new GameObject[Math.Max(1, sizes.BloodDecals)];
        for (var i = 0; i < stains.Length; i++)
        {
            // Sizes and turns differ from slot to slot so neighbouring stains never repeat;
            // out of sight until the first drop lands.
            stains[i] = ImpactArt.MakeStain(stainMaterial, "blood_decal", parent, 0.35f + (0.1f * (i % 4)), i * 137.5f);
            stains[i].Transform.Position = new System.Numerics.Vector3(0f, -1000f, 0f);
        }

        var pools = poolObject.AddComponent(new recyle_inst
        {
            stone_particles = Pool(ImpactSurface.Stone, sizes.Stone, sprites, parent, 11),
            dirt_particles = Pool(ImpactSurface.Dirt, sizes.Dirt, sprites, parent, 21),
            wood_particles = Pool(ImpactSurface.Wood, sizes.Wood, sprites, parent, 31),
            metall_particles = Pool(ImpactSurface.Metall, sizes.Metall, sprites, parent, 41),
            glass_particles = Pool(ImpactSurface.Glass, sizes.Glass, sprites, parent, 51),
            blood_decals = stains,
            blood_particle = Pool(ImpactSurface.Blood, sizes.BloodSpray, sprites, parent, 61),
        });

        foreach (var spray in pools.blood_particle)
        {
            spray.AddComponent(new blood_floor_particle());
        }

        var shots = new GameObject("shoot_handle").AddComponent(new shoot_handle());
        var targets = new GameObject("targets") { Tag = KitTags.Targets }.AddComponent(new targets_for_bunny());
        return new KitWorld(pools, shots, targets, SoundEmitter.CreateTemplate());
    }

    private static GameObject[] Pool(ImpactSurface surface, int size, ImpactArt.Sprites sprites, Transform parent, int seed)
    {
        var objects = new GameObject[Math.Max(1, size)];
        // A few takes of the sound per pool, so a burst does not ring the same sample every time.
        var takes = new AudioClip[3];
        for (var i = 0; i < takes.Length; i++)
        {
            takes[i] = ImpactArt.MakeSound(surface, seed + i);
        }

        for (var i = 0; i < objects.Length; i++)
        {
            objects[i] = ImpactArt.MakeEffect(surface, sprites, takes[i % takes.Length], surface.ToString().ToLowerInvariant() + "_particles", parent);
        }

        return objects;
    }
}
