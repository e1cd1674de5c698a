/*
 * Exercises crates, petrol cans, windows and doors against shots, melee blows, fireballs and fire.
 * The usual path is to build a yard, place a prop, run one frame so that it is set up, deal damage
 * by a direct call or through the shot queue, and run more frames before reading health, child
 * objects and sounds. Time moves only when a test steps the world, so the moments checked are
 * exact frame counts. A rule runs through the cases: strength worn down to exactly zero still
 * holds, and one point more breaks it, while a burning prop is judged at its burning steps
 * instead.
 */
using System.Numerics;
using FeralArena.Kit.Tests.Creature;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Kit.Tests.World;

/// <summary>A floor, the effect pools and the shot queue, with the yard's prop builders, at 50 frames a second.</summary>
internal sealed class PropYard : IDisposable
{
    /// <summary>
    /// The world is made first, because the objects created after it are given no scene. Kit pieces
    /// and the tally follow before a test can place a prop.
    /// </summary>
    public PropYard()
    {
        World = new TestWorld(3) { FrameTime = 0.02 };
        var floor = new GameObject("floor") { Tag = KitTags.Dirt };
        // The box is 1 m high and centred at -0.5, so its top lies at y = 0, the height at which
        // props are placed.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider { Size = new Vector3(60f, 1f, 60f) });
        Kit = KitWorldBuilder.Build(new KitPoolSizes { Stone = 3, Dirt = 3, Wood = 3, Metall = 3, Glass = 3, BloodDecals = 3, BloodSpray = 3 });
        Art = new PropArt(new KitLook());
        Root = new GameObject("props").Transform;
        // Nothing hands the tally to the cans, so it stands under the name held in
        // kit_tally.ObjectName before the first can is built.
        Tally = new GameObject(kit_tally.ObjectName).AddComponent(new kit_tally());
    }

    public kit_tally Tally { get; }

    public TestWorld World { get; }

    public KitWorld Kit { get; }

    public PropArt Art { get; }

    public Transform Root { get; }

    /// <summary>
    /// Sets both the current and the full health before the prop has lived a frame, so a test
    /// starts from a known number whatever the builder chose.
    /// </summary>
    public destory_simple Crate(Vector3 at, int health)
    {
        var prop = PropBuilder.Crate(Art, Root, at, 0f, 1f).GetComponent<destory_simple>()!;
        prop.current_health = health;
        prop.health = health;
        return prop;
    }

    public petrol_can Can(Vector3 at) => PropBuilder.Can(Art, Root, at).GetComponent<petrol_can>()!;

    /// <summary>Sources now playing the given clip, one per sound made.</summary>
    public int Playing(AudioClip clip)
    {
        // Searches the whole scene instead of one object, as a break sound may play from a source
        // other than the prop. A sound that has ended drops out of the count, so ask soon after
        // the event.
        var sources = new List<AudioSource>();
        World.Scene.FindComponents(sources);
        return sources.Count(s => s.Clip == clip && s.IsPlaying);
    }

    /// <summary>
    /// True only if both of the first two material slots show the burned texture. The object needs
    /// a MeshRenderer with at least two materials, or the call throws.
    /// </summary>
    public static bool Charred(GameObject obj, Texture burned)
    {
        var materials = obj.GetComponent<MeshRenderer>()!.Materials;
        return materials[0].MainTexture == burned && materials[1].MainTexture == burned;
    }

    public void Dispose() => World.Dispose();
}

