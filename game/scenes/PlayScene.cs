using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>Builds the arena: level, player, HUD, monsters and guns, and wires them together.</summary>
public static class PlayScene
{
    public static void Build(Scene scene)
    {
        GameLayers.Configure(scene);
        var highQuality = !(Prefs.HasKey(SettingsKeys.Graphics) && Prefs.GetInt(SettingsKeys.Graphics) == 0);
        var layout = new LevelLayout();
        var palette = new Palette();
        var extras = ArenaLevel.Build(palette, layout, highQuality);
        var player = BuildPlayer(layout);
        player.Ui._volumeGameObject = extras;
        var guns = GunBuilder.Build(player);
        LinkControls.PromoButtons(player.Hud.Ui, player.Character._review!.GetComponent<Restart>()!);
        // Objects are made in this order so that seeded runs replay the same scene.
        ArenaExtras.PromoBoards(layout);
        MonsterBuilder.Build(layout.MonsterPlaces, player.Character, guns.Weapon);
        GunWindow.Build(guns, player.Hud, player.Character._ads);
        player.Controls.Weapon = guns.Weapon;
        player.Controls.Guns.AddRange(guns.Guns);
        RaceHud.Build(player.Character, guns, player.Hud);
        AdControls.Play(player.Character._ads!, player.Character, player.Ui, guns.Weapon);
        HandsInFront(player.Rig.Camera);
        IslandSounds.Build();
        // Last, once every builder has added its controls to the HUD.
        PanelFinish.Apply(player.Ui.GetComponent<Canvas>()!.Transform);
        SafeAreaPanel.Fit(player.Ui.GetComponent<Canvas>()!);
    }

    /// <summary>
    /// The arms and guns in front of the camera are drawn for the eye alone: a shadow of them on
    /// the grass would float with the view, and a wall close by would cut into them.
    /// </summary>
    private static void HandsInFront(Transform camera)
    {
        var renderers = new List<MeshRenderer>();
        camera.GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            r.CastShadows = false;
            r.ViewModel = true;
        }
    }

    /// <summary>The player, HUD, services, mode objects, spawn points, controls and ladders on a level already built.</summary>
    public static BuiltPlayer BuildPlayer(LevelLayout layout)
    {
        var rig = PlayerRig.Build(layout);
        var hud = HudBuilder.Build(rig);
        var character = rig.Character;
        var ui = hud.Ui;
        character._userInterface = ui;
        character._cameraController = hud.CameraController;

        var services = new GameObject("Services");
        character._ads = services.AddComponent(new Ads { _character = character, _ui = ui });
        character._review = services.AddComponent(new Review { _reviewPanel = ui.ReviewPanel });
        var restart = services.AddComponent(new Restart());
        LinkControls.Play(ui, hud.Panels, restart, character._review);

        var modes = new GameObject("Modes");
        var death = new GameObject("DeathMode", modes.Transform);
        death.SetActive(false);
        character.DeathMode = death.AddComponent(new DeathMode());
        var racing = new GameObject("RacingMode", modes.Transform);
        racing.SetActive(false);
        character.RacingMode = racing.AddComponent(new RacingMode());

        hud.CameraController._spawnPoints = SpawnPoints(layout);

        var controls = new GameObject("Desktop controls").AddComponent(new DesktopControls
        {
            Character = character,
            CameraController = hud.CameraController,
            Hud = ui,
        });
        MouseLookToggle(ui, controls);
        foreach (var (foot, top) in layout.Ladders)
        {
            var obj = new GameObject("Ladder");
            var from = new GameObject("From", obj.Transform);
            from.Transform.Position = foot;
            var to = new GameObject("To", obj.Transform);
            to.Transform.Position = top;
            var ladder = obj.AddComponent(new Ladder { _from = from.Transform, _to = to.Transform, _audioController = rig.Audio, _character = character });
            ladder._button = HudBuilder.LadderButton(ui, ladder);
            controls.Ladders.Add(ladder);
        }

        return new BuiltPlayer(rig, hud, controls);
    }

    /// <summary>The settings panel's mouse-look switch; its caption follows the state (Tab toggles it too).</summary>
    private static void MouseLookToggle(UserInterface ui, DesktopControls controls)
    {
        if (ui.SettingsMenu is not { } panel)
        {
            return;
        }

        // The panel itself sits inside the dimmed layer that takes the touches around it.
        var parent = panel.Transform.Find("Settings panel") ?? panel.Transform;
        var button = UiFactory.Button(parent, "Mouse look", new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(0.5f, 1), new System.Numerics.Vector2(520, 90), new System.Numerics.Vector2(0, -290), "Mouse look: off", null, fontSize: 38);
        // The panel is hidden already, so the caption is looked up among inactive objects too.
        var caption = button.GetComponentInChildren<Text>(includeInactive: true)!;
        button.OnClick.Add(() => controls.SetMouseLook(!controls.MouseLook));
        controls.Caption = caption;
    }

    private static Transform[] SpawnPoints(LevelLayout layout)
    {
        var points = new Transform[layout.SpawnPoints.Count];
        var parent = new GameObject("Spawn points");
        for (var i = 0; i < points.Length; i++)
        {
            var (position, yaw) = layout.SpawnPoints[i];
            var p = new GameObject($"Spawn {i}", parent.Transform);
            p.Transform.Position = position;
            p.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            points[i] = p.Transform;
        }

        return points;
    }
}
