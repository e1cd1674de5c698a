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
    public static readonly string[] Names = [GameScenes.Main, GameScenes.Play, KitScenes.Demo, GalleryScene.Name, PropShow.Cans, PropShow.Door, PropShow.Axe, PropShow.Blood];

    public static readonly string[] Described = [$"{GameScenes.Main} (menu)", $"{GameScenes.Play} (arena)", KitScenes.Demo, GalleryScene.Name, $"{PropShow.Cans} (the kit's cans going off)", $"{PropShow.Door} (a door shattering)", $"{PropShow.Axe} (the axe chopping)", $"{PropShow.Blood} (a creature bleeding)"];

    public static void Register(SceneManager scenes)
    {
        GameScenes.Register(scenes);
        KitScenes.Register(scenes);
        PropShow.Register(scenes);
        GalleryScene.Register(scenes);
    }
}
