/*
 * Drives the controller's picking_up in a full kit run and checks what a pick-up mounts, swaps,
 * drops or refuses. The table test strips both firearms, sets the flags a row names through
 * reflection, makes one pick-up, and compares the items tagged KitTags.Eq in the scene before and
 * after it. The other two tests follow the rifle through a drop and a return, and use laid-out
 * items with the E key. Flag names go through one rule in Field, which ties the strings in the
 * table to the public fields of the weapon classes. Frames are stepped between actions so the
 * world can act on them before the checks read it.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit.Tests.Player;

public class PickUpTests
{
    /// <summary>
    /// Held weapon, attachments mounted first ("flag" names), the item picked | the item used up,
    /// the items dropped by the player (ID@height above him), the flags set afterwards.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, string> Cases => new()
    {
        { "rifle", "red_dot_b", "scope_a", true, "red_dot_b@0", "scope_a scope" },
        { "rifle", "red_dot_a", "red_dot_a", true, "red_dot_a@0", "red_dot_a" },
        { "rifle", "", "red_dot_c", true, "", "red_dot_c" },
        { "rifle", "suppressor_a", "suppressor_d", true, "suppressor_a@0", "suppressor_d" },
        { "rifle", "suppressor_d", "suppressor_c", true, "suppressor_d@2", "suppressor_c" },
        { "rifle", "lamp_laser_b", "lamp_a", true, "lamp_laser_b@0", "lamp_a Equipment_holder_b" },
        { "rifle", "lamp_a", "lamp_laser_b", true, "lamp_a@0", "lamp_laser_b" },
        { "rifle", "lamp_laser_a", "laser_a", true, "lamp_laser_a@0", "laser_a" },
        { "rifle", "laser_a", "lamp_laser_a", true, "laser_a@0", "lamp_laser_a" },
        { "rifle", "lamp_a laser_a", "lamp_a", true, "", "lamp_a laser_a" },
        { "rifle", "", "suppressor_b", false, "", "" },
        { "pistol", "laser_a", "lamp_laser_b", true, "laser_a@0", "lamp_laser_b" },
        { "pistol", "lamp_laser_a", "laser_a", true, "lamp_laser_a@0", "laser_a" },
        { "pistol", "red_dot_a", "red_dot_a", true, "red_dot_a@0", "red_dot_a" },
        { "pistol", "suppressor_c", "suppressor_a", true, "suppressor_c@0", "suppressor_a" },
        { "pistol", "", "scope_a", false, "", "" },
        { "pistol", "", "red_dot_b", false, "", "" },
        { "pistol", "", "lamp_a", false, "", "" },
        { "rifle", "", "Assault57", true, "Assault57@2", "" },
        { "rifle", "", "old_pistol", true, "Assault57@2", "" },
        { "pistol", "", "Assault57", true, "old_pistol@2", "" },
        { "rifle", "", "no_such_thing", false, "", "" },
        { "rifle", "", "axe", true, "Assault57@2", "" },
        { "axe", "", "old_pistol", true, "axe@2", "" },
        { "axe", "", "red_dot_a", false, "", "" },
        { "axe", "", "suppressor_a", false, "", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Picking_up_mounts_swaps_and_drops_as_the_table_says(string held, string mounted, string picked, bool used, string dropped, string after)
    {
        using var kit = new KitRun();
        kit.Step(2);
        var c = kit.Controller;
        // A fresh run already holds the rifle, so rows starting with the pistol or the axe reach
        // it by a pick-up of their own first.
        if (held != "rifle")
        {
            c.picking_up(held == "pistol" ? "old_pistol" : "axe");
            kit.Step(2);
        }

        // Taken after the weapon switch above, so the rifle that switch drops counts as already
        // lying there and stays out of the row's dropped items.
        var before = Items(kit);
        // The scene's presets aside: each case names what is mounted.
        Bare(kit.Rifle);
        Bare(kit.Pistol);
        foreach (var flag in mounted.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The flags are set without a call to change_equipment, so picking_up meets them as
            // plain field values. Rows starting with the axe mount nothing, and this loop is empty
            // for them.
            SetFlag(Firearm(kit, held), flag, true);
        }

        var logBefore = kit.World.LogSink.Lines.Count;
        // The switch above also goes through picking_up and may have left this flag set. Cleared
        // here, it answers for the row's own pick-up: true when the item was used up, false when
        // it was refused.
        c.destroy = false;
        c.picking_up(picked);
        kit.Step();

        Assert.Equal(used, c.destroy);
        var made = new List<string>();
        foreach (var item in Items(kit))
        {
            // What was not in the snapshot was made by this pick-up. The names are joined in the
            // order the scene returns them, and an empty list gives the empty string that rows
            // without a drop expect.
            if (!before.Contains(item))
            {
                // A dropped item may already have begun to fall during the frame just stepped, so
                // its height above the player is rounded to whole metres: 1.99 still reads as 2
                // and matches "Assault57@2".
                var lift = item.Transform.Position.Y - c.Transform.Position.Y;
                made.Add($"{item.GetComponent<equipment>()!.ID}@{(int)MathF.Round(lift)}");
            }
        }

        Assert.Equal(dropped, string.Join(" ", made));
        // The three weapon IDs change what is held; an attachment or an unknown ID such as
        // "no_such_thing" must leave the held weapon in place.
        var weapon = picked switch { "Assault57" => "rifle", "old_pistol" => "pistol", "axe" => "axe", _ => held };
        Assert.Equal(weapon == "axe", c.active_fireaxe!.ActiveSelf && c.Icon_fireaxe!.ActiveSelf);
        Assert.Equal(weapon == "rifle", c.assault57_bool);
        Assert.Equal(weapon == "pistol", c.old_pistol_bool);
        // The flags are read from the weapon held before the pick-up, since attachments go onto
        // that one. Rows that pick up a weapon list no flags.
        foreach (var flag in after.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(GetFlag(Firearm(kit, held), flag), $"{flag} should be set");
        }

        // A part that was replaced must be off: with red_dot_b mounted and scope_a picked,
        // "scope_a scope" does not name red_dot_b, so its flag has to be false.
        foreach (var flag in mounted.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!after.Contains(flag, StringComparison.Ordinal))
            {
                Assert.False(GetFlag(Firearm(kit, held), flag), $"{flag} should be off");
            }
        }

        // Lines logged before the pick-up are skipped, so the setup cannot add to the count. The
        // message is due once, when red_dot_a goes onto the rifle; the pistol and the axe rows
        // with the same item expect none.
        var worked = kit.World.LogSink.Lines.Skip(logBefore).Count(l => l.Message == "worked");
        Assert.Equal(picked == "red_dot_a" && held == "rifle" ? 1 : 0, worked);
        Assert.Empty(kit.World.Errors);
    }

    [Fact]
    public void A_weapon_keeps_its_magazine_reserve_and_attachments_through_a_drop_and_a_pick_up()
    {
        using var kit = new KitRun();
        kit.Step(2);
        var c = kit.Controller;
        c.picking_up("scope_b");
        c.picking_up("suppressor_c");
        // Two recognisable numbers, looked for again after the rifle has been dropped and taken
        // back.
        kit.Rifle.magazine_current = 7;
        kit.Rifle.stored_bullets = 41;

        c.picking_up("old_pistol");
        kit.Step(10);
        Assert.True(c.old_pistol_bool);
        Assert.False(kit.Rifle.GameObject.ActiveSelf);
        // The scene can hold other items with this ID, so the search also asks for one within 3 m
        // of the player, where the drop must have put it.
        var rifleItem = Items(kit).Find(i => i.GetComponent<equipment>()!.ID == "Assault57" && Vector3.Distance(i.Transform.Position, c.Transform.Position) < 3f);
        Assert.NotNull(rifleItem);
        // The item falls by its own physics (onto the player's head first; he steps away) and comes to rest on the ground.
        var ground = c.Transform.Position.Y;
        c.Transform.Position += new Vector3(0f, 0f, 2.5f);
        // 120 frames are two seconds at 60 a second, time for the item to fall and settle before
        // its height is compared with the ground level noted above.
        kit.Step(120);
        Assert.InRange(rifleItem.Transform.Position.Y - ground, -0.3f, 0.5f);

        // The rifle comes back by its ID, not through the item on the ground. Its object was
        // merely deactivated by the switch, so the magazine, the reserve and the flags have to
        // come from the same component as before.
        c.picking_up("Assault57");
        kit.Step(10);
        Assert.True(c.assault57_bool);
        Assert.Equal(7, kit.Rifle.magazine_current);
        Assert.Equal(41, kit.Rifle.stored_bullets);
        Assert.True(kit.Rifle.scope_b_bool && kit.Rifle.suppressor_c_bool && kit.Rifle.scope);
        Assert.True(kit.Rifle.scope_b!.ActiveInHierarchy && kit.Rifle.suppressor_c!.ActiveInHierarchy);
        Assert.False(kit.Rifle.scope_a!.ActiveSelf);
        Assert.Empty(kit.World.Errors);
    }

    [Fact]
    public void Using_an_item_by_looking_at_it_with_E_takes_it_or_leaves_it_lying()
    {
        using var kit = new KitRun();
        kit.Step(2);
        var c = kit.Controller;
        var eye = c.cam!.Transform;
        // Finds a template in the controller's public field of that name and hangs a copy 1.5 m
        // along the line of sight. It is made kinematic so that it stays there instead of falling
        // out of view before E is tapped.
        GameObject Lay(string template)
        {
            var t = (GameObject)typeof(polygon_fps_controller).GetField(template)!.GetValue(c)!;
            var item = GameObject.Instantiate(t, eye.Position + (eye.Forward * 1.5f), Quaternion.Identity);
            item.GetComponent<RigidBody>()!.IsKinematic = true;
            return item;
        }

        // The pistol is not held: a scope fits the rifle and is taken.
        var scope = Lay("scope_c");
        kit.Step();
        kit.Input.Tap(Key.E);
        kit.Step(2);
        Assert.True(scope.IsDestroyed);
        Assert.True(kit.Rifle.scope_c_bool);

        // With the pistol in hand the same gesture must fail: a scope does not fit it, so the item
        // has to survive the key press.
        c.picking_up("old_pistol");
        kit.Step(2);
        var other = Lay("scope_a");
        kit.Step();
        kit.Input.Tap(Key.E);
        kit.Step(2);
        Assert.False(other.IsDestroyed);
        Assert.Empty(kit.World.Errors);
    }

    /// <summary>
    /// Clears the public bool fields ending in "_bool" on the weapon's runtime type, which lets one
    /// method serve both firearms. The Equipment_holder flags are left as they are. The closing
    /// change_equipment makes the weapon follow the cleared flags.
    /// </summary>
    private static void Bare(firearm f)
    {
        foreach (var field in f.GetType().GetFields())
        {
            if (field.FieldType == typeof(bool) && field.Name.EndsWith("_bool", StringComparison.Ordinal) && !field.Name.StartsWith("Equipment_holder", StringComparison.Ordinal))
            {
                field.SetValue(f, false);
            }
        }

        f.change_equipment();
    }

    /// <summary>
    /// Whatever is not the pistol yields the rifle, the axe included, since it has no firearm of
    /// its own.
    /// </summary>
    private static firearm Firearm(KitRun kit, string held) => held == "pistol" ? kit.Pistol : kit.Rifle;

    /// <summary>
    /// Returns a new list on each call, so a snapshot taken earlier does not change when items
    /// appear.
    /// </summary>
    private static List<GameObject> Items(KitRun kit)
    {
        var list = new List<GameObject>();
        kit.World.Scene.FindAllWithTag(KitTags.Eq, list);
        return list;
    }

    private static void SetFlag(firearm f, string name, bool value) => f.GetType().GetField(Field(name))!.SetValue(f, value);

    private static bool GetFlag(firearm f, string name) => (bool)f.GetType().GetField(Field(name))!.GetValue(f)!;

    /// <summary>
    /// Turns "red_dot_a" into "red_dot_a_bool", while "scope" is a field without the suffix. A name
    /// that matches no public field makes the reflection lookup return null, and the test stops
    /// there with an exception.
    /// </summary>
    private static string Field(string name) => name == "scope" ? "scope" : name + "_bool";
}
