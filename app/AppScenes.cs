using FeralArena.Game;
using FeralArena.Kit;
using FeralArena.Platform;
using FeralArena.Platform.Gallery;

namespace FeralArena.App;

/// <summary>
/// The scenes this program carries: the command line checks names against them before anything
/// opens. A scene registered here must be named in <see cref="Names"/> too (a test checks).
/// </summary>
internal static class AppScenes
{
    public static readonly string[] Names =
    [
        GameScenes.Main, GameScenes.Play, KitScenes.Demo, GalleryScene.Name,
        CreatureShow.Name, CreatureShow.Scoped, ImpactGallery.Name, PropShow.Cans, PropShow.Door, PropShow.Axe, PropShow.Blood, PropShow.Lamp, PropShow.Use, PropShow.Wall, ListenShow.Name,
    ];

    public static readonly string[] Described =
    [
        $"{GameScenes.Main} (menu)", $"{GameScenes.Play} (arena)", KitScenes.Demo, GalleryScene.Name,
        $"{CreatureShow.Name} (kit: creatures)", $"{CreatureShow.Scoped} (kit: through the scope)", $"{ImpactGallery.Name} (kit: impacts)",
        $"{PropShow.Cans} (kit: cans)", $"{PropShow.Door} (kit: door)", $"{PropShow.Axe} (kit: axe)", $"{PropShow.Blood} (kit: blood)", $"{PropShow.Lamp} (kit: lamp and laser)",
        $"{PropShow.Use} (kit: the use prompt)", $"{PropShow.Wall} (kit: the wall from a jump)",
        $"{ListenShow.Name} (kit: shots left, right and out of hearing)",
    ];

    public static void Register(SceneManager scenes)
    {
        GameScenes.Register(scenes);
        KitScenes.Register(scenes);
        CreatureShow.Register(scenes);
        ImpactGallery.Register(scenes);
        PropShow.Register(scenes);
        ListenShow.Register(scenes);
        GalleryScene.Register(scenes);
    }
}
