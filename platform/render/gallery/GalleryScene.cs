/*
 * Builds a demo scene entirely in code, with no scene asset. Register hands the private Build
 * method to the scene manager under the scene's name; Build then sets the render settings, creates
 * the objects, and calls Lamps and finally BuildUi. Small factories such as Solid, Ui and Label
 * create objects with their components attached, and the nested component classes animate them
 * each frame. Order matters where objects are passed on: the flash billboard must exist before
 * Lamps lights it, and the fountain's hit counter before BuildUi gives it a label to write to.
 */
using System.Numerics;

namespace FeralArena.Platform.Gallery;

/// <summary>
/// A scene that shows everything the renderer and the UI draw: every primitive, both material
/// slots, a texture swap, billboards, particles that bounce off the floor, a beam, many copies
/// of one mesh, and every widget in each state, with Russian and Turkish text. It is the picture
/// to look at when judging a change to the renderer.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Passes Build as a delegate, so registering creates no objects.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>A round yellow face with eyes and a smile, as the game paints its emoji.</summary>
    public static Texture SmileyTexture(int size = 128)
    {
        // Every measurement is a fraction of size, so the face keeps its proportions at any
        // resolution. At 128 the centre is 64, the face radius 58.9, and the eyes sit at x 43.5
        // and 84.5.
        var t = new Texture(size, size, "smiley");
        t.Fill(Color.Clear);
        var c = size / 2f;
        t.FillCircle(c, c, size * 0.46f, new Color(1f, 0.82f, 0.2f));
        t.DrawCircle(c, c, size * 0.44f, size * 0.04f, new Color(0.8f, 0.5f, 0.1f));
        t.FillEllipse(c - (size * 0.16f), c - (size * 0.1f), size * 0.06f, size * 0.1f, new Color(0.2f, 0.12f, 0.05f));
        t.FillEllipse(c + (size * 0.16f), c - (size * 0.1f), size * 0.06f, size * 0.1f, new Color(0.2f, 0.12f, 0.05f));
        t.DrawArc(c, c + (size * 0.02f), size * 0.26f, 25f, 155f, size * 0.05f, new Color(0.45f, 0.15f, 0.05f));
        return t;
    }

    /// <summary>A star-shaped glow for muzzle flashes.</summary>
    public static Texture FlashTexture(int size = 64)
    {
        var t = new Texture(size, size, "flash");
        // Starts fully transparent, so the billboard shows only the rays and the core, not a
        // square.
        t.Fill(Color.Clear);
        var c = size / 2f;
        // Each line runs through the centre to both sides, so four lines at 0, 45, 90 and 135
        // degrees give eight rays. At size 64 each ray reaches 28.8 pixels of the 32 to the edge.
        for (var i = 0; i < 4; i++)
        {
            var a = i * MathF.PI / 4f;
            var (sin, cos) = MathF.SinCos(a);
            t.DrawLine(c - (cos * c * 0.9f), c - (sin * c * 0.9f), c + (cos * c * 0.9f), c + (sin * c * 0.9f), size * 0.06f, new Color(1f, 1f, 1f, 0.8f));
        }

        // Drawn last, so the opaque core covers the crossing of the translucent lines.
        t.FillCircle(c, c, size * 0.22f, Color.White);
        return t;
    }

    private static void Build(Scene scene)
    {
        var settings = RenderSettings.Of(scene);
        // Fog starts behind the exhibits: the farthest crate, at (-4.5, 0.2, 10), is about 21.8
        // units from the camera. The same distance keeps it within the shadow distance of 30.
        settings.FogStart = 25f;
        settings.FogEnd = 90f;
        // A low evening sun, so the shadows are long and the local lights read against it.
        settings.Shadows = true;
        settings.ShadowDistance = 30f;
        settings.AmbientLight = new Color(0.30f, 0.32f, 0.40f);

        var camObj = new GameObject("Main Camera") { Tag = "MainCamera" };
        // Off to the right, so the widget panel hides none of the scene.
        camObj.Transform.Position = new Vector3(3.6f, 3.4f, -10f);
        // The target shares the camera's x, so the view runs straight along z and tilts down by
        // 2.2 over 10 units, about 12 degrees. The position has to be set first, because the
        // direction is worked out from it.
        camObj.Transform.LookAt(new Vector3(3.6f, 1.2f, 0f));
        camObj.AddComponent(new Camera { FieldOfView = 60f });
        camObj.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(38f, 30f, 0f);
        sun.AddComponent(new Light { Intensity = 0.75f });

        var floorTex = Texture.Checker(256, 256, 32, new Color(0.55f, 0.6f, 0.5f), new Color(0.45f, 0.5f, 0.42f));
        floorTex.Filter = FilterMode.Bilinear;
        var floor = Solid("Floor", Mesh.Plane(40f, 8f), new Material(Color.White, floorTex), Vector3.Zero);
        floor.Tag = "stone";
        floor.Transform.Position = new Vector3(0f, 0f, 0f);
        // A slab 0.02 thick centred at y = -0.01 has its top at exactly y = 0, level with the
        // visible plane, so particles bounce where the floor is drawn. Its 40 by 40 extent should
        // follow the size given to the plane.
        floor.AddComponent(new BoxCollider { Size = new Vector3(40f, 0.02f, 40f), Center = new Vector3(0f, -0.01f, 0f) });

        // The primitives, left to right.
        var noise = Texture.Noise(128, 128, new Color(0.5f, 0.3f, 0.2f), new Color(0.9f, 0.7f, 0.5f), 24f, seed: 3);
        // 40 degrees a second about y is a full turn every 9 seconds; the box with two materials
        // below uses it too.
        var spin = new Vector3(0f, 40f, 0f);
        Spinning(Solid("Box", Mesh.Box(), new Material(Color.White, noise), new Vector3(-5f, 0.5f, 0f)), spin);
        Solid("Sphere", Mesh.Sphere(), new Material(new Color(0.85f, 0.25f, 0.2f)), new Vector3(-3f, 0.5f, 0f));
        Solid("Capsule", Mesh.Capsule(), new Material(new Color(0.25f, 0.55f, 0.85f)), new Vector3(-1f, 1f, 0f));
        Solid("Cylinder", Mesh.Cylinder(), new Material(new Color(0.3f, 0.75f, 0.35f)), new Vector3(1f, 1f, 0f));
        Solid("Cone", Mesh.Cone(), new Material(new Color(0.9f, 0.7f, 0.2f)), new Vector3(3f, 0.5f, 0f));

        // Two material slots: a base colour with a burnt decal over it.
        var burnt = new Texture(64, 64, "burnt");
        // The transparent background lets the base colour of the first slot show through wherever
        // no burn is painted.
        burnt.Fill(Color.Clear);
        burnt.FillCircle(32, 32, 22, new Color(0.1f, 0.08f, 0.06f, 0.85f));
        burnt.FillCircle(20, 22, 9, new Color(0.15f, 0.1f, 0.05f, 0.7f));
        var twoSlots = Solid("Two materials", Mesh.Box(), new Material(new Color(0.8f, 0.8f, 0.85f)), new Vector3(5f, 0.5f, 0f));
        // Solid fills a single slot, so the whole list is replaced here: base first, decal second.
        twoSlots.GetComponent<MeshRenderer>()!.Materials = [new Material(new Color(0.8f, 0.8f, 0.85f)), new Material(new Color(1f, 1f, 1f, 0.99f), burnt)];
        Spinning(twoSlots, spin);

        // A texture swapped at run time.
        var swap = Solid("Texture swap", Mesh.Box(new Vector3(1.2f, 1.2f, 1.2f)), new Material(Color.White, floorTex), new Vector3(-5f, 0.6f, 3f));
        // The first Update puts A on the box, so the floor texture given above lasts only until
        // then.
        swap.AddComponent(new TextureSwapper { A = Texture.Checker(64, 64, 8, Color.White, new Color(0.2f, 0.4f, 0.9f)), B = noise });

        // Many copies of one mesh: drawn instanced.
        var crate = new Material(new Color(0.75f, 0.55f, 0.35f));
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 5; z++)
            {
                // The grid spans x from -4.5 to 4.5 and z from 6 to 10. The height of 0.2 is half
                // the 0.4 scale set below, which rests a unit cube on the floor.
                var b = Solid($"Crate {x},{z}", Mesh.Box(), crate, new Vector3(-4.5f + x, 0.2f, 6f + z));
                b.Transform.LocalScale = new Vector3(0.4f);
            }
        }

        // Billboards: emoji faces that turn to the camera.
        var smiley = new Sprite(SmileyTexture());
        for (var i = 0; i < 3; i++)
        {
            var face = new GameObject($"Face {i}");
            face.Transform.Position = new Vector3(-3f + (i * 3f), 2.6f, 1.5f);
            face.AddComponent(new Billboard { Sprite = smiley, Size = new Vector2(0.9f, 0.9f) });
        }

        var flash = new GameObject("Muzzle flash");
        flash.Transform.Position = new Vector3(4.2f, 2.4f, 1.5f);
        // Additive blending adds the tinted glow to whatever is behind it. Lamps later puts a
        // point light on this same object, so the glow and its light stay together.
        flash.AddComponent(new Billboard { Sprite = new Sprite(FlashTexture()), Size = new Vector2(1.4f, 1.4f), Color = new Color(1f, 0.75f, 0.3f), Additive = true, Rotation = 15f });

        // Particles that fall, fade and bounce off the floor's collider.
        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = new Vector3(2.2f, 0.1f, 2.5f);
        // A positive pitch aims the sun downward, so -90 degrees turns the emitter to face
        // straight up.
        fountain.Transform.Rotation = Mathx.Euler(-90f, 0f, 0f);
        fountain.AddComponent(new ParticleSystem
        {
            EmissionRate = 80f,
            StartLifetime = 2.5f,
            StartSpeed = 6f,
            StartSize = 0.45f,
            StartColor = new Color(0.4f, 0.8f, 1f),
            EndColor = new Color(1f, 0.3f, 0.6f, 0f),
            EndSizeMultiplier = 0.4f,
            GravityModifier = 1f,
            ShapeAngle = 18f,
            Collision = true,
            Prewarm = true,
            LifetimeLossOnCollision = 0.2f,
            Bounce = 0.5f,
        });
        // Must be on the same object as the particle system, which the counter looks up with
        // GetComponent on itself.
        var counter = fountain.AddComponent<ParticleHitCounter>();

        // A beam.
        var beam = new GameObject("Beam");
        beam.AddComponent(new LineRenderer
        {
            Positions = [new Vector3(-6f, 2f, 2f), new Vector3(-2f, 1.5f, 4f), new Vector3(2f, 2.2f, 4f)],
            Width = 0.12f,
            Color = new Color(0.3f, 1f, 0.4f),
            EndColor = new Color(1f, 0.2f, 0.9f),
        });

        Lamps(flash);

        var shot = Synth.Shot();
        // Sits on the camera next to the listener and stays silent until the Fire button plays the
        // clip through it.
        var audio = camObj.AddComponent(new AudioSource { PlayOnAwake = false });
        BuildUi(counter, audio, shot);
    }

    /// <summary>Each kind of local light: a warm bulb, a flickering one that circles, a spot's cone on the floor, the flash's glow.</summary>
    private static void Lamps(GameObject flash)
    {
        var bulb = new GameObject("Point light");
        bulb.Transform.Position = new Vector3(-2f, 1.6f, -1.4f);
        bulb.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.6f, 0.25f), Intensity = 2.2f, Range = 5f });
        // The sphere sits exactly at the light's position. Unlit keeps its colour independent of
        // the lamp inside it, and it is left out of shadow casting so that the bulb throws no
        // shadow of its own.
        Solid("Bulb", Mesh.Sphere(0.12f, 10), new Material(new Color(1f, 0.8f, 0.5f)) { Unlit = true }, bulb.Transform.Position).GetComponent<MeshRenderer>()!.CastShadows = false;

        var circling = new GameObject("Flickering light");
        circling.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.4f, 1f, 0.5f), Intensity = 1.8f, Range = 4f });
        // No position is set above because Circler writes it on every Update. It also needs the
        // Light on this same object.
        circling.AddComponent(new Circler { Centre = new Vector3(2f, 0.8f, -1.6f), Radius = 1.4f });

        var spot = new GameObject("Spot light");
        spot.Transform.Position = new Vector3(7f, 4.5f, -2f);
        // The aim point is on the floor about 5.2 units away, well inside the range of 9, so the
        // cone lands visibly.
        spot.Transform.LookAt(new Vector3(6.5f, 0f, 0.5f));
        spot.AddComponent(new Light { Type = LightType.Spot, Color = new Color(0.45f, 0.65f, 1f), Intensity = 3f, Range = 9f, SpotAngle = 50f, InnerSpotAngle = 30f });

        flash.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.75f, 0.35f), Intensity = 1.5f, Range = 3.5f });
    }

    /// <summary>
    /// Lays the panel out from top to bottom with y as a cursor: it is negative below the panel's
    /// top edge, and each row lowers it by its own height plus a gap. Rows must therefore be
    /// created in the order they appear.
    /// </summary>
    private static void BuildUi(ParticleHitCounter counter, AudioSource audio, AudioClip clip)
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();

        // The anchors meet at the right edge, so 760 is the real width; vertically they span the
        // canvas, so -40 makes the panel 40 shorter, leaving 20 free above and below.
        var panel = Ui(canvasObj, "Panel", new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(760, -40), new Vector2(-20, 0));
        panel.AddComponent(new Image { Color = new Color(0.08f, 0.1f, 0.14f, 0.82f) });

        var y = -24f;
        Label(panel, "Widgets", ref y, 44, Color.White);
        Label(panel, "Русский: Съешь же ещё этих мягких булок.", ref y, 28, new Color(0.85f, 0.95f, 1f));
        Label(panel, "Türkçe: Pijamalı hasta yağız şoföre çabucak güvendi.", ref y, 28, new Color(1f, 0.95f, 0.8f));
        // Sets the dotted capital İ beside the dotless small ı, which are distinct letters needing
        // their own glyphs, together with accented Turkish and Cyrillic letters, so a gap in the
        // font shows up here.
        Label(panel, "İı Ğğ Şş Çç Öö Üü — ЁЖЩЮЯ ёжщюя", ref y, 28, new Color(0.8f, 1f, 0.8f));

        // Images: plain, sprite, and the three fills.
        var row = Ui(panel, "Images", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-40, 130), new Vector2(0, y - 10));
        var smiley = new Sprite(SmileyTexture());
        // Horizontal cursor that Swatch advances by 128: the five swatches start at 20, 148, 276,
        // 404 and 532.
        var x = 20f;
        Swatch(row, "Plain", ref x).AddComponent(new Image { Color = new Color(0.9f, 0.3f, 0.3f) });
        Swatch(row, "Sprite", ref x).AddComponent(new Image { Sprite = smiley });
        Swatch(row, "Horizontal", ref x).AddComponent(new Image { Color = new Color(0.3f, 0.8f, 0.4f), FillMethod = FillMethod.Horizontal, FillAmount = 0.6f });
        Swatch(row, "Vertical", ref x).AddComponent(new Image { Color = new Color(0.3f, 0.5f, 0.9f), FillMethod = FillMethod.Vertical, FillAmount = 0.4f });
        var radial = Swatch(row, "Radial", ref x).AddComponent(new Image { Sprite = smiley, FillMethod = FillMethod.Radial360, FillAmount = 0.7f });
        // Overwrites the 0.7 fill from its first Update on, and needs the Image on the same
        // object.
        radial.GameObject.AddComponent<FillAnimator>();
        // Covers the 10 above the row, its height of 130 and a gap of 10.
        y -= 150f;

        // Sliders: live and disabled.
        SliderRow(panel, "Slider", ref y, 0.35f, true);
        SliderRow(panel, "Disabled", ref y, 0.7f, false);

        // Buttons in each state.
        var buttons = Ui(panel, "Buttons", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-40, 90), new Vector2(0, y - 10));
        // The nonzero offset puts this line under the buttons without moving y, so the 150
        // subtracted below accounts for both. The buttons end 90 below y, and this text runs from
        // 110 to about 146. It is created before the buttons because their click handlers capture
        // it.
        var status = Label(panel, "Click a button", ref y, 26, new Color(0.7f, 0.75f, 0.8f), offset: -110f);
        var fire = MakeButton(buttons, "Fire", 20f, new Color(0.85f, 0.35f, 0.25f));
        fire.OnClick.Add(() =>
        {
            audio.PlayOneShot(clip);
            status.Value = "Fire: clicked";
        });
        var pressed = MakeButton(buttons, "Pressed", 230f, new Color(0.3f, 0.6f, 0.9f));
        // Gives the resting state the pressed colour, so that look can be judged without holding
        // the button down.
        pressed.NormalColor = pressed.PressedColor;
        var disabled = MakeButton(buttons, "Disabled", 440f, new Color(0.3f, 0.7f, 0.4f));
        disabled.Interactable = false;
        // Acts as a check: this text appears only if a click gets through to a button that is not
        // interactable.
        disabled.OnClick.Add(() => status.Value = "A disabled button clicked: wrong");
        y -= 150f;
        // Connects the counter to its text. The counter's first LateUpdate after this replaces the
        // initial wording with its own.
        counter.Label = Label(panel, "Particle hits: 0", ref y, 26, new Color(0.7f, 0.75f, 0.8f));

        var title = Ui(canvasObj, "Title", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(1000, 60), new Vector2(30, -20));
        title.AddComponent(new Text { Value = "Gallery: primitives, materials, billboards, particles, beam", FontSize = 34, Alignment = TextAnchor.UpperLeft, Color = Color.White, ShadowColor = new Color(0f, 0f, 0f, 0.6f) });
    }

    /// <summary>
    /// Creates an object with a one-slot MeshRenderer; callers rely on that renderer being there
    /// when they fetch it afterwards.
    /// </summary>
    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.Position = at;
        o.AddComponent(new MeshRenderer { Mesh = mesh, Materials = [material] });
        return o;
    }

    private static GameObject Spinning(GameObject o, Vector3 degreesPerSecond)
    {
        o.AddComponent(new Spinner { DegreesPerSecond = degreesPerSecond });
        return o;
    }

    private static GameObject Ui(GameObject parent, string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        var o = new GameObject(name, parent.Transform);
        o.AddComponent(new RectTransform { AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, SizeDelta = size, AnchoredPosition = pos });
        return o;
    }

    /// <summary>
    /// Adds a line of text and, only when offset is left at zero, moves y past it by 1.4 times the
    /// font size plus 8. At size 28 that is 39.2 + 8 = 47.2. A caller passing an offset must make
    /// the room itself.
    /// </summary>
    private static Text Label(GameObject panel, string text, ref float y, float size, Color color, float offset = 0f)
    {
        var o = Ui(panel, "Label", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-40, size * 1.4f), new Vector2(0, y + offset));
        var t = o.AddComponent(new Text { Value = text, FontSize = size, Color = color, Alignment = TextAnchor.MiddleLeft });
        if (offset == 0f)
        {
            y -= (size * 1.4f) + 8f;
        }

        return t;
    }

    /// <summary>
    /// Returns a 100 by 100 object with no graphic, for the caller to add an Image to, and moves x
    /// on for the next one. The caption is 120 wide and starts 10 to the left, which centres it;
    /// ending 130 down, it just fits the row's height.
    /// </summary>
    private static GameObject Swatch(GameObject row, string caption, ref float x)
    {
        var o = Ui(row, caption, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(100, 100), new Vector2(x, 0));
        var cap = Ui(row, caption + " caption", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(120, 28), new Vector2(x - 10, -102));
        cap.AddComponent(new Text { Value = caption, FontSize = 20, Color = new Color(0.75f, 0.8f, 0.85f) });
        x += 128f;
        return o;
    }

    private static void SliderRow(GameObject panel, string caption, ref float y, float value, bool interactable)
    {
        var cap = Ui(panel, caption + " label", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(160, 40), new Vector2(20, y - 4));
        cap.AddComponent(new Text { Value = caption, FontSize = 26, Color = Color.White, Alignment = TextAnchor.MiddleLeft });
        // The caption ends at 180 and the track starts at 190. Being 220 narrower than the 760
        // panel, the track is 540 wide and ends 30 short of the right edge.
        var s = Ui(panel, caption, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(-220, 40), new Vector2(190, y - 4));
        s.AddComponent(new Image { Color = new Color(0.25f, 0.28f, 0.33f) });
        var fill = Ui(s, "Fill", Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.AddComponent(new Image { Color = new Color(0.95f, 0.6f, 0.2f) });
        // Stretched over the track's height plus 16, so the handle stands out above and below it.
        var handle = Ui(s, "Handle", new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(26, 16), Vector2.Zero);
        handle.AddComponent(new Image { Color = Color.White });
        var slider = s.AddComponent(new Slider { FillRect = fill.GetComponent<RectTransform>(), HandleRect = handle.GetComponent<RectTransform>(), Interactable = interactable });
        // Applied once both rects are assigned, and without raising a change notification.
        slider.SetValueWithoutNotify(value);
        y -= 62f;
    }

    private static Button MakeButton(GameObject row, string caption, float x, Color color)
    {
        var o = Ui(row, caption, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(190, 80), new Vector2(x, 0));
        o.AddComponent(new Image { Color = color });
        // Anchored from corner to corner with no size of its own, so the caption area follows the
        // button's size.
        var label = Ui(o, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        label.AddComponent(new Text { Value = caption, FontSize = 30, Color = Color.White });
        return o.AddComponent<Button>();
    }

    /// <summary>Turns its object steadily.</summary>
    private sealed class Spinner : Component
    {
        public Vector3 DegreesPerSecond;

        /// <summary>
        /// Scaling by the frame time keeps the speed the same at any frame rate.
        /// </summary>
        protected internal override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Carries its object round a circle and makes its light flicker.</summary>
    private sealed class Circler : Component
    {
        public Vector3 Centre;
        public float Radius = 1f;
        /// <summary>
        /// Negative means the light's starting intensity has not been read yet.
        /// </summary>
        private float _base = -1f;

        protected internal override void Update()
        {
            var t = Time.Elapsed;
            // Computed from total elapsed time rather than added up per frame, so the path cannot
            // drift. A lap takes 2π, about 6.3 seconds, with a rise and fall of 0.3 around the
            // centre's height.
            Transform.Position = Centre + new Vector3(MathF.Cos(t) * Radius, 0.3f * MathF.Sin(t * 2.3f), MathF.Sin(t) * Radius);
            var light = GetComponent<Light>()!;
            // Read only once, because the line below overwrites the intensity; reading it again
            // each frame would multiply the flicker into itself.
            if (_base < 0f)
            {
                _base = light.Intensity;
            }

            // The product of the sines stays within -1 to 1, so the factor runs from 0.6 to 1. A
            // light set to 1.8 varies between 1.08 and 1.8.
            light.Intensity = _base * (0.8f + (0.2f * MathF.Sin(t * 17f) * MathF.Sin(t * 5.3f)));
        }
    }

    /// <summary>Swaps its renderer's texture once a second.</summary>
    private sealed class TextureSwapper : Component
    {
        public Texture? A;
        public Texture? B;
        private float _t;

        protected internal override void Update()
        {
            _t += Time.DeltaTime;
            var r = GetComponent<MeshRenderer>()!;
            // The cast drops the fraction, so 0.9 seconds gives 0 and shows A, 1.5 gives 1 and
            // shows B, and 2.1 shows A again.
            r.Material.MainTexture = ((int)_t % 2) == 0 ? A : B;
        }
    }

    /// <summary>Sweeps an image's fill round and round.</summary>
    private sealed class FillAnimator : Component
    {
        protected internal override void Update()
        {
            var img = GetComponent<Image>()!;
            // The inner term runs from 0 to 1, so the fill swings back and forth between 0.35 and
            // 1 about every 6.3 seconds and never empties.
            img.FillAmount = 0.35f + (0.65f * (0.5f + (0.5f * MathF.Sin(Time.Elapsed))));
        }
    }

    /// <summary>Counts the fountain's particles that hit something.</summary>
    private sealed class ParticleHitCounter : Component
    {
        public Text? Label;
        /// <summary>
        /// Kept as a field so that the same list serves every collision callback.
        /// </summary>
        private readonly List<ParticleCollisionEvent> _events = [];
        private int _hits;
        /// <summary>
        /// Starts at a value no count can have, so the text is written once even with zero hits.
        /// </summary>
        private int _shown = -1;

        protected internal override void OnParticleCollision(GameObject other)
        {
            // Adds up the returned event counts without checking which object was hit. The label's
            // mention of the floor holds because the floor has the only collider Build adds.
            _hits += GetComponent<ParticleSystem>()!.GetCollisionEvents(other, _events);
        }

        protected internal override void LateUpdate()
        {
            // Builds a new string only when the total has changed, however many collision
            // callbacks came in during the frame.
            if (Label is not null && _hits != _shown)
            {
                _shown = _hits;
                Label.Value = $"Particle hits on the floor: {_hits}";
            }
        }
    }
}