public class PropTests
{
    [Fact]
    public void A_prop_of_250_touched_by_a_fireball_of_20_burns_chars_and_breaks_on_the_timeline()
    {
        using var yard = new PropYard();
        var prop = yard.Crate(new Vector3(0f, 0f, 5f), 250);
        // Skin and pieces are taken now, while the prop still stands, since the pieces are checked
        // after it has gone.
        var skin = prop.active_skins[0]!;
        var pieces = prop.To_drop;
        yard.World.Step();
        var flame = new GameObject("flame").AddComponent(new flame_script { dmg = 20 });
        // The touch is called by hand, so no physics contact is needed and the 20 points come off
        // at once: 250 - 20 = 230.
        flame.touched(prop.GetComponent<Collider>()!);

        Assert.Equal(230, prop.current_health);
        Assert.True(prop.already_fire);
        // The first burning step falls in the very next frame and takes 100, leaving 130. The fire
        // shows already, but the skin is not charred yet.
        yard.World.Step();
        Assert.Equal(130, prop.current_health);
        Assert.True(prop.fire_on_object!.ActiveSelf);
        Assert.False(PropYard.Charred(skin, yard.Art.Burned));
        // At 0.02 s a frame, 1.02 s is 51 frames: just past one second, so exactly one more
        // burning step falls within it. The same holds for the two waits below.
        yard.World.StepSeconds(1.02);
        Assert.Equal(30, prop.current_health);
        Assert.True(PropYard.Charred(skin, yard.Art.Burned));
        yard.World.StepSeconds(1.02);
        // Below zero and still alive: a burning prop does not break when its health drops, but at
        // the burning step after that.
        Assert.Equal(-70, prop.current_health);
        Assert.True(prop.IsAlive);
        yard.World.StepSeconds(1.02);

        Assert.False(prop.IsAlive);
        // The pieces must be active and have no parent, or they would go with the prop. They carry
        // the charred look over from the skin.
        Assert.All(pieces, p =>
        {
            Assert.True(p!.ActiveSelf);
            Assert.Null(p.Transform.Parent);
            Assert.True(PropYard.Charred(p, yard.Art.Burned));
        });
        Assert.Empty(yard.World.Errors);
    }

    [Fact]
    public void Health_exactly_zero_does_not_break_and_a_shot_never_ignites()
    {
        using var yard = new PropYard();
        var prop = yard.Crate(new Vector3(0f, 0f, 5f), 50);
        yard.World.Step();
        // Both shots are only queued here and land in the next step: 50 - 25 - 25 = 0. The ray
        // runs at 0.5 m height along +z into the crate at z = 5.
        yard.Kit.Shots.register_shoot(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, 25);
        yard.Kit.Shots.register_shoot(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, 25);
        yard.World.Step();
        Assert.Equal(0, prop.current_health);
        Assert.True(prop.IsAlive);
        Assert.False(prop.already_fire);

        // One point takes health from 0 to -1, and without fire the prop breaks in the next frame
        // instead of waiting for a burning step.
        prop.Receive_DMG(1, false);
        yard.World.Step();
        Assert.False(prop.IsAlive);
        Assert.All(prop.To_drop, p => Assert.False(PropYard.Charred(p!, yard.Art.Burned)));
        Assert.Equal(1, yard.Playing(yard.Art.Break));
    }

    [Fact]
    public void A_burning_prop_at_exactly_zero_breaks_at_its_next_burning_step()
    {
        using var yard = new PropYard();
        var prop = yard.Crate(new Vector3(0f, 0f, 5f), 100);
        yard.World.Step();
        // Zero damage with the fire flag set ignites the prop without hurting it, so the burning
        // alone is measured: 100 - 100 = 0 after one frame.
        prop.Receive_DMG(0, true);
        yard.World.Step();
        Assert.Equal(0, prop.current_health);
        Assert.True(prop.IsAlive);
        // Unlike the unlit crate, which stands at zero, a burning one goes at the next step about
        // a second later with no further hit.
        yard.World.StepSeconds(1.02);
        Assert.False(prop.IsAlive);
    }

