/*
 * Models each gun in code from small boxes, cylinders and lathed profiles. Build picks a method by
 * the gun's name and hands it a Kit, which turns each call into a coloured piece in one of two
 * lists, body or magazine. The lists are then combined into one mesh each and hung under the gun's
 * object. Every gun method returns the barrel's mouth as a hand-set point, so it has to be changed
 * along with the barrel. Pieces are meant to overlap or stand slightly proud of each other, which
 * hides joints and keeps faces from coinciding.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The seven guns as held: each its own silhouette of bevelled receiver, barrel, magazine,
/// stock and sights, combined into one mesh painted from the guns' palette (the magazine apart,
/// so a gun is two draws). Gun space: +z along the barrel, the grip at the origin.
/// </summary>
public static class GunModels
{
    /// <summary>
    /// Trim colours shared between guns. A gun's own two colours come from its GunEntry through the
    /// Kit.
    /// </summary>
    private static readonly Color s_black = new(0.09f, 0.09f, 0.1f);
    private static readonly Color s_steel = new(0.2f, 0.22f, 0.25f);
    private static readonly Color s_bright = new(0.5f, 0.52f, 0.56f);
    private static readonly Color s_wood = new(0.55f, 0.34f, 0.18f);
    private static readonly Color s_woodDark = new(0.38f, 0.23f, 0.12f);
    private static readonly Color s_brass = new(0.82f, 0.64f, 0.3f);
    private static readonly Color s_glass = new(0.35f, 0.65f, 0.85f);
    private static readonly Color s_olive = new(0.33f, 0.4f, 0.24f);

    /// <summary>
    /// Made on first use and then kept, so all guns are painted from one palette and drawn with its
    /// one material.
    /// </summary>
    private static readonly Lazy<ColorPalette> s_palette = new(() => new ColorPalette(8, "gun palette"));

    /// <summary>Builds <paramref name="e"/>'s model under <paramref name="gun"/>; returns the barrel's mouth in gun space.</summary>
    public static Vector3 Build(GameObject gun, GunEntry e)
    {
        var body = new List<MeshPiece>();
        var mag = new List<MeshPiece>();
        // The Kit keeps references to both lists, so what the gun method adds through it is what
        // gets combined below.
        var k = new Kit(body, mag, e.Body, e.Accent);
        // A name not listed here gets the rifle's shape in its own entry's colours, so a new gun
        // in the table still has a model before it is given one of its own.
        var mouth = e.Name switch
        {
            GunTable.SpawnGun => Pistol(k),
            "Uzi" => Uzi(k),
            "Shotgun" => Shotgun(k),
            "AK" => Rifle(k),
            "Sniper" => Sniper(k),
            "Minigun" => Minigun(k),
            GunTable.RocketGun => Launcher(k),
            _ => Rifle(k),
        };
        var palette = s_palette.Value;
        ModelParts.Part("Gun body", gun, Mesh.Combine(body.ToArray(), palette, e.Name), palette.Material, Vector3.Zero, Vector3.One);
        // The pieces already sit in gun space, so both parts go in at zero offset and unit scale.
        // A gun method that adds no magazine piece simply gets no such part.
        if (mag.Count > 0)
        {
            ModelParts.Part("Magazine", gun, Mesh.Combine(mag.ToArray(), palette, e.Name + " magazine"), palette.Material, Vector3.Zero, Vector3.One);
        }

        return mouth;
    }

    private static Vector3 Pistol(Kit k)
    {
        k.Box(new(0.034f, 0.04f, 0.2f), new(0, 0.052f, 0.065f), k.Body);
        // Grip serrations on the slide's rear.
        for (var i = 0; i < 4; i++)
        {
            // Four thin ribs at z -0.015, -0.007, 0.001 and 0.009. They are 0.036 wide against the
            // slide's 0.034, so each shows 0.001 on either side.
            k.Box(new(0.036f, 0.026f, 0.004f), new(0, 0.05f, -0.015f + (i * 0.008f)), s_black, bevel: 0.0008f);
        }

        k.Box(new(0.03f, 0.022f, 0.17f), new(0, 0.022f, 0.06f), s_black);
        // Grip, accent panel and magazine base share one tilt of -14 degrees. Change it in all
        // three or they stop lining up.
        k.Box(new(0.032f, 0.11f, 0.05f), new(0, -0.035f, -0.005f), s_black, euler: new(-14, 0, 0));
        k.Box(new(0.034f, 0.06f, 0.04f), new(0, -0.03f, -0.004f), k.Accent, euler: new(-14, 0, 0), bevel: 0.004f);
        TriggerGuard(k, new(0, 0.0f, 0.045f), 0.05f);
        k.Tube(0.011f, 0.02f, new(0, 0.058f, 0.17f), s_steel);
        k.Box(new(0.026f, 0.012f, 0.01f), new(0, 0.077f, -0.025f), s_black);
        k.Box(new(0.006f, 0.012f, 0.008f), new(0, 0.077f, 0.155f), s_black);
        k.Mag(new(0.03f, 0.012f, 0.052f), new(0, -0.092f, -0.02f), s_steel, euler: new(-14, 0, 0));
        // The barrel tube is centred at z 0.17 and 0.02 long, so it ends at 0.18. The mouth lies
        // 0.005 in front of that, on the barrel's own height.
        return new(0, 0.058f, 0.185f);
    }

    private static Vector3 Uzi(Kit k)
    {
        k.Box(new(0.05f, 0.07f, 0.3f), new(0, 0.045f, 0.08f), k.Body);
        k.Box(new(0.054f, 0.02f, 0.22f), new(0, 0.074f, 0.07f), k.Accent);
        k.Box(new(0.036f, 0.1f, 0.05f), new(0, -0.03f, 0.0f), s_black);
        TriggerGuard(k, new(0, -0.002f, 0.05f), 0.05f);
        // Centred at 0.26 and 0.06 long, the barrel starts at z 0.23, exactly the receiver's front
        // face. The wider collar on the next line covers that joint.
        k.Tube(0.012f, 0.06f, new(0, 0.05f, 0.26f), s_steel);
        k.Tube(0.017f, 0.015f, new(0, 0.05f, 0.235f), s_bright, segments: 8);
        k.Box(new(0.012f, 0.012f, 0.02f), new(0, 0.092f, 0.12f), s_black);
        // The folded wire stock along the receiver's sides and its butt plate.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Each rod lies against the receiver's side, from z -0.04 back to -0.24, where the
            // butt plate closes the pair.
            k.Box(new(0.006f, 0.006f, 0.2f), new(side * 0.028f, 0.03f, -0.14f), s_steel, bevel: 0.001f);
        }

        k.Box(new(0.06f, 0.05f, 0.008f), new(0, 0.03f, -0.24f), s_black);
        k.Box(new(0.006f, 0.02f, 0.006f), new(0, 0.09f, 0.215f), s_black);
        k.Box(new(0.02f, 0.012f, 0.01f), new(0, 0.086f, -0.05f), s_black);
        // Narrower than the grip (0.026 against 0.036) and running from y -0.175 to -0.005, so its
        // upper part hides inside the grip, whose lower end is at -0.08.
        k.Mag(new(0.026f, 0.17f, 0.034f), new(0, -0.09f, 0.0f), s_steel);
        return new(0, 0.05f, 0.295f);
    }

    private static Vector3 Shotgun(Kit k)
    {
        k.Box(new(0.05f, 0.07f, 0.2f), new(0, 0.042f, 0.04f), s_steel);
        k.Tube(0.018f, 0.64f, new(0, 0.062f, 0.46f), s_steel);
        k.Tube(0.014f, 0.55f, new(0, 0.026f, 0.41f), s_black);
        // A cap slightly wider than the lower tube, set over its front end at z 0.685.
        k.Tube(0.016f, 0.02f, new(0, 0.026f, 0.69f), s_steel, segments: 10);
        // The pump, grooved.
        k.Box(new(0.05f, 0.046f, 0.18f), new(0, 0.026f, 0.42f), k.Body, bevel: 0.012f);
        for (var i = 0; i < 5; i++)
        {
            // Five dark strips from z 0.35 to 0.49, within the pump's 0.33 to 0.51. At 0.052 wide
            // they stand 0.001 proud of its sides.
            k.Box(new(0.052f, 0.03f, 0.006f), new(0, 0.022f, 0.35f + (i * 0.035f)), s_woodDark, bevel: 0.002f);
        }

        k.Box(new(0.04f, 0.09f, 0.07f), new(0, -0.02f, -0.04f), k.Body, euler: new(-20, 0, 0));
        k.Box(new(0.045f, 0.085f, 0.3f), new(0, 0.01f, -0.23f), k.Body, euler: new(6, 0, 0), bevel: 0.01f);
        k.Box(new(0.048f, 0.1f, 0.02f), new(0, -0.005f, -0.385f), s_black, euler: new(6, 0, 0));
        TriggerGuard(k, new(0, -0.004f, 0.04f), 0.055f);
        k.Box(new(0.008f, 0.008f, 0.008f), new(0, 0.085f, 0.76f), s_brass);
        // The whole magazine part of this gun: one small brass piece half sunk in the receiver's
        // right side.
        k.Mag(new(0.012f, 0.012f, 0.03f), new(0.028f, 0.04f, 0.06f), s_brass);
        return new(0, 0.062f, 0.79f);
    }

    /// <summary>
    /// Serves the AK and any name that Build does not know, so changes here show on those guns too.
    /// </summary>
    private static Vector3 Rifle(Kit k)
    {
        k.Box(new(0.05f, 0.066f, 0.32f), new(0, 0.04f, 0.05f), k.Body);
        k.Box(new(0.046f, 0.018f, 0.26f), new(0, 0.078f, 0.03f), s_steel, bevel: 0.008f);
        k.Box(new(0.056f, 0.056f, 0.2f), new(0, 0.042f, 0.32f), k.Accent, bevel: 0.012f);
        k.Box(new(0.04f, 0.026f, 0.16f), new(0, 0.088f, 0.3f), k.Accent, bevel: 0.008f);
        k.Tube(0.011f, 0.32f, new(0, 0.05f, 0.5f), s_steel);
        k.Tube(0.009f, 0.16f, new(0, 0.084f, 0.44f), s_steel);
        k.Box(new(0.02f, 0.05f, 0.015f), new(0, 0.078f, 0.57f), s_black);
        k.Box(new(0.006f, 0.02f, 0.006f), new(0, 0.11f, 0.57f), s_black);
        k.Tube(0.016f, 0.04f, new(0, 0.05f, 0.66f), s_black, segments: 8);
        k.Box(new(0.03f, 0.02f, 0.04f), new(0, 0.092f, 0.2f), s_black);
        k.Box(new(0.034f, 0.085f, 0.045f), new(0, -0.025f, -0.02f), k.Accent, euler: new(-18, 0, 0));
        TriggerGuard(k, new(0, 0.0f, 0.06f), 0.05f);
        k.Box(new(0.04f, 0.08f, 0.3f), new(0, 0.015f, -0.25f), k.Accent, euler: new(7, 0, 0), bevel: 0.01f);
        k.Box(new(0.042f, 0.094f, 0.018f), new(0, 0.0f, -0.4f), s_black, euler: new(7, 0, 0));
        k.Box(new(0.01f, 0.016f, 0.03f), new(0.03f, 0.055f, 0.1f), s_bright);
        // The curved magazine: three sections, each turned further forward.
        k.Mag(new(0.028f, 0.07f, 0.06f), new(0, -0.02f, 0.12f), k.Body, euler: new(-8, 0, 0));
        // Each section turns 14 degrees more than the one above. Their centres are closer together
        // than they are tall (0.06 apart, 0.07 high), so they overlap and no gap opens at the
        // bends.
        k.Mag(new(0.028f, 0.07f, 0.058f), new(0, -0.08f, 0.135f), k.Body, euler: new(-22, 0, 0));
        k.Mag(new(0.028f, 0.06f, 0.055f), new(0, -0.132f, 0.165f), k.Body, euler: new(-36, 0, 0));
        return new(0, 0.05f, 0.69f);
    }

    private static Vector3 Sniper(Kit k)
    {
        k.Box(new(0.05f, 0.06f, 0.36f), new(0, 0.04f, 0.08f), k.Body);
        k.Box(new(0.054f, 0.05f, 0.3f), new(0, 0.028f, 0.38f), k.Body, bevel: 0.014f);
        k.Tube(0.013f, 0.6f, new(0, 0.05f, 0.66f), s_steel);
        // Encloses the barrel's end at z 0.96 and reaches 1.0, which is the mouth returned below.
        k.Box(new(0.036f, 0.026f, 0.06f), new(0, 0.05f, 0.97f), s_black);
        k.Box(new(0.05f, 0.1f, 0.4f), new(0, 0.01f, -0.3f), k.Body, euler: new(4, 0, 0), bevel: 0.014f);
        k.Box(new(0.044f, 0.03f, 0.18f), new(0, 0.075f, -0.25f), k.Body, bevel: 0.01f);
        k.Box(new(0.052f, 0.12f, 0.02f), new(0, 0.0f, -0.5f), s_black, euler: new(4, 0, 0));
        k.Box(new(0.036f, 0.09f, 0.045f), new(0, -0.03f, -0.02f), k.Body, euler: new(-16, 0, 0));
        TriggerGuard(k, new(0, 0.0f, 0.05f), 0.05f);
        // The scope: tube, bells, rings and turrets.
        k.Tube(0.02f, 0.3f, new(0, 0.125f, 0.1f), s_black);
        // The front bell begins at z 0.24, just inside the scope tube's end at 0.25, and widens to
        // 0.34. The rear one runs from -0.12 to -0.05, where the tube begins.
        k.Lathe([new(0.0f, 0f), new(0.02f, 0f), new(0.031f, 0.07f), new(0.031f, 0.1f), new(0.0f, 0.1f)], new(0, 0.125f, 0.24f), s_black);
        k.Lathe([new(0.0f, 0f), new(0.024f, 0f), new(0.024f, 0.05f), new(0.02f, 0.07f), new(0.0f, 0.07f)], new(0, 0.125f, -0.12f), s_black);
        // The lens is 0.002 thick and centred at 0.342, so it starts at 0.341, just clear of the
        // bell's end at 0.34. Set flush, the two faces would flicker.
        k.Disc(0.028f, new(0, 0.125f, 0.342f), s_glass);
        k.Disc(0.021f, new(0, 0.125f, -0.121f), s_glass, back: true);
        foreach (var z in (ReadOnlySpan<float>)[0.0f, 0.18f])
        {
            // Each ring spans y 0.065 to 0.115, reaching into both the receiver's top at 0.07 and
            // the scope's underside at 0.105.
            k.Box(new(0.03f, 0.05f, 0.02f), new(0, 0.09f, z), s_steel);
        }

        // Both turrets begin about 0.003 inside the scope tube's surface, one on top and one on
        // the right, so no gap shows at the curve.
        k.Post(0.013f, 0.02f, new(0, 0.152f, 0.09f), s_steel);
        k.Post(0.013f, 0.02f, new(0.027f, 0.125f, 0.09f), s_steel, sideways: true);
        // The bolt's handle and knob on the right.
        k.Box(new(0.05f, 0.008f, 0.008f), new(0.045f, 0.055f, -0.03f), s_steel, bevel: 0.002f);
        k.Ball(0.013f, new(0.072f, 0.05f, -0.03f), s_black);
        // The folded bipod under the fore-end.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            k.Box(new(0.008f, 0.008f, 0.2f), new(side * 0.018f, -0.005f, 0.55f), s_steel, bevel: 0.002f);
        }

        k.Mag(new(0.03f, 0.045f, 0.07f), new(0, -0.005f, 0.12f), s_black);
        return new(0, 0.05f, 1.0f);
    }

    private static Vector3 Minigun(Kit k)
    {
        // Six barrels round a spindle, held by two clamps.
        for (var i = 0; i < 6; i++)
        {
            // Sixty degrees apart on a circle of radius 0.028 about the axis at y 0.05. For i = 1
            // that gives x 0.014 and y about 0.074. The outer edge at 0.036 stays within the
            // clamps' 0.046.
            var a = i / 6f * MathF.Tau;
            k.Tube(0.008f, 0.5f, new(MathF.Cos(a) * 0.028f, 0.05f + (MathF.Sin(a) * 0.028f), 0.4f), s_steel, segments: 6);
        }

        k.Tube(0.01f, 0.5f, new(0, 0.05f, 0.4f), s_black, segments: 6);
        k.Tube(0.046f, 0.025f, new(0, 0.05f, 0.3f), k.Body, segments: 12);
        k.Tube(0.046f, 0.025f, new(0, 0.05f, 0.6f), k.Body, segments: 12);
        // The housing runs from z -0.06 to 0.18, so it swallows the barrels' rear ends at 0.15.
        k.Lathe([new(0f, 0f), new(0.04f, 0f), new(0.048f, 0.03f), new(0.048f, 0.2f), new(0.04f, 0.24f), new(0f, 0.24f)], new(0, 0.05f, -0.06f), k.Body);
        k.Tube(0.05f, 0.01f, new(0, 0.05f, 0.14f), k.Accent, segments: 14);
        // The carry handle, the rear grips.
        k.Box(new(0.016f, 0.016f, 0.2f), new(0, 0.14f, 0.0f), s_black);
        k.Box(new(0.014f, 0.04f, 0.014f), new(0, 0.115f, -0.09f), s_black);
        k.Box(new(0.014f, 0.04f, 0.014f), new(0, 0.115f, 0.09f), s_black);
        k.Box(new(0.032f, 0.1f, 0.045f), new(0, -0.04f, -0.05f), s_black, euler: new(-10, 0, 0));
        TriggerGuard(k, new(0, -0.012f, 0.0f), 0.05f);
        // The ammunition drum on the left and its feed chute.
        k.MagDrum(0.075f, 0.06f, new(-0.1f, 0.02f, 0.05f), k.Accent);
        // Tilted to bridge the drum and the housing. It is a magazine piece, so it stays with the
        // drum in that mesh.
        k.Mag(new(0.05f, 0.02f, 0.04f), new(-0.06f, 0.06f, 0.08f), s_brass, euler: new(0, 0, -30));
        return new(0, 0.05f, 0.66f);
    }

    private static Vector3 Launcher(Kit k)
    {
        // The tube, flared at the back, ringed at the front.
        k.Tube(0.042f, 0.7f, new(0, 0.08f, 0.1f), k.Body, segments: 14);
        // Runs from z -0.34 to -0.24, narrowing towards the front, and laps over the tube's back
        // end at -0.25.
        k.Lathe([new(0f, 0f), new(0.06f, 0f), new(0.044f, 0.1f), new(0f, 0.1f)], new(0, 0.08f, -0.34f), s_black, segments: 14);
        // Everything wrapped round the tube must have a radius above its 0.042, or it vanishes
        // inside.
        k.Tube(0.048f, 0.03f, new(0, 0.08f, 0.44f), s_black, segments: 14);
        k.Tube(0.046f, 0.02f, new(0, 0.08f, -0.12f), s_black, segments: 14);
        // The wooden heat guard over the middle.
        k.Tube(0.047f, 0.22f, new(0, 0.08f, 0.1f), s_wood, segments: 14);
        // The rocket in the mouth: neck, bulb, nose.
        k.Lathe([new(0f, 0f), new(0.028f, 0f), new(0.03f, 0.06f), new(0.058f, 0.1f), new(0.06f, 0.16f), new(0.04f, 0.22f), new(0.012f, 0.27f), new(0f, 0.28f)], new(0, 0.08f, 0.45f), k.Accent, segments: 14);
        // A band round the rocket's bulb. The bulb is just under 0.06 in radius there, so 0.062
        // keeps the band visible.
        k.Tube(0.062f, 0.012f, new(0, 0.08f, 0.6f), s_olive, segments: 14);
        // Grips, trigger and the optical sight on the left.
        k.Box(new(0.034f, 0.1f, 0.045f), new(0, -0.01f, 0.0f), s_woodDark, euler: new(-10, 0, 0));
        k.Box(new(0.034f, 0.09f, 0.04f), new(0, -0.005f, 0.22f), s_woodDark, euler: new(-5, 0, 0));
        TriggerGuard(k, new(0, 0.03f, 0.05f), 0.05f);
        k.Box(new(0.03f, 0.045f, 0.1f), new(-0.06f, 0.12f, 0.12f), s_black);
        // The sight's back face is at z 0.07 and the lens reaches 0.0685, so it stands out by
        // 0.0015.
        k.Disc(0.012f, new(-0.06f, 0.125f, 0.0695f), s_glass, back: true);
        k.Box(new(0.01f, 0.03f, 0.01f), new(0, 0.135f, 0.4f), s_black);
        // The rocket itself belongs to the body; this small block is the launcher's only magazine
        // piece.
        k.Mag(new(0.02f, 0.02f, 0.02f), new(0, 0.128f, 0.0f), s_black);
        return new(0, 0.08f, 0.74f);
    }

    /// <summary>
    /// Hangs a guard below the given point, with length measured along z and centred on it. Only
    /// the front end gets an upright, as callers place the back end at or near the grip.
    /// </summary>
    private static void TriggerGuard(Kit k, Vector3 at, float length)
    {
        k.Box(new(0.01f, 0.007f, length), at + new Vector3(0, -0.028f, 0), s_black, bevel: 0.002f);
        k.Box(new(0.01f, 0.03f, 0.007f), at + new Vector3(0, -0.014f, length * 0.5f), s_black, bevel: 0.002f);
        k.Box(new(0.006f, 0.02f, 0.008f), at + new Vector3(0, -0.01f, 0.0f), s_steel, euler: new(-20, 0, 0), bevel: 0.002f);
    }

    /// <summary>Adds pieces to a gun's body or its magazine.</summary>
    private sealed class Kit(List<MeshPiece> body, List<MeshPiece> mag, Color bodyColor, Color accent)
    {
        /// <summary>
        /// Unit cylinders, 1 across and 1 tall, shared by all guns. Size comes from each piece's
        /// scale, so a diameter is passed as twice the radius.
        /// </summary>
        private static readonly Mesh s_tube6 = Mesh.Cylinder(0.5f, 1f, 6);
        private static readonly Mesh s_tube8 = Mesh.Cylinder(0.5f, 1f, 8);
        private static readonly Mesh s_tube10 = Mesh.Cylinder(0.5f, 1f, 10);
        private static readonly Mesh s_tube12 = Mesh.Cylinder(0.5f, 1f, 12);
        private static readonly Mesh s_tube14 = Mesh.Cylinder(0.5f, 1f, 14);
        private static readonly Mesh s_ball = Mesh.Sphere(0.5f, 8);

        public Color Body => bodyColor;

        public Color Accent => accent;

        /// <summary>
        /// A negative bevel means a fifth of the shortest side: a box of 0.034 by 0.04 by 0.2 gets
        /// 0.0068. Zero or more is taken as given, so long thin or soft-edged pieces can set their
        /// own.
        /// </summary>
        public void Box(Vector3 size, Vector3 at, Color c, Vector3 euler = default, float bevel = -1f) =>
            body.Add(new MeshPiece(Shapes.BevelBox(size, bevel >= 0f ? bevel : MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.2f), c, at, Vector3.One, euler));

        /// <summary>
        /// The same as Box with the default bevel, but the piece goes to the magazine's list and so
        /// into its separate mesh.
        /// </summary>
        public void Mag(Vector3 size, Vector3 at, Color c, Vector3 euler = default) =>
            mag.Add(new MeshPiece(Shapes.BevelBox(size, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.2f), c, at, Vector3.One, euler));

        /// <summary>
        /// Turned 90 degrees about z, so the drum's axis lies across the gun and width is measured
        /// along x.
        /// </summary>
        public void MagDrum(float radius, float width, Vector3 at, Color c) =>
            mag.Add(new MeshPiece(s_tube14, c, at, new Vector3(radius * 2f, width, radius * 2f), new Vector3(0, 0, 90)));

        /// <summary>A cylinder along z centred on <paramref name="at"/>.</summary>
        public void Tube(float radius, float length, Vector3 at, Color c, int segments = 10) =>
            body.Add(new MeshPiece(segments switch { <= 6 => s_tube6, <= 8 => s_tube8, <= 10 => s_tube10, <= 12 => s_tube12, _ => s_tube14 }, c, at, new Vector3(radius * 2f, length, radius * 2f), new Vector3(90, 0, 0)));

        /// <summary>A short cylinder standing up (or pointing right).</summary>
        public void Post(float radius, float length, Vector3 at, Color c, bool sideways = false) =>
            body.Add(new MeshPiece(s_tube10, c, at, new Vector3(radius * 2f, length, radius * 2f), sideways ? new Vector3(0, 0, 90) : default));

        public void Ball(float radius, Vector3 at, Color c) => body.Add(new MeshPiece(s_ball, c, at, new Vector3(radius * 2f)));

        /// <summary>A lathed profile (radius, length) turned to run along +z from <paramref name="at"/>.</summary>
        public void Lathe(Vector2[] profile, Vector3 at, Color c, int segments = 12) =>
            body.Add(new MeshPiece(Shapes.Lathe(profile, segments), c, at, Vector3.One, new Vector3(90, 0, 0)));

        /// <summary>A lens facing +z (or -z).</summary>
        public void Disc(float radius, Vector3 at, Color c, bool back = false) =>
            body.Add(new MeshPiece(s_tube12, c, at, new Vector3(radius * 2f, 0.002f, radius * 2f), new Vector3(back ? -90 : 90, 0, 0)));
    }
}
