/*
 * Runs the autopilot for minutes of game time and checks that it shows what the kit can do, and
 * that a seed makes a run repeatable. The bot acts through the input's EveryFrame hook, and the
 * tests watch the controller, weapons, effect pools and props after each step. Things seen are
 * latched in flags and sets, since most last just a moment. Surfaces and Counts are read in step
 * by index, and the stance names in Stance must match the wanted set.
 */
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Scene;

public class AutopilotTests
{
    [Fact]
    public void Within_five_minutes_the_autopilot_shows_every_stance_both_weapons_every_surface_reloads_and_both_views()
    {
        // Comparing with an empty string makes the failure message list what was not shown.
        Assert.Equal("", Missing(1));
    }

    /// <summary>What five minutes of the autopilot with <paramref name="seed"/> did not show (empty: all of it).</summary>
    private static string Missing(int seed)
    {
        using var kit = new KitRun(seed: seed);
        var bot = new KitAutopilot(seed);
        kit.Input.EveryFrame = bot.Poll;
        var c = kit.Controller;
        var pools = kit.Built.World.Pools;
        var stances = new HashSet<string>();
        var surfaces = new HashSet<string>();
        bool rifleFired = false, pistolFired = false, reloaded = false, thirdPerson = false, firstAgain = false;
        int rifleMag = kit.Rifle.magazine_current, pistolMag = kit.Pistol.magazine_current;
        var counts = Counts(pools);
        var wanted = new HashSet<string> { "idle", "forward", "back", "right", "left", "forward_right", "forward_left", "back_right", "back_left", "run", "duck", "duck_walk", "jump" };
        // Usually all in three minutes; a run that misses a wall early finds one later.
        for (var frame = 0; frame < 60 * 300; frame++)
        {
            // Asked once a second; it just saves time, as the result is worked out from the same
            // sets after the loop.
            if (frame % 60 == 0 && wanted.IsSubsetOf(stances) && rifleFired && pistolFired && reloaded && thirdPerson && firstAgain && surfaces.IsSupersetOf(Surfaces))
            {
                break;
            }

            kit.Step(1);
            foreach (var (name, on) in Stance(c))
            {
                if (on)
                {
                    stances.Add(name);
                }
            }

            // A shot shows as a magazine lower than in the frame before, so the stored values are
            // renewed each frame. Going from 30 to 29 counts as fired, while a refill from 5 to 30
            // does not.
            rifleFired |= kit.Rifle.magazine_current < rifleMag;
            pistolFired |= kit.Pistol.magazine_current < pistolMag;
            rifleMag = kit.Rifle.magazine_current;
            pistolMag = kit.Pistol.magazine_current;
            reloaded |= kit.Rifle.finished_reload_in_reload || kit.Pistol.finished_reload_in_reload;
            thirdPerson |= c.cam_toggled;
            // Third person has to come first: the frame that sets it still has cam_toggled on, so
            // this can turn true in a later frame at the earliest.
            firstAgain |= thirdPerson && !c.cam_toggled;
            var now = Counts(pools);
            for (var i = 0; i < now.Length; i++)
            {
                // A change in either direction counts as a hit on that surface, so a counter that
                // went back to a lower number would be noticed too.
                if (now[i] != counts[i])
                {
                    surfaces.Add(Surfaces[i]);
                }
            }

            counts = now;
        }

        // An error fails the test whichever seed logs it.
        Assert.Empty(kit.World.Errors);
        var missing = new List<string>(wanted.Except(stances));
        missing.AddRange(Surfaces.Except(surfaces));
        if (!rifleFired || !pistolFired)
        {
            missing.Add($"rifle {rifleFired}, pistol {pistolFired}");
        }

        if (!reloaded)
        {
            missing.Add("reload");
        }

        if (!thirdPerson || !firstAgain)
        {
            missing.Add("both views");
        }

        return string.Join(", ", missing);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void In_fifteen_minutes_the_autopilot_sets_off_cans_burns_creatures_breaks_props_and_the_door_and_swings_the_axe(int seed)
    {
        using var kit = new KitRun(seed: seed);
        var bot = new KitAutopilot(seed);
        kit.Input.EveryFrame = bot.Poll;
        var props = kit.Built.Yard.Breakables!;
        var wooden = props.Crates.Concat(props.Tables).Concat(props.Fences).Concat(props.Shed).ToList();
        // The first door stands for all of them; it is taken as broken once its strenght falls
        // below zero.
        var door = props.Doors[0].GetComponent<destroy_object>()!;
        var axe = kit.Controller.active_fireaxe!;
        var tally = kit.World.Scene.Find("kit_tally")!.GetComponent<kit_tally>()!;
        var swung = false;
        // Declared outside the loop because the last message reports how many seconds had passed.
        var frame = 0;
        for (; frame < 60 * 900; frame++)
        {
            kit.Step(1);
            // An active axe is not enough; it must be caught in the middle of a swing.
            swung |= axe.ActiveSelf && axe.GetComponent<axe>()!.in_shoot;
            // Looked at once a second so that a run ends soon after the last of the five things
            // has happened; 15 minutes is the limit.
            if (frame % 60 == 0 && swung && door.strenght < 0 && props.Cans.Any(c => c.IsDestroyed) && wooden.Any(p => p.IsDestroyed) && tally.creatures_burned > 0)
            {
                break;
            }
        }

        // The loop may have ended at the limit, so each condition is asserted again by itself. A
        // failure then names the missing event along with the player's position and the bot's step
        // count.
        Assert.Empty(kit.World.Errors);
        var at = kit.Controller.Transform.Position;
        var state = $"the player is at {at}, {bot.Steps} steps";
        Assert.True(props.Cans.Any(c => c.IsDestroyed), "no can went off; " + state);
        Assert.True(wooden.Any(p => p.IsDestroyed), "no prop broke; " + state);
        Assert.True(swung, "the axe never swung; " + state);
        Assert.True(door.strenght < 0, $"the door stands at {door.strenght}; " + state);
        Assert.True(tally.creatures_burned > 0, $"no creature burned in {frame / 60} s; " + state);
    }

    [Fact]
    public void Two_runs_with_one_seed_end_alike()
    {
        var a = Run();
        var b = Run();
        Assert.Equal(a, b);

        // Builds the kit and the bot afresh with the same seed and plays 40 seconds. Position,
        // ammunition and view angle are put into one string; a difference in an early decision
        // would most likely spread into one of them.
        static string Run()
        {
            using var kit = new KitRun(seed: 3);
            var bot = new KitAutopilot(3);
            kit.Input.EveryFrame = bot.Poll;
            kit.Step(60 * 40);
            var p = kit.Controller.Transform.Position;
            return $"{p.X:0.000} {p.Z:0.000} {kit.Rifle.magazine_current} {kit.Rifle.stored_bullets} {kit.Controller.saved_roation_X:0.000}";
        }
    }

    /// <summary>
    /// The order must match Counts below: a change at index 2 is reported as "wood" because
    /// wood_particles_count is third there.
    /// </summary>
    private static readonly string[] Surfaces = ["stone", "dirt", "wood", "metall"];

    private static int[] Counts(recyle_inst p) => [p.stone_particles_count, p.dirt_particles_count, p.wood_particles_count, p.metall_particles_count];

    /// <summary>
    /// Pairs each stance name with whether it holds now. Idle needs the extra test because the
    /// state can read "idle" while the player ducks.
    /// </summary>
    private static (string, bool)[] Stance(polygon_fps_controller c) =>
    [
        ("idle", c.state == "idle" && !c.duck), ("forward", c.forward), ("back", c.back), ("right", c.right), ("left", c.left),
        ("forward_right", c.forward_right), ("forward_left", c.forward_left), ("back_right", c.back_right), ("back_left", c.back_left),
        ("run", c.run), ("duck", c.duck), ("duck_walk", c.duck_walk), ("jump", c.jump),
    ];
}