    [Fact]
    public void A_can_hit_by_two_shots_in_one_frame_explodes_twice()
    {
        using var yard = new PropYard();
        var can = yard.Can(new Vector3(0f, 0f, 4f));
        yard.World.Step();
        // Both shots are in the queue before the step, so the second reaches the can in the same
        // frame, before the can is removed.
        yard.Kit.Shots.register_shoot(new Vector3(0f, 0.25f, 0f), Vector3.UnitZ, 25);
        yard.Kit.Shots.register_shoot(new Vector3(0f, 0.25f, 0f), Vector3.UnitZ, 25);
        yard.World.Step();

        // Each explosion throws a full set of fireballs and plays its own sound, yet the tally
        // counts the can once.
        Assert.Equal(2 * can.fireball_count, can.f_balls.Count);
        Assert.Equal(2, yard.Playing(can.explosion!));
        Assert.False(can.IsAlive);
        Assert.Equal(1, yard.Tally.cans_exploded);
        Assert.All(can.f_balls, b =>
        {
            var offset = b.Transform.Position - new Vector3(0f, 0.25f, 4f);
            // Offsets are taken from a point 0.25 m above the can's foot, so the fireballs start
            // between 0.45 and 0.85 m above the floor.
            Assert.InRange(offset.Y, 0.2f, 0.6f);
        });
        // A fireball lives its whole-second share of the can's ticks: there just before, gone just after.
        var lifetime = timer_destroy.delay_of(petrol_can.fireball_ticks);
        // Stopping 0.1 s short and then running 0.2 s brackets the end of life within five frames
        // on either side.
        yard.World.StepSeconds(lifetime - 0.1);
        Assert.All(can.f_balls, b => Assert.False(b.IsDestroyed));
        yard.World.StepSeconds(0.2);
        Assert.All(can.f_balls, b => Assert.True(b.IsDestroyed));
        Assert.Empty(yard.World.Errors);
    }

    [Fact]
    public void A_fireball_from_one_can_sets_off_the_can_beside_it_and_sticks_where_it_lands()
    {
        using var yard = new PropYard();
        var first = yard.Can(new Vector3(0f, 0f, 0f));
        var second = yard.Can(new Vector3(0f, 0f, PropBuilder.CanSpacing));
        yard.World.Step();
        // Only the first can is set off by hand, so fireballs of the second prove that the blast
        // crossed CanSpacing through real contacts.
        first.explosion_on();
        yard.World.StepSeconds(1.5);

        Assert.False(second.IsAlive);
        // The list is still readable after the can has gone, as the component object outlives its
        // place in the scene.
        Assert.NotEmpty(second.f_balls);
        // Those on the floor stopped where they touched it (one may rest on another fireball).
        var landed = first.f_balls.Concat(second.f_balls).Where(b => !b.IsDestroyed && b.Transform.Find("Sphere") is not null)
            .Select(b => b.Transform.Find("Sphere")!.GetComponent<RigidBody>()!).Where(b => b.Transform.Position.Y < 0.2f).ToList();
        Assert.NotEmpty(landed);
        // Being kinematic is what holds a fireball in place: physics no longer moves it by gravity
        // or contacts.
        Assert.All(landed, b => Assert.True(b.IsKinematic));
        Assert.Empty(yard.World.Errors);
    }

    /// <summary>
    /// One row has ordinary frames and the other frames of a third of a second, where many physics
    /// steps share one frame.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.333)]
    public void In_long_frames_the_cans_of_the_yard_set_each_other_off_a_bounded_number_of_times(double frameTime)
    {
        // A long frame runs several physics steps before the cans go at its end, and each step's
        // fireballs set the cans beside them off again: once it multiplied without end.
        using var world = new TestWorld(1, emptyScene: false) { FrameTime = frameTime };
        KitScene? built = null;
        world.Engine.Scenes.Register(PropShow.Cans, scene => built = PropShow.Build(scene, PropShow.Cans));
        world.Engine.Scenes.LoadNow(PropShow.Cans);
        var cans = new List<petrol_can>();
        world.Scene.FindComponents(cans);
        // Every can going off a few times over at once; the runaway made thousands in one frame.
        var bound = cans.Sum(c => c.fireball_count) * petrol_can.max_explosions_per_frame;
        var most = 0;
        // Covers about 4 s, which is 13 frames at 0.333 s. The loop also ends as soon as the bound
        // is passed, so a runaway fails quickly instead of filling memory.
        for (var elapsed = 0.0; elapsed < 4 && most <= bound; elapsed += frameTime)
        {
            world.Step();
            most = Math.Max(most, world.Scene.Objects.Count(o => o.Name == "fire_ball" && !o.IsDestroyed));
        }

        Assert.Contains(cans, c => !c.IsAlive);
        // The lower limit of 1 matters too: a yard where no can threw a fireball would otherwise
        // pass.
        Assert.InRange(most, 1, bound);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_can_that_stays_explodes_by_itself_once_and_its_own_fireballs_do_not_set_it_off_again()
    {
        using var yard = new PropYard();
        var can = yard.Can(new Vector3(0f, 0f, 0f));
        // Must be set before the first frame, so that the can finds it when it starts.
        can.Straight_start = true;
        yard.World.Step();
        // The explosion is delayed: nothing has been thrown after one frame, and one set is out
        // within the 2.5 s that follow.
        Assert.Empty(can.f_balls);
        yard.World.StepSeconds(2.5);
        Assert.True(can.IsAlive);
        // Exactly one set, not a multiple of it, shows that the can's own fireballs, though thrown
        // right beside it, did not trigger it again.
        Assert.Equal(can.fireball_count, can.f_balls.Count);
    }

    [Fact]
    public void A_fireball_on_wood_ignites_and_goes_on_glass_breaks_a_glass_prop_and_on_another_fireball_flies_on()
    {
        using var yard = new PropYard();
        var window = PropBuilder.Window(yard.Art, yard.Root, new Vector3(0f, 0f, 6f), 0f);
        var crate = yard.Crate(new Vector3(3f, 0f, 6f), 100);
        var other = new GameObject("other") { Tag = KitTags.Fireball };
        var otherCollider = other.AddComponent(new SphereCollider { Radius = 0.1f });
        yard.World.Step();
        var n = 0;
        // Makes a fireball hanging in the air without gravity. The counter puts successive ones at
        // x = -5, -2 and 1, far from each other and from the props, so that only the touches made
        // by hand count.
        GameObject Ball()
        {
            var b = new GameObject("ball");
            b.Transform.Position = new Vector3(-5f + (3f * n++), 5f, -5f);
            b.AddComponent(new SphereCollider { Radius = 0.1f });
            b.AddComponent(new RigidBody { Mass = 1f, UseGravity = false });
            b.AddComponent(new flame_script { dmg = 20 });
            return b;
        }

        var a = Ball();
        var b = Ball();
        var c = Ball();
        yard.World.Step();
        a.GetComponent<flame_script>()!.touched(otherCollider);
        b.GetComponent<flame_script>()!.touched(window.GetComponent<Collider>()!);
        c.GetComponent<flame_script>()!.touched(crate.GetComponent<Collider>()!);
        yard.World.Step();

        Assert.Empty(yard.World.Errors);
        // Three outcomes: a fireball touching another keeps moving, one on glass breaks the pane
        // and sticks, and one on wood lights the crate and is destroyed.
        Assert.False(a.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(b.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(window.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.True(crate.already_fire);
        Assert.Equal(1, yard.Playing(yard.Art.GlassBreak));
    }

    [Fact]
    public void A_melee_head_hit_of_10_takes_40_so_80_health_and_80_head_strength()
    {
        using var yard = new CreatureYard();
        var bunny = yard.Creature(Vector3.Zero);
        var head = CreatureYard.Part(bunny, "head");
        // Above the 80 that the blow takes, so the head stays on and the remainder can be read:
        // 100 - 80 = 20.
        head.head_break_force = 100;
        var melee = new GameObject("axe_hit").AddComponent(new crowbar_hit { dmg = 10 });
        yard.World.Step();
        melee.hit(head.GetComponent<Collider>()!, head.Transform.Position);
        Assert.Equal(20, bunny.health);
        Assert.Equal(20, head.head_break_force);

        // The same blow on the chest is not multiplied: 20 - 10 = 10.
        melee.hit(CreatureYard.Part(bunny, "chest").GetComponent<Collider>()!, Vector3.Zero);
        Assert.Equal(10, bunny.health);
    }

    /// <summary>
    /// The rows sit on either side of the limit: 35 - 35 = 0 stands, 34 - 35 = -1 breaks.
    /// </summary>
    [Theory]
    [InlineData(35, 35, 0, false)]
    [InlineData(35, 34, -1, true)]
    public void Melee_takes_health_from_wood_without_fire_and_breaks_it_below_zero(int dmg, int health, int after, bool broken)
    {
        using var yard = new PropYard();
        var prop = yard.Crate(new Vector3(0f, 0f, 2f), health);
        var melee = new GameObject("axe_hit").AddComponent(new crowbar_hit { dmg = dmg });
        yard.World.Step();
        melee.hit(prop.GetComponent<Collider>()!, prop.Transform.Position);
        yard.World.Step();
        Assert.Equal(after, prop.current_health);
        Assert.Equal(broken, !prop.IsAlive);
        Assert.False(prop.already_fire);
    }

    [Fact]
    public void Door_glass_broken_twice_breaks_again_and_the_left_and_right_parts_keep_their_colliders()
    {
        using var yard = new PropYard();
        var door = PropBuilder.Door(yard.Art, yard.Root, new Vector3(0f, 0f, 3f), KitTags.WoodDoor, breakable: false).GetComponent<destroy_object>()!;
        var glass = door.Transform.Find("glass")!.GetComponent<to_parent_connect>()!;
        yard.World.Step();
        // Takes the whole strength in one hit and leaves exactly zero, at which the pane still
        // holds and its pieces stay hidden.
        glass.hitted_glass(door.glass_strenght);
        Assert.Equal(0, door.glass_strenght);
        Assert.All(door.break_pieces_glass, s => Assert.False(s!.ActiveSelf));

        glass.hitted_glass(1);
        yard.World.Step();
        Assert.Equal(1, yard.Playing(yard.Art.GlassBreak));
        Assert.All(door.break_pieces_glass, s => Assert.True(s!.ActiveSelf));
        Assert.True(door.door_without_glass!.ActiveSelf);
        // The pane loses its collider and renderer but keeps its to_parent_connect, which is why
        // it can be hit again below.
        Assert.Null(glass.GetComponent<Collider>());
        Assert.Null(glass.GetComponent<MeshRenderer>());
        // The side parts only stop being drawn, as the door without glass now shows them; their
        // colliders still block.
        foreach (var side in new[] { "left", "right" })
        {
            var part = door.Transform.Find(side)!.GameObject;
            Assert.NotNull(part.GetComponent<Collider>());
            Assert.Null(part.GetComponent<MeshRenderer>());
        }

        glass.hitted_glass(1);
        yard.World.Step();
        // Two at once, because the first sound is still playing one frame later. The door keeps
        // its tag, as only the glass was hit.
        Assert.Equal(2, yard.Playing(yard.Art.GlassBreak));
        Assert.Equal(KitTags.WoodDoor, door.Tag);
    }

    [Theory]
    [InlineData(KitTags.WoodDoor, KitTags.Wood)]
    [InlineData(KitTags.MetallDoor, KitTags.Metall)]
    public void A_door_that_cannot_shatter_falls_off_its_hinges_and_becomes_plain_wood_or_metal(string tag, string after)
    {
        using var yard = new PropYard();
        var door = PropBuilder.Door(yard.Art, yard.Root, new Vector3(0f, 0f, 3f), tag, breakable: false).GetComponent<destroy_object>()!;
        yard.World.Step();
        // Damage equal to the strength leaves zero, so the door still hangs by its hinge under its
        // door tag.
        door.Input_damage(door.strenght, false);
        yard.World.Step();
        Assert.Equal(tag, door.Tag);
        Assert.NotNull(door.GetComponent<HingeJoint>());

        door.Input_damage(1, false);
        yard.World.Step();
        // The changed tag makes the fallen door count as ordinary material. The hidden pieces
        // confirm that it came down whole.
        Assert.Equal(after, door.Tag);
        Assert.Null(door.GetComponent<HingeJoint>());
        Assert.All(door.break_pieces, p => Assert.False(p!.ActiveSelf));
    }

    [Fact]
    public void A_breakable_door_shatters_into_pieces_and_takes_its_glass_with_it()
    {
        using var yard = new PropYard();
        var door = PropBuilder.Door(yard.Art, yard.Root, new Vector3(0f, 0f, 3f), KitTags.WoodDoor, breakable: true).GetComponent<destroy_object>()!;
        // Kept in a local before the break, so that its destruction can be checked afterwards.
        var without = door.door_without_glass!;
        yard.World.Step();
        // One point more than the strength, in a single hit, puts the door below zero at once.
        door.Input_damage(door.strenght + 1, false);
        yard.World.Step();

        Assert.All(door.break_pieces, p => Assert.True(p!.ActiveSelf));
        Assert.All(door.break_pieces_glass, p => Assert.True(p!.ActiveSelf));
        Assert.Null(door.GetComponent<Collider>());
        Assert.Null(door.GetComponent<HingeJoint>());
        Assert.True(without.IsDestroyed);
        Assert.Equal(1, yard.Playing(yard.Art.GlassBreak));

        // The pieces take over: no empty body is left to fall through the floor.
        var stood = door.Transform.Position;
        Assert.Null(door.GetComponent<RigidBody>());
        yard.World.StepSeconds(2);
        Assert.Equal(stood, door.Transform.Position);
        // The floor's top is at 0 and its middle at -0.5, so a piece below that height has fallen
        // through.
        Assert.All(door.break_pieces, p => Assert.True(p!.Transform.Position.Y > -0.5f));
        Assert.Empty(yard.World.Errors);
    }

    /// <summary>
    /// Four axe blows leave the door standing and the fifth shatters it, while glass gives way at
    /// the first. The shot row has neither a crowbar_hit nor a flame_script on its object, so ten
    /// touches do nothing.
    /// </summary>
    [Theory]
    [InlineData("axe", "door", 5, true, false)]
    [InlineData("axe", "door", 4, false, false)]
    [InlineData("axe", "glass", 1, false, true)]
    [InlineData("fireball", "glass", 1, false, true)]
    [InlineData("fireball", "door", 8, true, false)]
    [InlineData("shot", "door", 10, false, false)]
    public void Axe_blows_and_fireballs_break_the_yards_doors_and_their_glass(string source, string part, int blows, bool shattered, bool glassBroken)
    {
        using var yard = new PropYard();
        var door = PropBuilder.Door(yard.Art, yard.Root, new Vector3(0f, 0f, 3f), KitTags.WoodDoor, breakable: true).GetComponent<destroy_object>()!;
        var touched = part == "glass" ? door.Transform.Find("glass")!.GameObject : door.GameObject;
        var hitter = new GameObject(source);
        var collider = hitter.AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = source == "axe" });
        switch (source)
        {
            case "axe":
                hitter.AddComponent(new crowbar_hit());
                break;
            case "fireball":
                hitter.AddComponent(new flame_script());
                break;
        }

        yard.World.Step();
        for (var i = 0; i < blows; i++)
        {
            // Reports the touch directly, with no movement of the hitter. What counts as a blow is
            // read from the collider's object.
            touched.GetComponent<door_damage>()!.blow(collider);
            if (part == "glass")
            {
                // The door's body hears its glass's touches too: the same blow, once.
                door.GetComponent<door_damage>()!.blow(collider);
            }

            // Sets the blows 0.6 s apart, whereas the two reports of one glass touch above arrive
            // with no step between them.
            yard.World.StepSeconds(0.6);
        }

        Assert.Equal(shattered, door.break_pieces[0]!.ActiveSelf);
        // A shattered door takes its glass along, so the glass pieces appear in that case as well.
        Assert.Equal(glassBroken || shattered, door.break_pieces_glass[0]!.ActiveSelf);
        Assert.Empty(yard.World.Errors);
    }

    [Fact]
    public void A_can_going_off_beside_a_creature_sets_it_on_fire()
    {
        using var yard = new CreatureYard(seed: 4);
        KitWorldBuilder.Build(new KitPoolSizes { Stone = 3, Dirt = 3, Wood = 3, Metall = 3, Glass = 3, BloodDecals = 3, BloodSpray = 3 });
        var art = new PropArt(new KitLook());
        // The yard's own layers: the creatures' layer ignores itself, the fireballs' must not be it.
        PropBuilder.Build(yard.World.Scene, art, new GameObject("props").Transform, []);
        var bunny = yard.Creature(new Vector3(0f, 0f, 0f), health: 1000);
        // At 0.9 m the creature is within reach of the fireballs, which must hit it through real
        // contacts, as nothing calls their touch by hand.
        var can = PropBuilder.Can(art, new GameObject("cans").Transform, new Vector3(0.9f, 0f, 0f)).GetComponent<petrol_can>()!;
        yard.World.Step();
        can.explosion_on();
        yard.World.StepSeconds(1);

        Assert.True(bunny.in_burning);
        // In whole numbers this means at least the full creature_fire_damage has been lost.
        Assert.True(bunny.health < 1000 - flame_script.creature_fire_damage + 1);
        Assert.Empty(yard.World.Errors);
    }
}
